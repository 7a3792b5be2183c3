/*
 * Pairs a statistic's name with the value posted for it.
 */
namespace Wakehouse.Backend.Wire;

public sealed class StatisticUpdate
{
    public string StatisticName { get; init; } = "";
    public int Value { get; init; }
}

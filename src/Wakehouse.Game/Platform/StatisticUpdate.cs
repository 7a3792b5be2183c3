/*
 * Pairs a statistic's name with an integer value, settable only during initialisation.
 */
namespace Wakehouse.Game.Platform;

public sealed class StatisticUpdate
{
    public string StatisticName { get; init; } = "";
    public int Value { get; init; }
}

namespace Wakehouse.Backend.Wire;

/// <summary>A statistic after an update: the value posted and the best the player now holds for the current period.</summary>
public sealed class StatisticBest
{
    public required string StatisticName { get; init; }
    public required int Posted { get; init; }
    public required int Best { get; init; }
}

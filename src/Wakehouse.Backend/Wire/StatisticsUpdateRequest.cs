namespace Wakehouse.Backend.Wire;

/// <summary>Values for several statistics, taken together or not at all.</summary>
public sealed class StatisticsUpdateRequest
{
    public IReadOnlyList<StatisticUpdate> Statistics { get; init; } = [];
}

namespace Wakehouse.Backend.Wire;

/// <summary>Values for several statistics, taken together or not at all.</summary>
public sealed class StatisticsUpdateRequest
{
    public IReadOnlyList<StatisticUpdate> Statistics { get; init; } = [];

    /// <summary>The run file the posted escape time was played in, in base64; a backend that verifies runs needs it.</summary>
    public string? Run { get; init; }
}

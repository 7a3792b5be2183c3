namespace Wakehouse.Backend.Wire;

/// <summary>The run file of a best, in base64, with the time it set.</summary>
public sealed class BestRunResult
{
    public required string StatisticName { get; init; }
    public required string PlayerId { get; init; }
    public required int StatValue { get; init; }
    public required string Run { get; init; }
}

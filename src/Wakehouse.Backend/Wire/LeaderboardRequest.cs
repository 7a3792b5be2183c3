namespace Wakehouse.Backend.Wire;

public sealed class LeaderboardRequest
{
    public string StatisticName { get; init; } = "";

    /// <summary>0 is the top of the board.</summary>
    public int StartPosition { get; init; }

    public int MaxResultsCount { get; init; } = 10;
}

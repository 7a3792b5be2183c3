namespace Wakehouse.Backend.Storage;

/// <summary>A player's best on a board, in board order.</summary>
public readonly record struct RankedValue(string PlayerId, string? DisplayName, int Value)
{
    /// <summary>When the best was set, in UTC.</summary>
    public DateTime AchievedUtc { get; init; }

    /// <summary>The run behind the time was played back by the backend and ended in that escape.</summary>
    public bool Verified { get; init; }

    /// <summary>The backend keeps the run file of the time, so it can be watched in the game.</summary>
    public bool RunKept { get; init; }
}

/*
 * Carries the lines of a board; left unset, the list is empty rather than null.
 */
namespace Wakehouse.Backend.Wire;

public sealed class LeaderboardResult
{
    /// <summary>In board order, top first.</summary>
    public IReadOnlyList<LeaderboardEntry> Leaderboard { get; init; } = [];

    public override string ToString() => $"{Leaderboard.Count} leaderboard entries";
}

namespace Wakehouse.Backend.Wire;

/// <summary>One line of a board. Position 0 is the top: for times, the fastest.</summary>
public sealed class LeaderboardEntry
{
    public required int Position { get; init; }
    public required string PlayerId { get; init; }
    public string? DisplayName { get; init; }
    public required int StatValue { get; init; }
}

namespace Wakehouse.Backend.Storage;

/// <summary>A player's best on a board, in board order.</summary>
public readonly record struct RankedValue(string PlayerId, string? DisplayName, int Value);

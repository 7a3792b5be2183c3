namespace Wakehouse.Backend.Wire;

/// <summary>What the backend tells about a player.</summary>
public sealed class BackendPlayerProfile
{
    public required string PlayerId { get; init; }

    /// <summary>Null when it was not asked for, or the account has none yet (a fresh social-login account).</summary>
    public string? DisplayName { get; init; }
}

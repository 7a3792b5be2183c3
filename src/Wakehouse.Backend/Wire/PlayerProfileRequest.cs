namespace Wakehouse.Backend.Wire;

public sealed class PlayerProfileRequest
{
    /// <summary>Null asks for the logged-in player's own profile.</summary>
    public string? PlayerId { get; init; }

    /// <summary>Which parts of the profile to return; the display name is the only one there is.</summary>
    public bool ShowDisplayName { get; init; }
}

namespace Wakehouse.Game.Platform;

/// <summary>Proof of a social login that the game hands to the backend. Its text is a credential: never log it.</summary>
public sealed class SocialAccessToken
{
    public required string TokenString { get; init; }

    /// <summary>The social network's id of the player.</summary>
    public required string UserId { get; init; }

    public required DateTime ExpiresUtc { get; init; }

    public IReadOnlyList<string> Permissions { get; init; } = [];

    public override string ToString() => $"access token of {UserId}, valid until {ExpiresUtc:u}";
}

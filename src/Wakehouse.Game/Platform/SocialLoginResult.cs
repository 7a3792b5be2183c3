namespace Wakehouse.Game.Platform;

public sealed class SocialLoginResult
{
    /// <summary>Set when the login failed; null otherwise, also when the player cancelled.</summary>
    public string? Error { get; init; }

    public bool Cancelled { get; init; }

    public SocialAccessToken? AccessToken { get; init; }
}

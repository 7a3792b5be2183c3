namespace Wakehouse.Backend.Wire;

public sealed class SocialTokenLoginRequest
{
    public string TitleId { get; init; } = "";

    /// <summary>The social network's access token, as its text.</summary>
    public string AccessToken { get; init; } = "";

    /// <summary>Makes a new account when no account is linked to the token's identity yet.</summary>
    public bool CreateAccount { get; init; }

    public override string ToString() => $"social login to title '{TitleId}'";
}

/*
 * Keeps the callbacks handed to a social login, so a test can let the game ask and later answer
 * for the player through Allow, Cancel or Fail.
 */
using Wakehouse.Game.Platform;

namespace Wakehouse.Game.Tests;

/// <summary>A social login whose player answers when the test says so.</summary>
internal sealed class FakeSocial : ISocialLogin
{
    public Action? InitComplete { get; private set; }
    public Action<bool>? Visibility { get; private set; }
    public IReadOnlyList<string>? AskedPermissions { get; private set; }
    public Action<SocialLoginResult>? Pending { get; private set; }
    public SocialAccessToken? Token { get; set; }

    /// <summary>
    /// True as soon as Init has been called, even if the test has not yet invoked InitComplete.
    /// </summary>
    public bool IsInitialized => InitComplete != null;
    public bool IsLoggedIn => Token != null;
    public SocialAccessToken? CurrentAccessToken => Token;

    public void Init(Action onInitComplete, Action<bool> onGameVisibilityChanged)
    {
        InitComplete = onInitComplete;
        Visibility = onGameVisibilityChanged;
    }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> onResult)
    {
        AskedPermissions = permissions;
        // Has to be set before Allow, Cancel or Fail is called, as they throw without it. It is
        // not cleared by an answer.
        Pending = onResult;
    }

    public void Allow()
    {
        // Set before the callback runs, so code inside it already sees the player as logged in.
        // Cancel and Fail leave the token alone.
        Token = new SocialAccessToken { TokenString = "signed-token", UserId = "u1", ExpiresUtc = DateTime.MaxValue };
        Pending!(new SocialLoginResult { AccessToken = Token });
    }

    public void Cancel() => Pending!(new SocialLoginResult { Cancelled = true });

    public void Fail(string error) => Pending!(new SocialLoginResult { Error = error });
}

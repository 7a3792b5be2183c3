using Wakehouse.Game.Platform;
using Wakehouse.Game.Run;

namespace Wakehouse.Game.Progress;

/// <summary>
/// The social-network login: logs the player in with their social account, hands its token to the game
/// backend as a login, and opens the monthly board once the backend knows the player by a display name.
/// </summary>
public sealed class FBManager : Component
{
    public const string ReadPermission = "public_profile";
    public const string LoggedIn = "FB is logged in";
    public const string NotLoggedIn = "FB is not logged in";
    public const string AuthFailed = "Facebook Auth False";

    // Kept apart from the scene object: the login's screens may report back after a reload took this one down,
    // and the game must still be set going again.
    private GameHost? host;
    private GamePlatform? platform;
    private RunState? run;

    protected override void Awake()
    {
        host = Host;
        platform = host.Services.Get<GamePlatform>();
        run = host.Services.Get<RunState>();
        var social = platform.SocialLogin;
        if (social == null)
        {
            Log.Info(NotLoggedIn);
            return;
        }
        social.Init(SetInit, OnGameVisibilityChanged);
    }

    /// <summary>A button calls it.</summary>
    public void FBlogin()
    {
        var social = platform?.SocialLogin;
        if (social == null)
        {
            Log.Info(NotLoggedIn);
            return;
        }
        social.LogInWithReadPermissions([ReadPermission], AuthCallBack);
    }

    /// <summary>The login is ready. A backend login only ever follows <see cref="FBlogin"/>.</summary>
    public void SetInit()
    {
        var social = platform?.SocialLogin;
        host?.Log.Info(social is { IsLoggedIn: true } ? LoggedIn : NotLoggedIn);
    }

    /// <summary>The game stands still behind the login's own screens.</summary>
    public void OnGameVisibilityChanged(bool isGameShown)
    {
        if (host != null) host.Time.TimeScale = isGameShown ? 1f : 0f;
    }

    public void AuthCallBack(SocialLoginResult result)
    {
        if (host == null) return;
        if (!string.IsNullOrEmpty(result.Error))
        {
            host.Log.Info(result.Error);
            return;
        }
        var platform = host.Services.Get<GamePlatform>();
        var token = platform.SocialLogin?.CurrentAccessToken;
        if (platform.SocialLogin is not { IsLoggedIn: true } || token == null)
        {
            host.Log.Info(NotLoggedIn);
            return;
        }
        var backend = platform.Backend;
        if (backend == null)
        {
            host.Log.Info(AuthFailed);
            return;
        }
        var request = new SocialTokenLoginRequest
        {
            TitleId = backend.TitleId,
            AccessToken = token.TokenString,
            CreateAccount = true,
        };
        backend.LoginWithSocialToken(request, OnPlayfabFacebookAuthComplete, OnPlayfabFacebookAuthFailed);
    }

    private void OnPlayfabFacebookAuthComplete(LoginResult result)
    {
        var backend = platform?.Backend;
        if (backend == null) return;
        backend.GetPlayerProfile(new PlayerProfileRequest { PlayerId = null, ShowDisplayName = true },
            profile =>
            {
                if (!string.IsNullOrEmpty(profile.PlayerProfile?.DisplayName) && run != null) Leaderboard.GetLeaderboard(run, LeaderboardType.MonthlyRed);
            },
            error => host!.Log.Error(error.GenerateReport()));
    }

    private void OnPlayfabFacebookAuthFailed(BackendError error) => host?.Log.Info(AuthFailed);
}

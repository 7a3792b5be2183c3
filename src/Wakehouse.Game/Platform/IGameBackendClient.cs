namespace Wakehouse.Game.Platform;

/// <summary>
/// The online game backend: accounts, statistics and leaderboards. Every request answers exactly once, with
/// its result or with an error, and always on the engine's main thread, because the handlers change the scene.
/// </summary>
public interface IGameBackendClient
{
    /// <summary>Answered at once, from what the client already knows.</summary>
    bool IsClientLoggedIn();

    /// <summary>The title this client is configured for; sent with every login and registration.</summary>
    string TitleId { get; }

    /// <summary>Logs an account in by user name and password.</summary>
    void LoginWithUserName(UserNameLoginRequest request, Action<LoginResult> onResult, Action<BackendError> onError);

    /// <summary>Creates an account; a successful registration also logs the new account in.</summary>
    void RegisterUser(RegisterUserRequest request, Action<RegisterResult> onResult, Action<BackendError> onError);

    /// <summary>Logs in the account linked to a social-network identity, creating it when the request allows.</summary>
    void LoginWithSocialToken(SocialTokenLoginRequest request, Action<LoginResult> onResult, Action<BackendError> onError);

    /// <summary>A player's public profile; the logged-in player's own when the request names no player.</summary>
    void GetPlayerProfile(PlayerProfileRequest request, Action<PlayerProfileResult> onResult, Action<BackendError> onError);

    /// <summary>A slice of one statistic's current board, best first.</summary>
    void GetLeaderboard(LeaderboardRequest request, Action<LeaderboardResult> onResult, Action<BackendError> onError);

    /// <summary>Posts values of the logged-in player's statistics; the backend keeps each statistic's best.</summary>
    void UpdatePlayerStatistics(StatisticsUpdateRequest request, Action<StatisticsUpdateResult> onResult, Action<BackendError> onError);

    /// <summary>The run file kept for a player's best on a board, to watch it. A backend that keeps no runs refuses.</summary>
    void GetBestRun(BestRunRequest request, Action<BestRunResult> onResult, Action<BackendError> onError) =>
        onError(new BackendError("Best run", BackendErrorCode.RunNotKept, "This backend keeps no runs"));
}

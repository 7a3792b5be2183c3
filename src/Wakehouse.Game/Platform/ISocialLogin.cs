namespace Wakehouse.Game.Platform;

/// <summary>
/// The social-network login. Its callbacks run on the engine's main thread. While its own screens cover the
/// game it reports the game hidden, and shown again when they are gone.
/// </summary>
public interface ISocialLogin
{
    /// <summary>
    /// Starts the login; <paramref name="onInitComplete"/> follows once it is ready. A later call replaces the
    /// callbacks of an earlier one, so a reloaded scene's handlers take over from the old scene's.
    /// </summary>
    void Init(Action onInitComplete, Action<bool> onGameVisibilityChanged);

    bool IsInitialized { get; }

    /// <summary>True while a login holds an access token that has not expired.</summary>
    bool IsLoggedIn { get; }

    /// <summary>The token of the current login; null when nobody is logged in.</summary>
    SocialAccessToken? CurrentAccessToken { get; }

    /// <summary>Asks the player to log in and grant the permissions; <paramref name="onResult"/> runs once, also when they cancel.</summary>
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> onResult);
}

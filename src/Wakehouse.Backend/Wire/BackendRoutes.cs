namespace Wakehouse.Backend.Wire;

/// <summary>
/// The shared backend server's JSON API, as both the server and the game's client know it. Every route takes
/// a POST with a JSON body; the ones after a log-in take the session ticket as a bearer token.
/// </summary>
public static class BackendRoutes
{
    /// <summary>The version of the API, the first part of every route.</summary>
    public const string Version = "/v1";

    public const string Register = Version + "/register";
    public const string Login = Version + "/login";
    public const string SocialLogin = Version + "/login/social";
    public const string Profile = Version + "/profile";
    public const string Statistics = Version + "/statistics";
    public const string Leaderboard = Version + "/leaderboard";
    public const string BestRun = Version + "/leaderboard/run";

    /// <summary>A route as it stands under <see cref="Version"/>: "/login" for "/v1/login".</summary>
    public static string InVersion(string route) =>
        route.StartsWith(Version + "/", StringComparison.Ordinal) ? route[Version.Length..] : throw new ArgumentException($"'{route}' is not a route of {Version}", nameof(route));

    /// <summary>The largest request body the server reads; the game's requests are a few hundred bytes.</summary>
    public const int MaxBodyBytes = 16 * 1024;

    /// <summary>The largest run file a post may carry: a 10-minute run at 144 frames a second fits.</summary>
    public const int MaxRunBytes = 256 * 1024;

    /// <summary>The largest body of a post to <see cref="Statistics"/>: the run file in base64 and the rest of the post.</summary>
    public const int MaxStatisticsBodyBytes = (MaxRunBytes + 2) / 3 * 4 + MaxBodyBytes;
}

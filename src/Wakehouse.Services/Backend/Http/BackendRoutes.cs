namespace Wakehouse.Services;

/// <summary>
/// The shared backend server's JSON API, as both the server and the game's client know it. Every route takes
/// a POST with a JSON body; the ones after a log-in take the session ticket as a bearer token.
/// </summary>
public static class BackendRoutes
{
    public const string Register = "/v1/register";
    public const string Login = "/v1/login";
    public const string SocialLogin = "/v1/login/social";
    public const string Profile = "/v1/profile";
    public const string Statistics = "/v1/statistics";
    public const string Leaderboard = "/v1/leaderboard";

    /// <summary>The largest request body the server reads; the game's requests are a few hundred bytes.</summary>
    public const int MaxBodyBytes = 16 * 1024;
}

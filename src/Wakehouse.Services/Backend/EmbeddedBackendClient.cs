/*
 * Offers a GameBackendService through the callback-style client interface. The request methods
 * wrap a service call in a delegate and hand it to Run, which passes it to the MainThreadQueue
 * with one continuation for success and one for failure. Login and registration also store their
 * ticket through Remember, and the profile, leaderboard and statistics requests send that ticket,
 * so a login or registration has to succeed before they have one to send. Failures reach the
 * caller as a BackendError made by ToError.
 */
using Wakehouse.Backend;
using Wakehouse.Backend.Wire;
using Wakehouse.Game.Platform;

namespace Wakehouse.Services.Backend;

/// <summary>
/// The game's backend client for a backend in the same process. Each request runs on a worker thread and
/// its answer is posted to the main thread. The session ticket of the last login lives only in memory,
/// and only the main thread touches it.
/// </summary>
public sealed class EmbeddedBackendClient : IGameBackendClient
{
    private readonly GameBackendService service;
    private readonly MainThreadQueue mainThread;
    private readonly Func<DateTime> utcClock;
    /// <summary>
    /// Null before the first login and after LogOut; sessionExpiresUtc has meaning only while this
    /// is set.
    /// </summary>
    private string? sessionTicket;
    private DateTime sessionExpiresUtc;

    public EmbeddedBackendClient(GameBackendService service, MainThreadQueue mainThread, string? titleId = null, Func<DateTime>? utcClock = null)
    {
        this.service = service;
        this.mainThread = mainThread;
        TitleId = titleId ?? service.Title.TitleId;
        this.utcClock = utcClock ?? (static () => DateTime.UtcNow);
    }

    public string TitleId { get; }

    /// <summary>
    /// The session counts as over from the exact moment of expiry. Only the local clock is asked,
    /// and an expired ticket stays in the field.
    /// </summary>
    public bool IsClientLoggedIn() => sessionTicket != null && utcClock() < sessionExpiresUtc;

    /// <summary>Forgets the session, as a new start of the game would.</summary>
    public void LogOut() => sessionTicket = null;

    public void LoginWithUserName(UserNameLoginRequest request, Action<LoginResult> onResult, Action<BackendError> onError) =>
        Run("Login with user name", () => Wait(service.LoginWithUserNameAsync(request)), r => Remember(r.SessionTicket, r.SessionExpiresUtc), onResult, onError);

    public void RegisterUser(RegisterUserRequest request, Action<RegisterResult> onResult, Action<BackendError> onError) =>
        Run("Registration", () => Wait(service.RegisterAsync(request)), r => Remember(r.SessionTicket, r.SessionExpiresUtc), onResult, onError);

    public void LoginWithSocialToken(SocialTokenLoginRequest request, Action<LoginResult> onResult, Action<BackendError> onError) =>
        Run("Login with social token", () => Wait(service.LoginWithSocialTokenAsync(request)), r => Remember(r.SessionTicket, r.SessionExpiresUtc), onResult, onError);

    public void GetPlayerProfile(PlayerProfileRequest request, Action<PlayerProfileResult> onResult, Action<BackendError> onError)
    {
        // Copied before the delegate is built, since reading the field inside it would happen on
        // the worker thread. A LogOut afterwards does not change the request under way.
        string? ticket = sessionTicket;
        Run("Player profile", () => Wait(service.GetPlayerProfileAsync(ticket, request)), null, onResult, onError);
    }

    public void GetLeaderboard(LeaderboardRequest request, Action<LeaderboardResult> onResult, Action<BackendError> onError)
    {
        // A null or expired ticket is passed on unchecked; judging it is left to the service.
        string? ticket = sessionTicket;
        Run("Leaderboard", () => Wait(service.GetLeaderboardAsync(ticket, request)), null, onResult, onError);
    }

    public void UpdatePlayerStatistics(StatisticsUpdateRequest request, Action<StatisticsUpdateResult> onResult, Action<BackendError> onError)
    {
        string? ticket = sessionTicket;
        Run("Statistics update", () => Wait(service.UpdatePlayerStatisticsAsync(ticket, request)), null, onResult, onError);
    }

    /// <summary>On the worker thread: one player's requests are few, and the thread has nothing else to do.</summary>
    private static T Wait<T>(Task<T> call) => call.GetAwaiter().GetResult();

    private void Remember(string ticket, DateTime expiresUtc)
    {
        sessionTicket = ticket;
        sessionExpiresUtc = expiresUtc;
    }

    private void Run<T>(string operation, Func<T> work, Action<T>? remember, Action<T> onResult, Action<BackendError> onError)
    {
        // Checked before any work starts, so a missing callback throws at the caller and not after
        // the request has run.
        ArgumentNullException.ThrowIfNull(onResult);
        ArgumentNullException.ThrowIfNull(onError);
        mainThread.RunInBackground(work,
            result =>
            {
                // Comes before onResult so that a login callback already sees the client logged in
                // and can send its next request with the new ticket.
                remember?.Invoke(result);
                onResult(result);
            },
            e => onError(ToError(operation, e)));
    }

    /// <summary>
    /// Wait rethrows the task's own exception, not an AggregateException, which lets these type
    /// patterns match. A BackendException keeps its code and message; an ArgumentException,
    /// ArgumentNullException included, becomes InvalidRequest with a fixed text.
    /// </summary>
    internal static BackendError ToError(string operation, Exception e) => e switch
    {
        BackendException b => new BackendError(operation, b.Code, b.Message),
        ArgumentException => new BackendError(operation, BackendErrorCode.InvalidRequest, "The request is incomplete"),
        _ => new BackendError(operation, BackendErrorCode.ServiceUnavailable, $"The backend could not answer: {e.GetType().Name}: {e.Message}"),
    };
}

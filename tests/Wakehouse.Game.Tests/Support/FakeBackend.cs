/*
 * Acts as the game's backend in tests and keeps what was asked of it. The methods that take
 * callbacks pass through Handle, which wraps the request in a BackendCall, adds it to Calls and
 * then answers it, refuses it or leaves it open, depending on HoldAnswers and Refused. Answers are
 * delivered by Post, through the MainThread queue if there is one. Tests set the flags before the
 * call and read Kinds, Request or Last after it.
 */
using Wakehouse.Backend.Wire;
using Wakehouse.Engine;
using Wakehouse.Game.Platform;

namespace Wakehouse.Game.Tests;

/// <summary>
/// A backend that records every request. It answers at once (posted to the main thread, as the real one
/// does) unless the test holds the answers back; kinds listed in <see cref="Refused"/> are refused.
/// </summary>
internal sealed class FakeBackend : IGameBackendClient
{
    public const string Title = "test-title";

    public bool LoggedIn { get; set; }
    /// <summary>
    /// While this is null, an answer runs inside the very call that sent the request.
    /// </summary>
    public MainThreadQueue? MainThread { get; set; }
    /// <summary>
    /// While true, Refused is not consulted: the test takes the call from Last and answers or
    /// refuses it itself.
    /// </summary>
    public bool HoldAnswers { get; set; }
    public HashSet<string> Refused { get; } = new();

    /// <summary>Why a refused kind of call is refused.</summary>
    public Dictionary<string, BackendErrorCode> RefusedWith { get; } = new();
    public List<BackendCall> Calls { get; } = new();
    public string NewPlayerId { get; set; } = "PF-NEW";
    public string? ProfileDisplayName { get; set; } = "Player1";
    public List<LeaderboardEntry> Board { get; } = new();

    public string TitleId => Title;
    public bool IsClientLoggedIn() => LoggedIn;

    public IReadOnlyList<string> Kinds => Calls.Select(c => c.Kind).ToArray();
    /// <summary>
    /// Throws unless exactly one request of this type was sent, so it also checks the count.
    /// </summary>
    public T Request<T>() => Calls.Select(c => c.Request).OfType<T>().Single();
    public BackendCall Last(string kind) => Calls.Last(c => c.Kind == kind);

    /// <summary>
    /// Replaces the board. Positions follow the order of the arguments and nothing is sorted:
    /// SetBoard(30, 20) gives P0 position 0 with 30 and P1 position 1 with 20.
    /// </summary>
    public void SetBoard(params int[] values)
    {
        Board.Clear();
        for (int i = 0; i < values.Length; i++)
            Board.Add(new LeaderboardEntry { Position = i, PlayerId = "P" + i, DisplayName = "Player" + i, StatValue = values[i] });
    }

    /// <summary>
    /// LoggedIn changes only when the success answer is delivered, so a held or refused login
    /// leaves it as it was.
    /// </summary>
    public void LoginWithUserName(UserNameLoginRequest request, Action<LoginResult> onResult, Action<BackendError> onError) =>
        Handle("login", request, onResult, onError, () => { LoggedIn = true; return Login(); });

    public void RegisterUser(RegisterUserRequest request, Action<RegisterResult> onResult, Action<BackendError> onError) =>
        Handle("register", request, onResult, onError, () =>
        {
            LoggedIn = true;
            return new RegisterResult { PlayerId = NewPlayerId, UserName = request.UserName, SessionTicket = "ticket", SessionExpiresUtc = DateTime.MaxValue };
        });

    public void LoginWithSocialToken(SocialTokenLoginRequest request, Action<LoginResult> onResult, Action<BackendError> onError) =>
        Handle("social", request, onResult, onError, () => { LoggedIn = true; return Login(); });

    public void GetPlayerProfile(PlayerProfileRequest request, Action<PlayerProfileResult> onResult, Action<BackendError> onError) =>
        Handle("profile", request, onResult, onError, () => new PlayerProfileResult
        {
            PlayerProfile = new BackendPlayerProfile { PlayerId = "PF-NEW", DisplayName = ProfileDisplayName },
        });

    /// <summary>
    /// Cuts a page from the board when the answer is delivered: start 2 with at most 3 results
    /// gives positions 2, 3 and 4, and a start past the end gives an empty list.
    /// </summary>
    public void GetLeaderboard(LeaderboardRequest request, Action<LeaderboardResult> onResult, Action<BackendError> onError) =>
        Handle("leaderboard", request, onResult, onError, () => new LeaderboardResult
        {
            Leaderboard = Board.Skip(request.StartPosition).Take(request.MaxResultsCount).ToArray(),
        });

    /// <summary>
    /// No earlier scores are kept, so the best value returned is the one just posted.
    /// </summary>
    public void UpdatePlayerStatistics(StatisticsUpdateRequest request, Action<StatisticsUpdateResult> onResult, Action<BackendError> onError) =>
        Handle("statistics", request, onResult, onError, () => new StatisticsUpdateResult
        {
            Statistics = request.Statistics.Select(s => new StatisticBest { StatisticName = s.StatisticName, Posted = s.Value, Best = s.Value }).ToArray(),
        });

    private static LoginResult Login() => new() { PlayerId = "PF-OLD", SessionTicket = "ticket", SessionExpiresUtc = DateTime.MaxValue };

    private void Handle<T>(string kind, object request, Action<T> onResult, Action<BackendError> onError, Func<T> make)
    {
        var call = new BackendCall(kind, request, () => onResult(make()), onError, Post);
        // Recorded before it is answered, because an answer without a queue runs at once and may
        // send the next request. Otherwise a login followed by a post would be listed in reverse.
        Calls.Add(call);
        if (HoldAnswers) return;
        if (Refused.Contains(kind)) call.Refuse(kind + " refused", RefusedWith.GetValueOrDefault(kind, BackendErrorCode.InvalidRequest));
        else call.Answer();
    }

    private void Post(Action action)
    {
        if (MainThread != null) MainThread.Post(action);
        else action();
    }
}

/*
 * Runs EmbeddedBackendClient against the service of a TestBackend and checks that results and
 * refusals reach the caller on the main thread. The client is given the host's main thread queue,
 * so callbacks arrive while the host is stepped. Await hides this: it sends a request, steps until
 * one of the two callbacks has run, and returns the result or throws the error. The client's clock
 * reads backend.Now, so a test can let a session expire by moving that value.
 */
using Wakehouse.Backend;
using Wakehouse.Backend.Wire;
using Wakehouse.Engine;
using Wakehouse.Game.Platform;
using Wakehouse.Services.Backend;

namespace Wakehouse.Services.Tests;

public sealed class EmbeddedBackendClientTests : IDisposable
{
    private readonly TestBackend backend = new();
    private readonly HeadlessHost host = new();
    private readonly EmbeddedBackendClient client;

    public EmbeddedBackendClientTests() =>
        client = new EmbeddedBackendClient(backend.Service, host.MainThread, utcClock: () => backend.Now);

    public void Dispose()
    {
        host.Dispose();
        backend.Dispose();
    }

    /// <summary>
    /// Turns a pair of callbacks into a plain call. T is a class so that null can mean "no answer
    /// yet", and an error is thrown as a BackendException with the same code and message, which
    /// lets tests use Assert.Throws. The out value is the id of the thread that ran the callback.
    /// </summary>
    private T Await<T>(Action<Action<T>, Action<BackendError>> send, out int thread) where T : class
    {
        T? result = null;
        BackendError? error = null;
        int answeredOn = -1;
        send(r => { result = r; answeredOn = Environment.CurrentManagedThreadId; }, e => { error = e; answeredOn = Environment.CurrentManagedThreadId; });
        // The number of frames is left open because the answer takes real time, not a count of
        // frames; the 60 seconds are the limit that counts.
        Assert.True(host.StepUntil(() => result != null || error != null, maxFrames: int.MaxValue, timeoutSeconds: 60));
        thread = answeredOn;
        if (error != null) throw new BackendException(error.Code, error.Message);
        return result!;
    }

    [Fact]
    public void Registration_logs_the_client_in_and_every_answer_arrives_on_the_main_thread()
    {
        // The test's own thread steps the host, so it is the main thread that the callbacks must
        // run on.
        int main = Environment.CurrentManagedThreadId;
        Assert.False(client.IsClientLoggedIn());
        Assert.Equal(BackendTitle.DefaultTitleId, client.TitleId);

        var registered = Await<RegisterResult>((ok, fail) => client.RegisterUser(new RegisterUserRequest
        {
            TitleId = client.TitleId,
            UserName = "Player1403271234567",
            DisplayName = "Player1403271234567",
            Password = TestBackend.Password,
        }, ok, fail), out int thread);
        Assert.Equal(main, thread);
        Assert.True(client.IsClientLoggedIn());

        var update = Await<StatisticsUpdateResult>((ok, fail) => client.UpdatePlayerStatistics(new StatisticsUpdateRequest
        {
            Statistics = [new StatisticUpdate { StatisticName = LeaderboardStatistics.MonthlyRed, Value = 125 }],
        }, ok, fail), out thread);
        Assert.Equal(main, thread);
        Assert.Equal(125, update.Statistics[0].Best);

        var board = Await<LeaderboardResult>((ok, fail) => client.GetLeaderboard(
            new LeaderboardRequest { StatisticName = LeaderboardStatistics.MonthlyRed, MaxResultsCount = 10 }, ok, fail), out thread);
        Assert.Equal(main, thread);
        var entry = Assert.Single(board.Leaderboard);
        // Positions count from 0, so the only player on the board is at 0.
        Assert.Equal((0, registered.PlayerId, "Player1403271234567", 125), (entry.Position, entry.PlayerId, entry.DisplayName, entry.StatValue));
    }

    [Fact]
    public void A_refusal_arrives_as_an_error_with_its_message_and_leaves_the_client_logged_out()
    {
        var refused = Assert.Throws<BackendException>(() => Await<LoginResult>((ok, fail) => client.LoginWithUserName(
            new UserNameLoginRequest { TitleId = client.TitleId, UserName = "Nobody_Home", Password = "whatever123" }, ok, fail), out _));
        Assert.Equal(BackendErrorCode.WrongCredentials, refused.Code);
        Assert.Equal("The user name or password is not correct", refused.Message);
        Assert.False(client.IsClientLoggedIn());

        // The board needs a session, so this shows that the refused login left none behind.
        var notLoggedIn = Assert.Throws<BackendException>(() => Await<LeaderboardResult>((ok, fail) => client.GetLeaderboard(
            new LeaderboardRequest { StatisticName = LeaderboardStatistics.MonthlyRed }, ok, fail), out _));
        Assert.Equal(BackendErrorCode.NotLoggedIn, notLoggedIn.Code);
    }

    [Fact]
    public void The_client_counts_as_logged_out_once_its_session_has_expired()
    {
        // Registered through the backend and not through the client, so the client's session comes
        // from the login alone.
        backend.Register("Player_A");
        Await<LoginResult>((ok, fail) => client.LoginWithUserName(
            new UserNameLoginRequest { TitleId = client.TitleId, UserName = "Player_A", Password = TestBackend.Password }, ok, fail), out _);
        Assert.True(client.IsClientLoggedIn());
        // Only the clock moves and no request is sent, so the client itself has to notice that the
        // session is over.
        backend.Now += TimeSpan.FromDays(1);
        Assert.False(client.IsClientLoggedIn());
    }

    [Fact]
    public void The_error_report_names_the_request_and_never_the_password()
    {
        var error = EmbeddedBackendClient.ToError("Login with user name", new BackendException(BackendErrorCode.WrongCredentials, "The user name or password is not correct"));
        Assert.Equal("Login with user name failed (WrongCredentials): The user name or password is not correct", error.GenerateReport());
        // The request's own text must leave the password out too, since a request may be printed
        // as a whole.
        Assert.DoesNotContain(TestBackend.Password, new UserNameLoginRequest { UserName = "Player_A", Password = TestBackend.Password }.ToString());
    }
}

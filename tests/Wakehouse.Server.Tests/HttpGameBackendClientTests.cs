using System.Net;
using System.Net.Sockets;
using Wakehouse.Backend.Wire;
using Wakehouse.Engine;
using Wakehouse.Game.Platform;
using Wakehouse.Services;
using Wakehouse.Services.Backend.Http;

namespace Wakehouse.Server.Tests;

public sealed class HttpGameBackendClientTests
{
    private static RegisterUserRequest Registration(string name) =>
        new() { TitleId = LiveServer.Title, UserName = name, DisplayName = name, Password = LiveServer.Password };

    [Fact]
    public async Task Registration_logs_the_client_in_and_every_answer_arrives_on_the_main_thread()
    {
        await using var live = await LiveServer.StartAsync();
        using var host = new HeadlessHost();
        using var client = new HttpGameBackendClient(live.Address, host.MainThread);
        int main = Environment.CurrentManagedThreadId;
        Assert.False(client.IsClientLoggedIn());

        var (registered, _, thread) = Answer.Of<RegisterResult>(host, (ok, fail) => client.RegisterUser(Registration("Night_Owl"), ok, fail));
        Assert.Equal(main, thread);
        Assert.True(client.IsClientLoggedIn());

        var (update, _, postThread) = Answer.Of<StatisticsUpdateResult>(host, (ok, fail) => client.UpdatePlayerStatistics(new StatisticsUpdateRequest
        {
            Statistics = [new StatisticUpdate { StatisticName = LeaderboardStatistics.MonthlyRed, Value = 125 }],
        }, ok, fail));
        Assert.Equal((main, 125), (postThread, update!.Statistics[0].Best));

        var (board, _, boardThread) = Answer.Of<LeaderboardResult>(host, (ok, fail) => client.GetLeaderboard(
            new LeaderboardRequest { StatisticName = LeaderboardStatistics.MonthlyRed, MaxResultsCount = 10 }, ok, fail));
        Assert.Equal(main, boardThread);
        var entry = Assert.Single(board!.Leaderboard);
        Assert.Equal((0, registered!.PlayerId, "Night_Owl", 125), (entry.Position, entry.PlayerId, entry.DisplayName, entry.StatValue));

        var profile = Answer.Result<PlayerProfileResult>(host, (ok, fail) => client.GetPlayerProfile(new PlayerProfileRequest { ShowDisplayName = true }, ok, fail));
        Assert.Equal("Night_Owl", profile.PlayerProfile!.DisplayName);
    }

    [Fact]
    public async Task A_refusal_comes_back_as_the_servers_code_and_message()
    {
        await using var live = await LiveServer.StartAsync(perAccount: 1);
        using var host = new HeadlessHost();
        using var client = new HttpGameBackendClient(live.Address, host.MainThread);

        var wrong = Answer.Error<LoginResult>(host, (ok, fail) => client.LoginWithUserName(
            new UserNameLoginRequest { TitleId = client.TitleId, UserName = "Nobody_Home", Password = "whatever123" }, ok, fail));
        Assert.Equal("Login with user name failed (WrongCredentials): The user name or password is not correct", wrong.GenerateReport());
        Assert.False(client.IsClientLoggedIn());

        var board = Answer.Error<LeaderboardResult>(host, (ok, fail) => client.GetLeaderboard(new LeaderboardRequest { StatisticName = LeaderboardStatistics.MonthlyRed }, ok, fail));
        Assert.Equal((BackendErrorCode.NotLoggedIn, "No player is logged in"), (board.Code, board.Message));

        var incomplete = Answer.Error<LoginResult>(host, (ok, fail) => client.LoginWithUserName(
            new UserNameLoginRequest { TitleId = client.TitleId, UserName = null!, Password = "whatever123" }, ok, fail));
        Assert.Equal(BackendErrorCode.InvalidRequest, incomplete.Code);

        var limited = Answer.Error<LoginResult>(host, (ok, fail) => client.LoginWithUserName(
            new UserNameLoginRequest { TitleId = client.TitleId, UserName = "Nobody_Home", Password = "whatever123" }, ok, fail));
        Assert.Equal(BackendErrorCode.TooManyRequests, limited.Code);
        Assert.StartsWith("Too many log-ins or registrations for this account", limited.Message);
    }

    [Fact]
    public async Task A_session_the_server_no_longer_knows_logs_the_client_out_so_the_next_visit_logs_in_again()
    {
        await using var live = await LiveServer.StartAsync();
        using var host = new HeadlessHost();
        using var client = new HttpGameBackendClient(live.Address, host.MainThread);
        Answer.Result<RegisterResult>(host, (ok, fail) => client.RegisterUser(Registration("Night_Owl"), ok, fail));

        // The server's clock runs on past the session while the device's clock says it still holds.
        live.Now += TimeSpan.FromHours(25);
        Assert.True(client.IsClientLoggedIn());
        var refused = Answer.Error<StatisticsUpdateResult>(host, (ok, fail) => client.UpdatePlayerStatistics(new StatisticsUpdateRequest
        {
            Statistics = [new StatisticUpdate { StatisticName = LeaderboardStatistics.MonthlyRed, Value = 99 }],
        }, ok, fail));
        Assert.Equal(BackendErrorCode.NotLoggedIn, refused.Code);
        Assert.False(client.IsClientLoggedIn());

        Answer.Result<LoginResult>(host, (ok, fail) => client.LoginWithUserName(
            new UserNameLoginRequest { TitleId = client.TitleId, UserName = "Night_Owl", Password = LiveServer.Password }, ok, fail));
        Assert.True(client.IsClientLoggedIn());
    }

    [Fact]
    public async Task A_server_that_never_answers_is_a_timeout_asked_once()
    {
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var held = new List<TcpClient>();
        var accepting = Task.Run(async () =>
        {
            try
            {
                while (true) lock (held) held.Add(silent.AcceptTcpClient());
            }
            catch (SocketException) { }
            await Task.CompletedTask;
        });
        using var host = new HeadlessHost();
        var address = new Uri($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/");
        using var client = new HttpGameBackendClient(address, host.MainThread, timeout: TimeSpan.FromSeconds(1));

        var error = Answer.Error<LoginResult>(host, (ok, fail) => client.LoginWithUserName(
            new UserNameLoginRequest { TitleId = client.TitleId, UserName = "Night_Owl", Password = LiveServer.Password }, ok, fail));
        Assert.Equal((BackendErrorCode.Timeout, $"The backend at {address} did not answer within 1 s"), (error.Code, error.Message));

        await Task.Delay(500);
        silent.Stop();
        await accepting;
        lock (held)
        {
            Assert.Single(held);
            foreach (var c in held) c.Dispose();
        }
    }

    [Fact]
    public void A_server_that_is_not_there_is_unreachable_with_the_reason()
    {
        int port;
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        using var host = new HeadlessHost();
        using var client = new HttpGameBackendClient(new Uri($"http://127.0.0.1:{port}"), host.MainThread);

        var error = Answer.Error<RegisterResult>(host, (ok, fail) => client.RegisterUser(Registration("Night_Owl"), ok, fail));
        Assert.Equal(BackendErrorCode.Unreachable, error.Code);
        Assert.StartsWith($"The backend at http://127.0.0.1:{port}/ cannot be reached: ", error.Message);
        Assert.DoesNotContain(LiveServer.Password, error.GenerateReport());
    }

    [Theory]
    [InlineData("https://scores.example.com", true)]
    [InlineData("https://scores.example.com/wakehouse", true)]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://localhost:5080/", true)]
    [InlineData("http://[::1]:5080/", true)]
    [InlineData("http://scores.example.com", false)]
    [InlineData("https://player:secret@scores.example.com", false)]
    [InlineData("https://scores.example.com/?token=1", false)]
    [InlineData("ftp://scores.example.com", false)]
    [InlineData("scores.example.com", false)]
    [InlineData("", false)]
    public void Only_an_address_that_keeps_the_password_off_the_open_network_is_taken(string address, bool taken)
    {
        Assert.Equal(taken, HttpGameBackendClient.TryParseServerAddress(address, out var uri, out var error));
        if (taken) Assert.EndsWith("/", uri.AbsoluteUri);
        else Assert.NotEmpty(error);
    }
}

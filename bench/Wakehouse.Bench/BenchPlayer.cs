using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Wakehouse.Backend;
using Wakehouse.Backend.Wire;
using Wakehouse.Services;

namespace Wakehouse.Bench;

/// <summary>
/// One simulated player: registers, logs in, then posts an escape time and looks at the board, again and
/// again until the run's end. It remembers every post the server acknowledged, so that its stored best can
/// be checked against them. A failed request is tallied and the player carries on after a short pause.
/// </summary>
public sealed class BenchPlayer(int index, HttpClient http, Uri server, BenchTally tally, long endTicks)
{
    private const int MaxRounds = 100_000;
    private static readonly TimeSpan PauseAfterFailure = TimeSpan.FromMilliseconds(100);

    /// <summary>The statistics each post carries, as the game's win panel posts them.</summary>
    public static readonly string[] PostedStatistics = [LeaderboardStatistics.MonthlyRed, LeaderboardStatistics.DailyRed];

    private readonly Random random = new(index);
    private string? ticket;

    public string UserName { get; } = "Bench_" + index;
    public string Password { get; } = "BenchPassword" + index;
    public List<int> Acknowledged { get; } = new();
    public int LowestSent { get; private set; } = int.MaxValue;

    public async Task Run()
    {
        bool registered = false, cutOff = false;
        while (!registered && Stopwatch.GetTimestamp() < endTicks)
        {
            // After a try that was cut off, "taken" means that try went through just as the server was killed.
            var (status, body) = await Send(BackendRoutes.Register, new RegisterUserRequest
            {
                TitleId = BackendTitle.DefaultTitleId,
                UserName = UserName,
                DisplayName = UserName,
                Password = Password,
            }, takenIsAnAnswer: cutOff);
            registered = status == HttpStatusCode.OK || (cutOff && status == HttpStatusCode.Conflict);
            cutOff |= status == null;
            if (status == HttpStatusCode.OK) ticket = Read<RegisterResult>(body).SessionTicket;
            if (!registered) await Task.Delay(PauseAfterFailure);
        }
        while (ticket == null && Stopwatch.GetTimestamp() < endTicks)
        {
            var (status, body) = await Send(BackendRoutes.Login, new UserNameLoginRequest { TitleId = BackendTitle.DefaultTitleId, UserName = UserName, Password = Password });
            if (status == HttpStatusCode.OK) ticket = Read<LoginResult>(body).SessionTicket;
            else await Task.Delay(PauseAfterFailure);
        }
        // Logged in once more, as a returning player would be; the per-account limit allows a few a minute.
        if (ticket != null)
        {
            var (status, body) = await Send(BackendRoutes.Login, new UserNameLoginRequest { TitleId = BackendTitle.DefaultTitleId, UserName = UserName, Password = Password });
            if (status == HttpStatusCode.OK) ticket = Read<LoginResult>(body).SessionTicket;
        }

        for (int round = 0; round < MaxRounds && ticket != null && Stopwatch.GetTimestamp() < endTicks; round++)
        {
            // a real run file and its own time, as the game posts a won run; the server plays each file back once
            var (seconds, run) = BenchRuns.All[random.Next(BenchRuns.All.Count)];
            LowestSent = Math.Min(LowestSent, seconds);
            var (posted, _) = await Send(BackendRoutes.Statistics, new StatisticsUpdateRequest
            {
                Statistics =
                [
                    new StatisticUpdate { StatisticName = LeaderboardStatistics.MonthlyRed, Value = seconds },
                    new StatisticUpdate { StatisticName = LeaderboardStatistics.DailyRed, Value = seconds },
                ],
                Run = run,
            });
            if (posted == HttpStatusCode.OK) Acknowledged.Add(seconds);
            var (listed, _) = await Send(BackendRoutes.Leaderboard, new LeaderboardRequest { StatisticName = LeaderboardStatistics.MonthlyRed, MaxResultsCount = 10 });
            if (posted != HttpStatusCode.OK || listed != HttpStatusCode.OK) await Task.Delay(PauseAfterFailure);
        }
    }

    private async Task<(HttpStatusCode? Status, string Body)> Send<T>(string route, T request, bool takenIsAnAnswer = false)
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, new Uri(server, route.TrimStart('/')));
        message.Content = new ByteArrayContent(JsonSerializer.SerializeToUtf8Bytes(request, BackendJson.Requests));
        message.Content.Headers.ContentType = new MediaTypeHeaderValue(BackendJson.MediaType);
        if (ticket != null) message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        long start = Stopwatch.GetTimestamp();
        try
        {
            using var response = await http.SendAsync(message);
            string body = await response.Content.ReadAsStringAsync();
            long end = Stopwatch.GetTimestamp();
            if (response.IsSuccessStatusCode || (takenIsAnAnswer && response.StatusCode == HttpStatusCode.Conflict)) tally.Ok(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds, route);
            else tally.Failed(start, end, $"{route}: {(int)response.StatusCode} {body}");
            return (response.StatusCode, body);
        }
        // a post cut off while its run file is still being sent fails in the socket itself
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException or System.Net.Sockets.SocketException)
        {
            tally.Failed(start, Stopwatch.GetTimestamp(), $"{route}: {e.GetType().Name}: {e.Message}");
            return (null, "");
        }
    }

    private static T Read<T>(string body) => JsonSerializer.Deserialize<T>(body, BackendJson.Answers)!;
}

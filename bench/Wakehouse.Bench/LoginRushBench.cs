/*
 * Measures how long leaderboard reads take while many players log in at once, against a real
 * server process on the loopback address. Run registers the players, restarts the server on the
 * same database, lets reader tasks loop for a second to get a quiet baseline, then starts the
 * log-ins together and stops the readers when the last one is answered. Reader and log-in tasks
 * share two locked lists of latencies and one error count. Timed and Send make the requests, and
 * Percentiles sums up the samples.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text.Json;
using Wakehouse.Backend;
using Wakehouse.Backend.Wire;

namespace Wakehouse.Bench;

/// <summary>
/// A rush of log-ins beside players reading the board: 200 players log in at the same moment, at full hash
/// strength, while others read the monthly top ten without a pause. Prints the board's latency beside the
/// log-ins', so it shows whether hashing takes the cheap routes' time. Over SQLite, or over PostgreSQL when
/// WAKEHOUSE_BENCH_POSTGRES names one (a fresh database is made for the run, and dropped after).
/// </summary>
public static class LoginRushBench
{
    private const int LoggingIn = 200;
    private const int Readers = 20;
    private const string Password = "RushPassword123";

    public static int Run(string[] flags)
    {
        string folder = Path.Combine(Path.GetTempPath(), "wakehouse-rush-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // A variable that is set but empty counts as unset, and the run then uses SQLite.
        string? admin = Environment.GetEnvironmentVariable(ServerBench.PostgresVariable) is { Length: > 0 } pg ? pg : null;
        string? postgres = admin != null ? ServerBench.FreshDatabase(admin) : null;
        int port = FreePort();
        var server = ServerProcess.Start(port, Path.Combine(folder, "server.db"), ["--auth-per-address", "100000000"], postgres);
        try
        {
            var address = new Uri($"http://127.0.0.1:{port}/");
            // Allows 440 connections for 220 concurrent callers, so that requests do not queue in
            // the client and add to the measured latency.
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = (LoggingIn + Readers) * 2 }) { Timeout = TimeSpan.FromSeconds(60) };

            // The players are registered beforehand, a few at a time, so that only the rush is measured.
            var names = Enumerable.Range(0, LoggingIn).Select(i => "Rush_" + i).ToArray();
            // Blocking on each call keeps the parallel limit real: an async lambda would return at
            // its first await and let all the registrations loose together. The answers are not
            // checked here; a name that failed to register shows up as a failed log-in later.
            Parallel.ForEach(names, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, name =>
                Send(http, address, BackendRoutes.Register, new RegisterUserRequest { TitleId = BackendTitle.DefaultTitleId, UserName = name, DisplayName = name, Password = Password }, null).GetAwaiter().GetResult());
            // Then the server starts afresh, so that it remembers none of those passwords: every log-in of the
            // rush is a returning player's after a while away, and pays the full hash.
            server.Dispose();
            port = FreePort();
            // The same folder and database go to the second server, so the accounts outlive the
            // restart. The variable is reassigned so that the finally block stops this process,
            // and the address is rebuilt for the new port.
            server = ServerProcess.Start(port, Path.Combine(folder, "server.db"), ["--auth-per-address", "100000000"], postgres);
            address = new Uri($"http://127.0.0.1:{port}/");
            var (_, body) = Send(http, address, BackendRoutes.Login, new UserNameLoginRequest { TitleId = BackendTitle.DefaultTitleId, UserName = names[0], Password = Password }, null).GetAwaiter().GetResult();
            string ticket = JsonSerializer.Deserialize<LoginResult>(body, BackendJson.Answers)!.SessionTicket;
            // Puts a score on the statistic that the readers ask for.
            Send(http, address, BackendRoutes.Statistics, new StatisticsUpdateRequest { Statistics = [new StatisticUpdate { StatisticName = LeaderboardStatistics.MonthlyRed, Value = 300 }] }, ticket).GetAwaiter().GetResult();

            var board = new List<double>();
            var logins = new List<double>();
            int errors = 0;
            using var stop = new CancellationTokenSource();
            // Each reader sends its next request only after the last was answered, so a slower
            // server yields fewer samples, not a growing queue.
            var readers = Enumerable.Range(0, Readers).Select(_ => Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    var (ms, ok) = await Timed(http, address, BackendRoutes.Leaderboard, new LeaderboardRequest { StatisticName = LeaderboardStatistics.MonthlyRed, MaxResultsCount = 10 }, ticket);
                    // Failed reads are timed as well as counted, so a timeout stays visible in the
                    // percentiles.
                    lock (board) board.Add(ms);
                    if (!ok) Interlocked.Increment(ref errors);
                }
            })).ToArray();
            // The readers' first answers, before the rush, as the board's pace when nobody logs in.
            Thread.Sleep(1000);
            double[] quiet;
            // Copying and clearing under one lock puts each read in exactly one of the two sets. A
            // read in flight at this moment finishes later and counts towards the rush.
            lock (board) { quiet = board.ToArray(); board.Clear(); }

            var clock = Stopwatch.StartNew();
            // ToArray runs the lazy query at once, which starts all the log-ins before any is
            // waited for.
            var rush = names.Select(name => Task.Run(async () =>
            {
                var (ms, ok) = await Timed(http, address, BackendRoutes.Login, new UserNameLoginRequest { TitleId = BackendTitle.DefaultTitleId, UserName = name, Password = Password }, null);
                lock (logins) logins.Add(ms);
                if (!ok) Interlocked.Increment(ref errors);
            })).ToArray();
            Task.WaitAll(rush);
            double rushSeconds = clock.Elapsed.TotalSeconds;
            // The token only ends the loops; it is not passed to the requests, so reads in flight
            // complete and are counted. Waiting for the readers is what lets the list be read
            // without its lock below.
            stop.Cancel();
            Task.WaitAll(readers);

            var (quietMedian, quietP99) = Percentiles(quiet);
            var (boardMedian, boardP99) = Percentiles(board.ToArray());
            var (loginMedian, loginP99) = Percentiles(logins.ToArray());
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"rush: {LoggingIn} log-ins at once in {PasswordHasher.Describe(BackendOptions.DefaultPasswordIterations)} beside {Readers} players reading the board, over {(postgres != null ? "PostgreSQL" : "SQLite")}, {Environment.ProcessorCount} cores; the rush took {rushSeconds:F1} s"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"rush: board median {boardMedian:F1} ms, 99th percentile {boardP99:F1} ms ({board.Count} reads during the rush; before it {quietMedian:F1} ms and {quietP99:F1} ms)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"rush: log-in median {loginMedian:F0} ms, 99th percentile {loginP99:F0} ms; errors {errors}"));
            // Failed requests alone decide the exit code; the latencies have no budget.
            return errors == 0 ? 0 : 1;
        }
        finally
        {
            // The server goes first, since it uses the database and the folder that are removed
            // next. A folder that cannot be deleted for an I/O error is left behind without
            // changing the result.
            server.Dispose();
            if (admin != null) ServerBench.DropDatabase(admin, postgres!);
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// The time covers serializing the request and reading the whole answer, because Send returns
    /// only after both. A request with no answer has a null status and so is not ok.
    /// </summary>
    private static async Task<(double Milliseconds, bool Ok)> Timed<T>(HttpClient http, Uri server, string route, T request, string? ticket)
    {
        long start = Stopwatch.GetTimestamp();
        var (status, _) = await Send(http, server, route, request, ticket);
        return (Stopwatch.GetElapsedTime(start).TotalMilliseconds, status == HttpStatusCode.OK);
    }

    /// <summary>
    /// Turns connection failures and timeouts, which HttpClient reports as cancelled tasks, into a
    /// null status, so that one lost request is counted and does not end the run.
    /// </summary>
    private static async Task<(HttpStatusCode? Status, string Body)> Send<T>(HttpClient http, Uri server, string route, T request, string? ticket)
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, new Uri(server, route.TrimStart('/')));
        message.Content = new ByteArrayContent(JsonSerializer.SerializeToUtf8Bytes(request, BackendJson.Requests));
        message.Content.Headers.ContentType = new MediaTypeHeaderValue(BackendJson.MediaType);
        if (ticket != null) message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        try
        {
            using var response = await http.SendAsync(message);
            return (response.StatusCode, await response.Content.ReadAsStringAsync());
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException)
        {
            return (null, "");
        }
    }

    /// <summary>
    /// Sorts the given array in place, so callers pass copies of shared lists. With 200 values the
    /// median is index 100 and the 99th percentile is index 197, as ceil(198) - 1; no values give
    /// zeros.
    /// </summary>
    private static (double Median, double P99) Percentiles(double[] values)
    {
        if (values.Length == 0) return (0, 0);
        Array.Sort(values);
        return (values[values.Length / 2], values[Math.Min(values.Length - 1, (int)Math.Ceiling(values.Length * 0.99) - 1)]);
    }

    /// <summary>
    /// Port 0 makes the system pick a free port; disposing the listener on return releases it for
    /// the server to bind.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}

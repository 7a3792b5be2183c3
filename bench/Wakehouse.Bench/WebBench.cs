/*
 * Measures a server under posting players twice, first with the players alone and then with page
 * readers beside them, and prints the two sets of figures for comparison. Run calls Round for each
 * case, and Round gives each its own server process, port and database folder, removed when the
 * round ends. Round drives the players in this process, while Readers starts a second process that
 * ends up in Read. The two processes share only the command line going in and one line of seven
 * space-separated fields coming out, so Read's last print and the parsing in Readers must change
 * together.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Wakehouse.Backend.Wire;

namespace Wakehouse.Bench;

/// <summary>
/// The month's boards' page read by 500 visitors at once for 30 seconds while 200 players post times and read
/// the game's board, over SQLite at full hash strength: the page's median and 99th percentile, and the players'
/// figures beside those of the same 200 players alone on a fresh server, so that it shows whether a page shared
/// widely takes anything from the game's own requests. Each visitor asks for the page again as soon as it has
/// it. The visitors run in a process of their own, so that their requests do not queue behind the players' in
/// one client. WAKEHOUSE_BENCH_READERS and WAKEHOUSE_BENCH_PLAYERS change how many there are.
/// </summary>
public static class WebBench
{
    /// <summary>
    /// The child's first argument, followed by the address, reader count and seconds in the order
    /// of Read's parameters.
    /// </summary>
    public const string ReadersMode = "web-readers";
    public const string ReadersVariable = "WAKEHOUSE_BENCH_READERS";
    private const int DefaultReaders = 500;
    private const int DefaultPlayers = 200;
    private static readonly TimeSpan Duration = TimeSpan.FromSeconds(30);
    /// <summary>
    /// Reader i sends entry i % 4, so readers 0 and 4 both send the first one.
    /// </summary>
    private static readonly string[] Languages = ["en-GB,en;q=0.9", "de-DE,de;q=0.9", "es", "fr-FR,fr;q=0.8,en;q=0.5"];

    public static int Run(string[] flags)
    {
        int players = Count(ServerBench.PlayersVariable, DefaultPlayers);
        int readers = Count(ReadersVariable, DefaultReaders);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"web: {readers} readers of the boards' page beside {players} posting players for {Duration.TotalSeconds:F0} s, over SQLite, {Environment.ProcessorCount} cores, load average {LoadAverage()}"));
        var alone = Round(players, readers: 0);
        var beside = Round(players, readers);

        var page = beside.Page;
        // The rate divides by the nominal 30 s, so 15000 answers print as 500/s even if the last
        // of them arrived slightly after the deadline.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"web: page: {page.Count} answers, {page.Count / Duration.TotalSeconds:F0}/s, {page.Bytes / 1024} KB each; median {page.Median:F2} ms, 99th percentile {page.P99:F2} ms, slowest {page.Slowest:F1} ms; errors {page.Errors}"));
        Print("players beside the readers", beside);
        Print("players alone", alone);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"web: the server's processor time: {beside.ServerSeconds:F1} s beside the readers, {alone.ServerSeconds:F1} s with the players alone; load average at the end {LoadAverage()}"));
        foreach (var e in beside.FirstErrors.Concat(alone.FirstErrors)) Console.WriteLine("web: error: " + e);
        // The page's errors are checked for one round only, because a round without readers
        // returns all-zero page figures.
        return page.Errors == 0 && beside.Tally.Errors == 0 && alone.Tally.Errors == 0 ? 0 : 1;
    }

    /// <summary>The readers' process: reads the page until the time is up and prints its figures on one line.</summary>
    public static int Read(string address, int readers, double seconds)
    {
        // One connection per reader keeps requests from queueing inside the client, which would be
        // counted as latency. The lower bound of 1 is there because the handler rejects 0.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Math.Max(1, readers), PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30) })
        {
            Timeout = TimeSpan.FromSeconds(30),
        };
        var page = new Uri(address);
        // The deadline is tested only before a request is sent, so one already under way is still
        // finished and counted.
        long endTicks = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        var latencies = new List<double>();
        int errors = 0;
        long bytes = 0;
        string? firstError = null;
        var running = Enumerable.Range(0, readers).Select(i => Task.Run(async () =>
        {
            // Each reader collects its own times and merges them once at the end, so no lock is
            // contended while requests are being timed.
            var mine = new List<double>();
            while (Stopwatch.GetTimestamp() < endTicks)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, page);
                request.Headers.TryAddWithoutValidation("Accept-Language", Languages[i % Languages.Length]);
                long start = Stopwatch.GetTimestamp();
                try
                {
                    using var response = await http.SendAsync(request);
                    var body = await response.Content.ReadAsByteArrayAsync();
                    // The time includes reading the body and is added before the status is
                    // examined: a 404 counts both as an answer and as an error, whereas an
                    // exception counts only as an error.
                    mine.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                    // Holds the size of the latest good body, not a running total.
                    if (response.StatusCode == HttpStatusCode.OK) Interlocked.Exchange(ref bytes, body.Length);
                    else Failed($"{(int)response.StatusCode}");
                }
                catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException)
                {
                    Failed($"{e.GetType().Name}: {e.Message}");
                }
            }
            lock (latencies) latencies.AddRange(mine);
        })).ToArray();
        Task.WaitAll(running);
        var sorted = latencies.ToArray();
        Array.Sort(sorted);
        double median = sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
        // Nearest rank: 150 samples give ceil(148.5) - 1 = 148, the 149th smallest. One sample
        // gives index 0.
        double p99 = sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        double slowest = sorted.Length == 0 ? 0 : sorted[^1];
        // The error text goes last because it may contain spaces, and "-" stands for none. Errors
        // travel in this line, not in the exit code, which stays 0.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{sorted.Length} {median} {p99} {slowest} {errors} {bytes} {firstError ?? "-"}"));
        return 0;

        void Failed(string what)
        {
            Interlocked.Increment(ref errors);
            // Swaps only while the field is still null, so the first failure is kept and later
            // ones are merely counted.
            Interlocked.CompareExchange(ref firstError, what, null);
        }
    }

    private static void Print(string who, Result r)
    {
        var posts = r.Tally.Percentiles(BackendRoutes.Statistics);
        var board = r.Tally.Percentiles(BackendRoutes.Leaderboard);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"web: {who}: posts median {posts.Median:F1} ms, 99th percentile {posts.P99:F1} ms ({posts.Count}); board reads median {board.Median:F1} ms, 99th percentile {board.P99:F1} ms ({board.Count}); errors {r.Tally.Errors}"));
    }

    private static Result Round(int playerCount, int readers)
    {
        string folder = Path.Combine(Path.GetTempPath(), "wakehouse-web-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        int port = FreePort();
        var server = ServerProcess.Start(port, Path.Combine(folder, "server.db"), ["--auth-per-address", "100000000"]);
        try
        {
            var address = new Uri($"http://127.0.0.1:{port}/");
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Math.Max(1, playerCount * 2), PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30) })
            {
                Timeout = TimeSpan.FromSeconds(30),
            };
            var tally = new BenchTally();
            long startTicks = Stopwatch.GetTimestamp();
            long endTicks = startTicks + (long)(Duration.TotalSeconds * Stopwatch.Frequency);
            // Readers blocks until its child exits, so it gets a task of its own and the players
            // can start meanwhile. The child counts its 30 s from its own start, not from
            // endTicks.
            var reading = readers > 0
                ? Task.Run(() => Readers(new Uri(address, "board/" + DateTime.UtcNow.ToString("yyyy-MM", CultureInfo.InvariantCulture)), readers))
                : Task.FromResult(new PageFigures(0, 0, 0, 0, 0, 0));
            var players = Enumerable.Range(0, playerCount).Select(i => new BenchPlayer(i, http, address, tally, endTicks)).ToArray();
            Task.WaitAll(players.Select(p => Task.Run(p.Run)).ToArray());
            var page = reading.GetAwaiter().GetResult();
            var errors = tally.FirstErrors.ToList();
            if (page.FirstError != null) errors.Add("page: " + page.FirstError);
            // Evaluated before the finally block runs, so the processor time is read while the
            // server object is still undisposed, after players and readers have both finished.
            return new Result(tally, page, server.ProcessorTime.TotalSeconds, errors);
        }
        finally
        {
            // The server goes first and pooled connections next, so that neither holds the
            // database open when the folder is deleted.
            server.Dispose();
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>Runs the readers in a process of their own for the round's time and reads back their figures.</summary>
    private static PageFigures Readers(Uri page, int readers)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Under the dotnet host the process path names the host, which needs the bench's assembly
        // as its first argument; the bench's own executable does not.
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet") start.ArgumentList.Add(typeof(WebBench).Assembly.Location);
        foreach (var a in new[] { ReadersMode, page.ToString(), readers.ToString(CultureInfo.InvariantCulture), Duration.TotalSeconds.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the bench could not start its readers");
        // Drained while standard output is read below; otherwise a child filling the error pipe
        // would stall, and both processes would wait forever.
        var error = process.StandardError.ReadToEndAsync();
        string? last = null;
        while (process.StandardOutput.ReadLine() is { } line) last = line;
        process.WaitForExit();
        // The limit of 7 keeps an error message with spaces whole in f[6]. No output at all gives
        // a single empty field, which the length check turns into an exception.
        var f = (last ?? "").Split(' ', 7);
        if (process.ExitCode != 0 || f.Length < 7) throw new InvalidOperationException("the readers failed: " + error.GetAwaiter().GetResult() + last);
        double D(int i) => double.Parse(f[i], CultureInfo.InvariantCulture);
        return new PageFigures((int)D(0), D(1), D(2), D(3), (int)D(4), (long)D(5), f[6] == "-" ? null : f[6]);
    }

    private static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "unknown"; }
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so "-5", " 5", an unset variable or an overflowing
    /// number gives the fallback. "0" is accepted, and zero readers means no child process is
    /// started.
    /// </summary>
    private static int Count(string variable, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(variable), NumberStyles.None, CultureInfo.InvariantCulture, out int asked) ? asked : fallback;

    /// <summary>
    /// Binding to port 0 makes the system choose an unused port, and disposing the listener on
    /// return frees it for the server.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private sealed record PageFigures(int Count, double Median, double P99, double Slowest, int Errors, long Bytes, string? FirstError = null);

    private sealed record Result(BenchTally Tally, PageFigures Page, double ServerSeconds, IReadOnlyList<string> FirstErrors);
}

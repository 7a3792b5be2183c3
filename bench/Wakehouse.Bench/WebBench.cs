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
/// widely takes anything from the game's own requests.
/// </summary>
public static class WebBench
{
    private const int DefaultReaders = 500;
    private const int DefaultPlayers = 200;
    public const string ReadersVariable = "WAKEHOUSE_BENCH_READERS";
    private static readonly TimeSpan Duration = TimeSpan.FromSeconds(30);
    private static readonly string[] Languages = ["en-GB,en;q=0.9", "de-DE,de;q=0.9", "es", "fr-FR,fr;q=0.8,en;q=0.5"];

    private static int Players = DefaultPlayers;

    public static int Run(string[] flags)
    {
        Players = Count(ServerBench.PlayersVariable, DefaultPlayers);
        int readers = Count(ReadersVariable, DefaultReaders);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"web: {readers} readers of the boards' page beside {Players} posting players for {Duration.TotalSeconds:F0} s, over SQLite, {Environment.ProcessorCount} cores, load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}"));
        var alone = Round(readers: 0);
        var beside = Round(readers: readers);

        var page = beside.Page;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"web: page: {page.Count} answers, {page.Count / beside.Seconds:F0}/s, {beside.PageBytes / 1024} KB each; median {page.Median:F2} ms, 99th percentile {page.P99:F2} ms, slowest {page.Slowest:F1} ms; errors {beside.PageErrors}"));
        Print("players beside the readers", beside);
        Print("players alone", alone);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"web: the server's processor time: {beside.ServerSeconds:F1} s beside the readers, {alone.ServerSeconds:F1} s with the players alone"));
        foreach (var e in beside.FirstErrors.Concat(alone.FirstErrors)) Console.WriteLine("web: error: " + e);
        return beside.PageErrors == 0 && beside.Tally.Errors == 0 && alone.Tally.Errors == 0 ? 0 : 1;
    }

    private static void Print(string who, Result r)
    {
        var posts = r.Tally.Percentiles(BackendRoutes.Statistics);
        var board = r.Tally.Percentiles(BackendRoutes.Leaderboard);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"web: {who}: posts median {posts.Median:F1} ms, 99th percentile {posts.P99:F1} ms ({posts.Count}); board reads median {board.Median:F1} ms, 99th percentile {board.P99:F1} ms ({board.Count}); errors {r.Tally.Errors}"));
    }

    private static Result Round(int readers)
    {
        string folder = Path.Combine(Path.GetTempPath(), "wakehouse-web-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        int port = FreePort();
        var server = ServerProcess.Start(port, Path.Combine(folder, "server.db"), ["--auth-per-address", "100000000"]);
        try
        {
            var address = new Uri($"http://127.0.0.1:{port}/");
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Math.Max(1, Players * 2), PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30) })
            {
                Timeout = TimeSpan.FromSeconds(30),
            };
            using var visitors = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Math.Max(1, readers), PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30) })
            {
                Timeout = TimeSpan.FromSeconds(30),
            };
            var tally = new BenchTally();
            var page = new List<double>();
            var errors = new List<string>();
            int pageErrors = 0;
            long pageBytes = 0;
            long startTicks = Stopwatch.GetTimestamp();
            long endTicks = startTicks + (long)(Duration.TotalSeconds * Stopwatch.Frequency);
            var players = Enumerable.Range(0, Players).Select(i => new BenchPlayer(i, http, address, tally, endTicks)).ToArray();
            var running = players.Select(p => Task.Run(p.Run)).ToList();
            var month = new Uri(address, "board/" + DateTime.UtcNow.ToString("yyyy-MM", CultureInfo.InvariantCulture));
            for (int i = 0; i < readers; i++)
            {
                string language = Languages[i % Languages.Length];
                running.Add(Task.Run(async () =>
                {
                    var mine = new List<double>();
                    while (Stopwatch.GetTimestamp() < endTicks)
                    {
                        using var request = new HttpRequestMessage(HttpMethod.Get, month);
                        request.Headers.TryAddWithoutValidation("Accept-Language", language);
                        long start = Stopwatch.GetTimestamp();
                        try
                        {
                            using var response = await visitors.SendAsync(request);
                            var body = await response.Content.ReadAsByteArrayAsync();
                            mine.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                            if (response.StatusCode == HttpStatusCode.OK) Interlocked.Exchange(ref pageBytes, body.Length);
                            else Failed($"page: {(int)response.StatusCode}");
                        }
                        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException)
                        {
                            Failed($"page: {e.GetType().Name}: {e.Message}");
                        }
                    }
                    lock (page) page.AddRange(mine);
                }));
            }
            Task.WaitAll(running);
            double seconds = Stopwatch.GetElapsedTime(startTicks).TotalSeconds;
            return new Result(tally, Stats(page), pageErrors, Interlocked.Read(ref pageBytes), seconds, server.ProcessorTime.TotalSeconds, [.. tally.FirstErrors, .. errors]);

            void Failed(string what)
            {
                lock (errors)
                {
                    pageErrors++;
                    if (errors.Count < 5) errors.Add(what);
                }
            }
        }
        finally
        {
            server.Dispose();
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    private static PageFigures Stats(List<double> values)
    {
        if (values.Count == 0) return new PageFigures(0, 0, 0, 0);
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return new PageFigures(sorted.Length, sorted[sorted.Length / 2], sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)], sorted[^1]);
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private sealed record PageFigures(int Count, double Median, double P99, double Slowest);

    private sealed record Result(BenchTally Tally, PageFigures Page, int PageErrors, long PageBytes, double Seconds, double ServerSeconds, IReadOnlyList<string> FirstErrors);

    private static int Count(string variable, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(variable), NumberStyles.None, CultureInfo.InvariantCulture, out int asked) ? asked : fallback;
}

using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Npgsql;
using Wakehouse.Backend;
using Wakehouse.Services;

namespace Wakehouse.Bench;

/// <summary>
/// The shared backend server under 200 players at once for 30 seconds, over SQLite at full hash strength:
/// requests per second, latency, errors, and whether every acknowledged post is in the stored best. With
/// --kill the server is killed mid-run and started again; what failed while it was down is counted apart.
/// With WAKEHOUSE_BENCH_POSTGRES set to a PostgreSQL connection string, the players share two server
/// processes started at the same moment on a new, empty database made for the run (and dropped after);
/// WAKEHOUSE_BENCH_PLAYERS sets how many players there are (200 by default).
/// </summary>
public static class ServerBench
{
    public const string KillFlag = "--kill";
    public const string PostgresVariable = "WAKEHOUSE_BENCH_POSTGRES";
    public const string PlayersVariable = "WAKEHOUSE_BENCH_PLAYERS";
    private const int DefaultPlayers = 200;
    private static readonly TimeSpan Duration = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan KillAt = TimeSpan.FromSeconds(12);

    // Every player comes from this one loopback address; the per-account limit stays as deployed.
    private static readonly string[] ServerArguments = ["--auth-per-address", "100000000"];

    public static int Run(string[] flags)
    {
        bool kill = flags.Contains(KillFlag);
        int playerCount = int.TryParse(Environment.GetEnvironmentVariable(PlayersVariable), out int asked) && asked > 0 ? asked : DefaultPlayers;
        string? admin = Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } pg ? pg : null;
        if (admin != null && kill)
        {
            Console.Error.WriteLine($"server: {KillFlag} runs over SQLite; leave {PostgresVariable} unset for it");
            return 2;
        }
        // the run files the players post are recorded before the clock starts
        _ = BenchRuns.All;
        string? postgres = admin != null ? FreshDatabase(admin) : null;
        string folder = Path.Combine(Path.GetTempPath(), "wakehouse-server-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string database = Path.Combine(folder, "server.db");
        int port = FreePort();
        int secondPort = postgres != null ? FreePort() : 0;
        ServerProcess? second = null;
        ServerProcess server;
        if (postgres != null)
        {
            server = ServerProcess.Begin(port, database, ServerArguments, postgres);
            second = ServerProcess.Begin(secondPort, database, ServerArguments, postgres);
            server.Listening();
            second.Listening();
        }
        else server = ServerProcess.Start(port, database, ServerArguments);
        try
        {
            var address = new Uri($"http://127.0.0.1:{port}/");
            var secondAddress = postgres != null ? new Uri($"http://127.0.0.1:{secondPort}/") : address;
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = playerCount * 2, PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30) })
            {
                Timeout = TimeSpan.FromSeconds(30),
            };
            var tally = new BenchTally();
            long startTicks = Stopwatch.GetTimestamp();
            long endTicks = startTicks + (long)(Duration.TotalSeconds * Stopwatch.Frequency);
            var players = Enumerable.Range(0, playerCount).Select(i => new BenchPlayer(i, http, i % 2 == 0 ? address : secondAddress, tally, endTicks)).ToArray();
            var running = players.Select(p => Task.Run(p.Run)).ToArray();

            double downAt = 0, upAt = 0;
            if (kill)
            {
                Thread.Sleep(KillAt);
                tally.ServerDown(Stopwatch.GetTimestamp());
                downAt = Stopwatch.GetElapsedTime(startTicks).TotalSeconds;
                server.Kill();
                server.Dispose();
                server = StartAgain(port, database);
                tally.ServerUp(Stopwatch.GetTimestamp());
                upAt = Stopwatch.GetElapsedTime(startTicks).TotalSeconds;
            }
            Task.WaitAll(running);
            double seconds = Stopwatch.GetElapsedTime(startTicks).TotalSeconds;

            var stored = postgres != null ? StoredBests(new NpgsqlConnection(postgres)) : StoredBests(database);
            int lost = 0, impossible = 0, acknowledged = 0;
            foreach (var p in players)
            {
                acknowledged += p.Acknowledged.Count;
                foreach (var statistic in BenchPlayer.PostedStatistics)
                {
                    bool has = stored.TryGetValue((statistic, p.UserName), out int best);
                    // Lost: an acknowledged post is not in the best. A post cut off by the kill may have landed, so the best may be lower still.
                    if (p.Acknowledged.Count > 0 && (!has || best > p.Acknowledged.Min())) lost++;
                    if (has && best < p.LowestSent) impossible++;
                }
            }

            var (median, p99) = tally.Percentiles();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"server: {playerCount} players for {seconds:F1} s over {(postgres != null ? "PostgreSQL, two server processes started at once on a fresh database" : "SQLite")}, passwords in {PasswordHasher.Describe(BackendOptions.DefaultPasswordIterations)}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"server: {tally.Answered} requests answered, {tally.Answered / seconds:F0} requests/s; latency median {median:F1} ms, 99th percentile {p99:F1} ms"));
            var registration = tally.Percentiles(Wakehouse.Backend.Wire.BackendRoutes.Register);
            var logins = tally.Percentiles(Wakehouse.Backend.Wire.BackendRoutes.Login);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"server: registration median {registration.Median:F0} ms, 99th percentile {registration.P99:F0} ms ({registration.Count}); log-in median {logins.Median:F0} ms, 99th percentile {logins.P99:F0} ms ({logins.Count}); slowest request {tally.Slowest:F0} ms, slowest post or board read {tally.SlowestOf(Wakehouse.Backend.Wire.BackendRoutes.Statistics, Wakehouse.Backend.Wire.BackendRoutes.Leaderboard):F0} ms"));
            if (kill)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"server: killed at {downAt:F1} s, listening again at {upAt:F1} s; {tally.DuringKill} requests refused or cut off during the kill"));
            Console.WriteLine($"server: errors {tally.Errors}; lost posts {lost} ({acknowledged} acknowledged posts of {playerCount} players checked against their stored bests)");
            foreach (var e in tally.FirstErrors) Console.WriteLine("server: error: " + e);
            if (impossible > 0) Console.WriteLine($"server: {impossible} stored bests are lower than anything that player sent");
            return tally.Errors == 0 && lost == 0 && impossible == 0 ? 0 : 1;
        }
        finally
        {
            server.Dispose();
            second?.Dispose();
            SqliteConnection.ClearAllPools();
            if (admin != null) DropDatabase(admin, postgres!);
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    private static ServerProcess StartAgain(int port, string database)
    {
        for (int attempt = 1; ; attempt++)
        {
            try { return ServerProcess.Start(port, database, ServerArguments); }
            catch (InvalidOperationException) when (attempt < 10)
            {
                // The port may still be held for a moment by the killed process's sockets.
                Thread.Sleep(200);
            }
        }
    }

    /// <summary>A new, empty database for the run, on the server that <paramref name="admin"/> names.</summary>
    internal static string FreshDatabase(string admin)
    {
        string name = "wakehouse_bench_" + Guid.NewGuid().ToString("N");
        Execute(admin, $"CREATE DATABASE {name}");
        // Two processes of 40 connections each stay within a default PostgreSQL's 100.
        return new NpgsqlConnectionStringBuilder(admin) { Database = name, MaxPoolSize = 40 }.ConnectionString;
    }

    internal static void DropDatabase(string admin, string database)
    {
        NpgsqlConnection.ClearAllPools();
        Execute(admin, $"DROP DATABASE IF EXISTS {new NpgsqlConnectionStringBuilder(database).Database} WITH (FORCE)");
    }

    private static void Execute(string connectionString, string sql)
    {
        using var c = new NpgsqlConnection(connectionString);
        c.Open();
        using var command = new NpgsqlCommand(sql, c);
        command.ExecuteNonQuery();
    }

    /// <summary>Each player's lowest stored value of each statistic over every period, read from the database itself.</summary>
    private static Dictionary<(string Statistic, string UserName), int> StoredBests(string database) =>
        StoredBests(new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString()));

    private static Dictionary<(string Statistic, string UserName), int> StoredBests(System.Data.Common.DbConnection connection)
    {
        using var c = connection;
        c.Open();
        using var q = c.CreateCommand();
        q.CommandText = "SELECT b.statistic, a.user_name, MIN(b.value) FROM statistic_bests b JOIN accounts a ON a.player_id = b.player_id GROUP BY b.statistic, a.user_name";
        var bests = new Dictionary<(string, string), int>();
        using var r = q.ExecuteReader();
        while (r.Read()) bests[(r.GetString(0), r.GetString(1))] = r.GetInt32(2);
        return bests;
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}

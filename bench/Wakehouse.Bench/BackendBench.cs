/*
 * Measures three costs of the backend on a SQLite file in a throwaway folder: password logins,
 * statistics posts from many threads, and leaderboard reads. Two service objects share one store,
 * one at the default password strength and one with a single hashing iteration. The order matters,
 * since players must be registered before they post, and the posts fill the board that the last
 * step reads. The figures are only printed, so a failing step shows as an exception.
 */
using System.Diagnostics;
using Wakehouse.Backend;
using Wakehouse.Backend.Storage;
using Wakehouse.Backend.Wire;
using Wakehouse.Game.Platform;
using Wakehouse.Services;

namespace Wakehouse.Bench;

/// <summary>The embedded backend on a real file: the cost of one login at full hash strength, and posts per second from many players at once.</summary>
public static class BackendBench
{
    private const int Players = 50;
    private const int PostsPerPlayer = 40;

    public static int Run(string[] args)
    {
        string folder = Path.Combine(Path.GetTempPath(), "wakehouse-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Opened inside the try, so the store is disposed before the finally block deletes its
            // folder.
            using var store = SqlBackendStore.OpenSqlite(Path.Combine(folder, EmbeddedOnline.DatabaseFileName));
            var strong = new GameBackendService(store, BackendTitle.Default);
            strong.RegisterAsync(new RegisterUserRequest { TitleId = BackendTitle.DefaultTitleId, UserName = "Bench_Strong", Password = "BenchPassword123" }).GetAwaiter().GetResult();
            var clock = Stopwatch.StartNew();
            const int logins = 5;
            for (int i = 0; i < logins; i++)
                strong.LoginWithUserNameAsync(new UserNameLoginRequest { TitleId = BackendTitle.DefaultTitleId, UserName = "Bench_Strong", Password = "BenchPassword123" }).GetAwaiter().GetResult();
            Console.WriteLine($"backend: login in {PasswordHasher.Describe(BackendOptions.DefaultPasswordIterations)}: {clock.Elapsed.TotalMilliseconds / logins:F0} ms");

            // One iteration keeps the hashing of 50 registrations cheap; they run before the clock
            // restarts, so the posting figure leaves them out.
            var fast = new GameBackendService(store, BackendTitle.Default, options: new BackendOptions { PasswordIterations = 1 });
            var tickets = Enumerable.Range(0, Players).Select(i => fast.RegisterAsync(new RegisterUserRequest
            {
                TitleId = BackendTitle.DefaultTitleId,
                UserName = "Bench_" + i,
                Password = "BenchPassword123",
            }).GetAwaiter().GetResult().SessionTicket).ToArray();

            clock.Restart();
            // The remainder deals the 2000 posts evenly, 40 to a player: player 7 sends n = 7, 57,
            // 107 and so on. Values run from 10,000 down to 8,001, and each post carries two
            // statistics but counts once.
            Parallel.For(0, Players * PostsPerPlayer, new ParallelOptions { MaxDegreeOfParallelism = 8 }, n =>
                fast.UpdatePlayerStatisticsAsync(tickets[n % Players], new StatisticsUpdateRequest
                {
                    Statistics =
                    [
                        new StatisticUpdate { StatisticName = LeaderboardStatistics.MonthlyRed, Value = 10_000 - n },
                        new StatisticUpdate { StatisticName = LeaderboardStatistics.DailyRed, Value = 10_000 - n },
                    ],
                }).GetAwaiter().GetResult());
            double seconds = clock.Elapsed.TotalSeconds;
            Console.WriteLine($"backend: {Players * PostsPerPlayer} posts from {Players} players on 8 threads: {Players * PostsPerPlayer / seconds:F0} posts/s");

            clock.Restart();
            const int reads = 200;
            for (int i = 0; i < reads; i++)
                fast.GetLeaderboardAsync(tickets[0], new LeaderboardRequest { StatisticName = LeaderboardStatistics.MonthlyRed, MaxResultsCount = 10 }).GetAwaiter().GetResult();
            Console.WriteLine($"backend: top ten of the month: {clock.Elapsed.TotalMilliseconds * 1000 / reads:F0} µs");
            return 0;
        }
        finally
        {
            // Pooled connections can keep the database file open after the store is disposed,
            // which would make the delete fail on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}

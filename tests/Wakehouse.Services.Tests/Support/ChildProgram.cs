using System.Globalization;
using Wakehouse.Backend;
using Wakehouse.Backend.Storage;
using Wakehouse.Backend.Wire;
using Wakehouse.Game.Platform;

namespace Wakehouse.Services.Tests;

/// <summary>
/// The test assembly as a program: "post-until-killed DB" registers a few accounts and posts ever faster
/// times from several threads, printing one line per post once the backend has acknowledged it, until killed.
/// </summary>
public static class ChildProgram
{
    public const string PostUntilKilled = "post-until-killed";
    public const int Accounts = 4;

    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != PostUntilKilled) return 2;
        using var store = SqlBackendStore.OpenSqlite(args[1]);
        var service = new GameBackendService(store, BackendTitle.Default, null, new BackendOptions { PasswordIterations = 1 });
        var output = Console.Out;
        var tickets = new string[Accounts];
        for (int i = 0; i < Accounts; i++)
        {
            var r = service.Register(new RegisterUserRequest
            {
                TitleId = BackendTitle.DefaultTitleId,
                UserName = "Crash_" + i,
                DisplayName = "Crash " + i,
                Password = "ChildPassword123",
            });
            tickets[i] = r.SessionTicket;
            lock (output) output.WriteLine($"account {i} {r.PlayerId}");
        }
        lock (output) output.Flush();

        var threads = new Thread[Accounts];
        for (int i = 0; i < Accounts; i++)
        {
            int account = i;
            threads[i] = new Thread(() =>
            {
                // Each post is faster than the last, so every acknowledged one is that player's best when it lands.
                for (int value = 1_000_000; value > 0; value--)
                {
                    service.UpdatePlayerStatistics(tickets[account], new StatisticsUpdateRequest
                    {
                        Statistics =
                        [
                            new StatisticUpdate { StatisticName = LeaderboardStatistics.MonthlyRed, Value = value },
                            new StatisticUpdate { StatisticName = LeaderboardStatistics.DailyRed, Value = value },
                        ],
                    });
                    lock (output)
                    {
                        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ack {account} {value}"));
                        output.Flush();
                    }
                }
            });
            threads[i].Start();
        }
        foreach (var t in threads) t.Join();
        return 0;
    }
}

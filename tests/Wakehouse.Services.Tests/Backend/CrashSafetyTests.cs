/*
 * Checks that posts which a child process has acknowledged are still in the SQLite database after
 * that process is killed. The test starts ChildProgram from its own assembly as a separate dotnet
 * process, reads its output until enough posts are acknowledged, and kills it. It then opens the
 * database file directly and compares each account's stored best with the last value acknowledged
 * for it.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Wakehouse.Backend;
using Wakehouse.Backend.Wire;

namespace Wakehouse.Services.Tests;

public sealed class CrashSafetyTests : IDisposable
{
    private const int AcksBeforeKill = 400;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "wakehouse-crash-" + Guid.NewGuid().ToString("N"));

    public CrashSafetyTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // Pooled connections keep the database file open, which would stop the delete on Windows.
        // A folder that still cannot be deleted does not fail the test.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_process_killed_in_the_middle_of_posting_loses_no_acknowledged_post()
    {
        string db = Path.Combine(folder, EmbeddedOnline.DatabaseFileName);
        var players = new Dictionary<int, string>();
        var lowestAck = new Dictionary<int, int>();

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(ChildProgram).Assembly.Location);
        start.ArgumentList.Add(ChildProgram.PostUntilKilled);
        start.ArgumentList.Add(db);
        using (var child = Process.Start(start)!)
        {
            // The error output is redirected, so it has to be drained: a full pipe would block the
            // child. The text itself is dropped.
            child.ErrorDataReceived += (_, _) => { };
            child.BeginErrorReadLine();
            int acks = 0;
            var clock = Stopwatch.StartNew();
            while (acks < AcksBeforeKill && clock.Elapsed < TimeSpan.FromSeconds(120))
            {
                var line = child.StandardOutput.ReadLine();
                if (line == null) break;
                var parts = line.Split(' ');
                // Both kinds of line carry the account number second: "account 3 X" gives account
                // 3 the player id X, and "ack 3 90" says that its post of 90 was acknowledged. A
                // later ack replaces the earlier one.
                int account = int.Parse(parts[1], CultureInfo.InvariantCulture);
                if (parts[0] == "account") players[account] = parts[2];
                else if (parts[0] == "ack")
                {
                    lowestAck[account] = int.Parse(parts[2], CultureInfo.InvariantCulture);
                    acks++;
                }
            }
            // Kill gives the child no chance to close its database. Waiting for the exit makes
            // sure it no longer holds or writes the file when the checks begin.
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            Assert.True(acks >= AcksBeforeKill, $"the child acknowledged only {acks} posts");
        }

        using var check = new SqliteConnection($"Data Source={db}");
        check.Open();
        using (var integrity = check.CreateCommand())
        {
            integrity.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", integrity.ExecuteScalar());
        }
        // Any period: a post made just past midnight belongs to the new day, and is lower still.
        using var best = check.CreateCommand();
        best.CommandText = "SELECT MIN(value) FROM statistic_bests WHERE statistic = $stat AND player_id = $id";
        var stat = best.Parameters.Add("$stat", SqliteType.Text);
        var id = best.Parameters.Add("$id", SqliteType.Text);
        foreach (var (account, lowest) in lowestAck)
        {
            // the two statistics the child posts
            foreach (var statistic in new[] { LeaderboardStatistics.MonthlyRed, LeaderboardStatistics.DailyRed })
            {
                stat.Value = statistic;
                id.Value = players[account];
                var kept = best.ExecuteScalar();
                // MIN over no rows is NULL, which does not arrive as a long, so this fails when an
                // account's posts are missing altogether.
                Assert.IsType<long>(kept);
                // Lower is allowed: the child may have stored a better time whose acknowledgement
                // was not read before the kill.
                Assert.True((long)kept <= lowest, $"{statistic} of account {account} is {kept}, but {lowest} was acknowledged");
            }
        }
        Assert.Equal(ChildProgram.Accounts, players.Count);
    }
}

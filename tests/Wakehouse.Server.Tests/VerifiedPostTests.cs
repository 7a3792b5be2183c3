/*
 * Posts times to a live server and checks which it keeps, which it refuses and when it turns one
 * away for load. The usual path is that Player starts a verifying server and registers an account,
 * the test posts a time with or without a run file, and the board then shows whether anything was
 * stored. The runs come from RecordedRuns, whose single recorded win is posted as it is or altered
 * into a forgery. Tests that need a certain verifier behaviour pass in a verifier of their own or
 * call one directly.
 */
using System.Net;
using Wakehouse.Backend.Runs;
using Wakehouse.Backend.Wire;

namespace Wakehouse.Server.Tests;

/// <summary>A shared server keeps a posted time only when the run file it came with plays back to it.</summary>
public class VerifiedPostTests
{
    /// <summary>
    /// Registration also opens a session, so its answer supplies the ticket and no login is needed.
    /// The caller owns the returned server and must dispose it.
    /// </summary>
    private static async Task<(LiveServer Server, string Ticket)> Player(bool verified = true)
    {
        var live = await LiveServer.StartAsync(verified: verified);
        var registered = await live.Register("runner");
        Assert.Equal(HttpStatusCode.OK, registered.Status);
        return (live, registered.Json.GetProperty("sessionTicket").GetString()!);
    }

    /// <summary>
    /// An error answer cannot pass for an empty board: without a "leaderboard" property GetProperty
    /// throws.
    /// </summary>
    private static async Task AssertBoardEmpty(LiveServer live, string ticket)
    {
        var board = await live.Board(ticket);
        Assert.Equal(0, board.Json.GetProperty("leaderboard").GetArrayLength());
    }

    [Fact]
    public async Task A_won_run_posted_with_its_own_time_stands()
    {
        var (live, ticket) = await Player();
        await using var _ = live;
        // The posted time is the run's own EscapeSeconds, so the claim in the request, the claim
        // in the file and the playback should all agree.
        var run = RecordedRuns.Red;

        var posted = await live.PostTime(ticket, run.EscapeSeconds, RecordedRuns.RedBytes);

        Assert.True(posted.Status == HttpStatusCode.OK, posted.Text);
        var rows = (await live.Board(ticket)).Json.GetProperty("leaderboard");
        Assert.Equal(run.EscapeSeconds, rows[0].GetProperty("statValue").GetInt32());

        // the best's run is kept, and any logged-in player may watch it
        string watcher = (await live.Register("watcher")).Json.GetProperty("sessionTicket").GetString()!;
        // The player id is taken from the board row, as Player hands back only the ticket. The
        // request is made with the second account's ticket to show that the run is not reserved
        // for its owner.
        var kept = await live.Post(BackendRoutes.BestRun, new { statisticName = LeaderboardStatistics.MonthlyRed, playerId = rows[0].GetProperty("playerId").GetString() }, watcher);
        Assert.True(kept.Status == HttpStatusCode.OK, kept.Text);
        Assert.Equal(RecordedRuns.RedBytes, Convert.FromBase64String(kept.Json.GetProperty("run").GetString()!));
        Assert.Equal(run.EscapeSeconds, kept.Json.GetProperty("statValue").GetInt32());

        // An id that no account holds gets the same "run not kept" answer as a missing run, with a
        // 404.
        var nobody = await live.Post(BackendRoutes.BestRun, new { statisticName = LeaderboardStatistics.MonthlyRed, playerId = "0000" }, watcher);
        Assert.Equal(HttpStatusCode.NotFound, nobody.Status);
        Assert.Equal(nameof(BackendErrorCode.RunNotKept), nobody.Code);
        // the month's boards on the web mark the time as verified and its run as kept
        var month = live.Now.ToString("yyyy-MM", System.Globalization.CultureInfo.InvariantCulture);
        // The month in the page's name comes from the server's movable clock, not the machine's,
        // so it matches the period the time was filed under.
        using var page = await live.Http.GetAsync(new Uri(live.Address, $"board/{month}.json"));
        using var boards = System.Text.Json.JsonDocument.Parse(await page.Content.ReadAsStringAsync());
        // Boards without rows are passed over, and First throws if none has a row.
        var red = boards.RootElement.GetProperty("boards").EnumerateArray().First(b => b.GetProperty("rows").GetArrayLength() > 0).GetProperty("rows")[0];
        Assert.True(red.GetProperty("verified").GetBoolean() && red.GetProperty("runKept").GetBoolean(), red.ToString());

        // The same request without a ticket, so the 401 can only be due to the missing login.
        var anonymous = await live.Post(BackendRoutes.BestRun, new { statisticName = LeaderboardStatistics.MonthlyRed, playerId = rows[0].GetProperty("playerId").GetString() });
        Assert.Equal(HttpStatusCode.Unauthorized, anonymous.Status);
    }

    /// <summary>
    /// Each name must match an arm of the switch in the test below; a name without one ends in an
    /// ArgumentException.
    /// </summary>
    public static TheoryData<string, string> Forgeries => new()
    {
        { "one second, no run file", nameof(BackendErrorCode.RunNotVerified) },
        { "one second with the run of a slower escape", nameof(BackendErrorCode.RunNotVerified) },
        { "the run's own claim edited to one second", nameof(BackendErrorCode.RunNotVerified) },
        { "the run with another seed", nameof(BackendErrorCode.RunNotVerified) },
        { "the run cut short", nameof(BackendErrorCode.RunNotVerified) },
        { "a bit of the run flipped", nameof(BackendErrorCode.RunNotVerified) },
        { "the run of another game version", nameof(BackendErrorCode.RunOfAnotherVersion) },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public async Task A_forged_or_damaged_post_is_refused_with_its_code_and_nothing_is_stored(string forgery, string code)
    {
        var (live, ticket) = await Player();
        await using var _ = live;
        var bytes = RecordedRuns.RedBytes;
        // A lie can sit in the posted value, in the file's own claim or in what the file plays.
        // With the edited claim both the post and the file say 1, so comparing them finds nothing
        // and only playback can tell. Forged changes a parsed run and writes it out again, whereas
        // the cut and the flip damage the raw bytes.
        var answer = forgery switch
        {
            "one second, no run file" => await live.PostTime(ticket, 1),
            "one second with the run of a slower escape" => await live.PostTime(ticket, 1, bytes),
            "the run's own claim edited to one second" => await live.PostTime(ticket, 1, RecordedRuns.Forged(r => r.EscapeSeconds = 1)),
            "the run with another seed" => await live.PostTime(ticket, RecordedRuns.Red.EscapeSeconds, RecordedRuns.Forged(r => r.Seed++)),
            "the run cut short" => await live.PostTime(ticket, RecordedRuns.Red.EscapeSeconds, bytes[..(bytes.Length / 2)]),
            "a bit of the run flipped" => await live.PostTime(ticket, RecordedRuns.Red.EscapeSeconds, Flip(bytes, bytes.Length / 3)),
            "the run of another game version" => await live.PostTime(ticket, RecordedRuns.Red.EscapeSeconds, RecordedRuns.Forged(r => r.GameVersion = "0.0.1")),
            _ => throw new ArgumentException(forgery),
        };

        // Either status is accepted because the error code checked next tells the refusals apart.
        Assert.True(answer.Status is HttpStatusCode.UnprocessableEntity or HttpStatusCode.Conflict, $"{forgery}: {answer.Status} {answer.Text}");
        Assert.Equal(code, answer.Json.GetProperty("code").GetString());
        // A refusal alone is not enough: the board must also show that the time was not stored
        // before the check failed.
        await AssertBoardEmpty(live, ticket);
    }

    [Fact]
    public async Task A_server_without_a_verifier_keeps_no_time()
    {
        var live = await LiveServer.StartAsync(verifier: new NoRunVerifier());
        await using var _ = live;
        string ticket = (await live.Register("runner")).Json.GetProperty("sessionTicket").GetString()!;

        // The run is genuine and posted with its true time, so the refusal comes from the verifier
        // and not from the run.
        var answer = await live.PostTime(ticket, RecordedRuns.Red.EscapeSeconds, RecordedRuns.RedBytes);

        Assert.Equal(HttpStatusCode.UnprocessableEntity, answer.Status);
        await AssertBoardEmpty(live, ticket);
    }

    [Fact]
    public async Task A_post_carries_a_run_file_past_the_other_routes_limit_but_no_further()
    {
        var (live, ticket) = await Player();
        await using var _ = live;
        // Already 1024 bytes over the limit as raw bytes, and Base64 makes it a third longer in
        // the request.
        var big = new byte[BackendRoutes.MaxRunBytes + 1024];

        var tooLarge = await live.PostTime(ticket, 100, big);
        // 64 KiB of zeros is 87,384 characters in Base64. The 422 shows that this body got past
        // the size limit and failed as a run, while the leaderboard route below answers 413 to a
        // mere 20 KiB of padding.
        var runSized = await live.PostTime(ticket, 100, new byte[64 * 1024]);
        var boardWithPadding = await live.PostText(BackendRoutes.Leaderboard, "{\"statisticName\":\"x\",\"pad\":\"" + new string('a', 20 * 1024) + "\"}", ticket);

        Assert.True(tooLarge.Status is HttpStatusCode.RequestEntityTooLarge or HttpStatusCode.UnprocessableEntity, tooLarge.Text);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, runSized.Status);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, boardWithPadding.Status);
    }

    [Fact]
    public async Task When_the_checks_are_full_a_post_is_answered_503_with_retry_after()
    {
        // a verifier that takes its time, one at a time and none waiting
        using var slow = new ProcessRunVerifier("/bin/sh", ["-c", "sleep 3; echo '{\"verdict\":\"not-verified\"}'", "sh"], new RunVerifierLimits { Parallel = 1, Queue = 0 });
        var live = await LiveServer.StartAsync(verifier: slow);
        await using var _ = live;
        string ticket = (await live.Register("runner")).Json.GetProperty("sessionTicket").GetString()!;

        // Left unawaited so that it occupies the single slot. The loop waits until it has been
        // admitted; otherwise the second post could get the slot first. The second must then
        // arrive within the script's three seconds of sleep.
        var first = live.PostTime(ticket, 100, RecordedRuns.RedBytes);
        while (slow.Admitted == 0) await Task.Delay(10);
        var second = await live.PostTime(ticket, 100, RecordedRuns.RedBytes);

        Assert.Equal(HttpStatusCode.ServiceUnavailable, second.Status);
        Assert.True(second.Headers.RetryAfter?.Delta > TimeSpan.Zero, second.Text);
        // The admitted post is still answered in its own right: the script's verdict is
        // "not-verified", hence 422.
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await first).Status);
    }

    [Fact]
    public async Task A_check_that_runs_past_its_limit_is_killed_and_the_run_not_verified()
    {
        // The script would sleep for 60 seconds against a limit of one, so an answer can only come
        // from the timeout. No server is involved.
        using var stalling = new ProcessRunVerifier("/bin/sh", ["-c", "sleep 60", "sh"], new RunVerifierLimits { Timeout = TimeSpan.FromSeconds(1) });

        var check = await stalling.CheckAsync(RecordedRuns.RedBytes);

        Assert.Equal(RunCheckVerdict.NotVerified, check.Verdict);
        Assert.Contains("longer than", check.Message);
    }

    /// <summary>
    /// Works on a copy, so the caller's array stays intact. XOR with 0x10 inverts exactly one bit,
    /// so the byte is sure to change: 0x41 becomes 0x51.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x10;
        return copy;
    }
}

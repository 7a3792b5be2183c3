/*
 * Checks the boards' site over HTTP: its headers, its refusal of bad months, its JSON and HTML,
 * its caching, tags and languages. All but the language table at the end start a BoardServer of
 * their own at a fixed moment, post times with Escape and ask with Get. They steer the server
 * through Store, whose marks, names, failure switch and read counter they use directly, and
 * through Now, the clock they move so that boards in memory run out without waiting. What a test
 * wants shown must be in the store before the month is first asked for, since the boards are then
 * served from memory for a while.
 */
using System.Net;
using Wakehouse.Backend.Wire;
using Wakehouse.Server.Web;

namespace Wakehouse.Server.Tests;

/// <summary>The boards' page and JSON as any visitor's client sees them over HTTP.</summary>
public sealed class BoardSiteTests
{
    private static readonly DateTime December = new(2026, 12, 3, 20, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Asks for each kind of answer in the table, from 200 to 405, and holds them all to the same
    /// headers. The front page is fetched ahead for its ETag, which the third row sends back to
    /// bring about a 304.
    /// </summary>
    [Fact]
    public async Task Every_answer_of_the_site_runs_no_script_sniffs_nothing_sends_no_referrer_and_sets_no_cookie()
    {
        await using var site = await BoardServer.StartAsync(December);
        await site.Escape("Night_Owl", "Night Owl", LeaderboardStatistics.MonthlyRed, 125);
        var page = await site.Get("/");

        (string Path, HttpMethod Method, string? IfNoneMatch, HttpStatusCode Status)[] asked =
        [
            ("/", HttpMethod.Get, null, HttpStatusCode.OK),
            ("/", HttpMethod.Head, null, HttpStatusCode.OK),
            ("/", HttpMethod.Get, page.Header("ETag"), HttpStatusCode.NotModified),
            ("/board/2026-12", HttpMethod.Get, null, HttpStatusCode.OK),
            ("/board/2026-11", HttpMethod.Get, null, HttpStatusCode.OK),
            ("/board/2026-12.json", HttpMethod.Get, null, HttpStatusCode.OK),
            ("/board/2026-12.json", HttpMethod.Head, null, HttpStatusCode.OK),
            ("/board.css", HttpMethod.Get, null, HttpStatusCode.OK),
            ("/favicon.svg", HttpMethod.Get, null, HttpStatusCode.OK),
            ("/board/2026-13", HttpMethod.Get, null, HttpStatusCode.BadRequest),
            ("/board/nope.json", HttpMethod.Get, null, HttpStatusCode.BadRequest),
            ("/board/2027-01", HttpMethod.Get, null, HttpStatusCode.NotFound),
            ("/", HttpMethod.Post, null, HttpStatusCode.MethodNotAllowed),
            ("/board/2026-12", HttpMethod.Put, null, HttpStatusCode.MethodNotAllowed),
            ("/board/2026-12.json", HttpMethod.Delete, null, HttpStatusCode.MethodNotAllowed),
            ("/board.css", HttpMethod.Patch, null, HttpStatusCode.MethodNotAllowed),
            ("/", HttpMethod.Options, null, HttpStatusCode.MethodNotAllowed),
        ];
        foreach (var (path, method, ifNoneMatch, status) in asked)
        {
            var answer = await site.Get(path, ifNoneMatch: ifNoneMatch, method: method);
            string what = $"{method} {path}";
            Assert.True(status == answer.Status, $"{what}: {answer.Status}");
            Assert.Equal(BoardSite.ContentSecurityPolicy, answer.Header("Content-Security-Policy"));
            Assert.Equal("nosniff", answer.Header("X-Content-Type-Options"));
            Assert.Equal("no-referrer", answer.Header("Referrer-Policy"));
            Assert.Null(answer.Header("Set-Cookie"));
            if (status == HttpStatusCode.MethodNotAllowed) Assert.Equal("GET, HEAD", answer.Header("Allow"));
            // HTTP gives neither a HEAD answer nor a 304 a body.
            if (method == HttpMethod.Head || status == HttpStatusCode.NotModified) Assert.Equal("", answer.Text);
            // A page or its confirmation may be kept by a cache; a refusal must not be, or a month
            // that is 404 today would still seem missing after it has begun.
            if (status is HttpStatusCode.OK or HttpStatusCode.NotModified) Assert.StartsWith("public, max-age=", answer.Header("Cache-Control"));
            else Assert.Equal("no-store", answer.Header("Cache-Control"));
        }
        Assert.DoesNotContain("unsafe", BoardSite.ContentSecurityPolicy);
    }

    [Theory]
    [InlineData("2026-13")]
    [InlineData("2026-00")]
    [InlineData("26-12")]
    [InlineData("2026-1")]
    [InlineData("2026-012")]
    [InlineData("0000-05")]
    [InlineData("2026-12-01")]
    [InlineData("2026_12")]
    [InlineData("\uff12\uff10\uff12\uff16-12")]
    [InlineData("+2026-12")]
    [InlineData("2026-12.JSON")]
    [InlineData("2026-12.html")]
    [InlineData("<script>alert(1)<")]
    public async Task A_month_that_is_not_a_month_is_refused_with_400_and_not_echoed(string month)
    {
        await using var site = await BoardServer.StartAsync(December);
        // Escaping sends angle brackets or a plus sign as part of the one path segment. With the
        // suffix added, 2026-12.JSON is also asked for as 2026-12.JSON.json.
        foreach (var path in new[] { "/board/" + Uri.EscapeDataString(month), "/board/" + Uri.EscapeDataString(month) + ".json" })
        {
            var answer = await site.Get(path);
            Assert.Equal(HttpStatusCode.BadRequest, answer.Status);
            Assert.DoesNotContain("alert", answer.Text);
        }
        // The month is refused before the store is asked, so a bad address costs no read.
        Assert.Equal(0, site.Store.BoardReads);
    }

    [Fact]
    public async Task The_json_holds_the_same_boards_as_the_page_with_times_in_seconds_and_as_the_game_writes_them()
    {
        await using var site = await BoardServer.StartAsync(December);
        string owl = await site.Escape("Night_Owl", "Night Owl", LeaderboardStatistics.MonthlyRed, 125, December);
        await site.Escape("Slow_Coach", "Slow Coach", LeaderboardStatistics.MonthlyRed, 93_784, December.AddDays(5));
        await site.Escape("Night_Owl", "Night Owl", LeaderboardStatistics.MonthlyYellow, 400, December.AddDays(7));
        // posted to last month's board, and to the day's, which the page does not show
        await site.Escape("Early_Bird", "Early Bird", LeaderboardStatistics.MonthlyRed, 60, December.AddMonths(-1));
        // At 60 and 50 seconds Early_Bird would head the red board if either post leaked into
        // December's.
        await site.Escape("Early_Bird", "Early Bird", LeaderboardStatistics.DailyRed, 50, December.AddDays(8));
        site.Store.Verified.Add(owl);
        site.Store.RunKept.Add(owl);

        var answer = await site.Get("/board/2026-12.json");
        Assert.Equal(BoardSite.JsonType, answer.Header("Content-Type"));
        Assert.Equal("*", answer.Header("Access-Control-Allow-Origin"));
        var json = answer.Json;
        Assert.Equal(("2026-12", true, "/board/2026-11.json"),
            (json.GetProperty("month").GetString(), json.GetProperty("current").GetBoolean(), json.GetProperty("previous").GetString()));
        var boards = json.GetProperty("boards").EnumerateArray().ToArray();
        Assert.Equal(["red", "yellow"], boards.Select(b => b.GetProperty("door").GetString()));
        Assert.Equal([LeaderboardStatistics.MonthlyRed, LeaderboardStatistics.MonthlyYellow], boards.Select(b => b.GetProperty("statistic").GetString()));
        var rows = boards.Select(b => b.GetProperty("rows").EnumerateArray().Select(r => (
            r.GetProperty("rank").GetInt32(), r.GetProperty("displayName").GetString(), r.GetProperty("seconds").GetInt32(), r.GetProperty("time").GetString(),
            r.GetProperty("day").GetString(), r.GetProperty("verified").GetBoolean(), r.GetProperty("runKept").GetBoolean())).ToArray()).ToArray();
        // The day is the date of the escape: five days after 3 December is the 8th. 93,784 s is 26
        // h, 3 min and 4 s, and the hours are not wrapped at 24.
        Assert.Equal([(1, "Night Owl", 125, "00:02:05", "2026-12-03", true, true), (2, "Slow Coach", 93_784, "26:03:04", "2026-12-08", false, false)], rows[0]);
        // The marks go with the player id, so the id returned for the red time marks the yellow
        // row as well.
        Assert.Equal([(1, "Night Owl", 400, "00:06:40", "2026-12-10", true, true)], rows[1]);

        var november = (await site.Get("/board/2026-11.json")).Json;
        Assert.False(november.GetProperty("current").GetBoolean());
        Assert.Equal("Early Bird", november.GetProperty("boards")[0].GetProperty("rows")[0].GetProperty("displayName").GetString());
    }

    [Fact]
    public async Task The_page_marks_verified_times_and_kept_runs_and_shows_a_name_the_rules_refuse_as_nameless()
    {
        await using var site = await BoardServer.StartAsync(December);
        string owl = await site.Escape("Night_Owl", "Night Owl", LeaderboardStatistics.MonthlyRed, 125);
        string lark = await site.Escape("Lark", "Lark", LeaderboardStatistics.MonthlyRed, 130);
        string turned = await site.Escape("Turned", "Turned", LeaderboardStatistics.MonthlyRed, 140);
        // The three rows rank by 125, 130 and 140 s and cover three cases: verified with a kept
        // run, verified only, and unmarked.
        site.Store.Verified.Add(owl);
        site.Store.Verified.Add(lark);
        site.Store.RunKept.Add(owl);
        // a name kept from before the rules, whose override would turn the rest of its row around
        site.Store.StoredNames[turned] = "evil\u202Egnp.exe";

        string page = (await site.Get("/")).Text;
        // Cuts the page at each row start and keeps the pieces with a rank cell, which drops the
        // text before the first row and any header row. Each piece ends at its closing tag, so
        // that text after the table cannot affect the checks on the last row.
        string[] rows = [.. page.Split("<tr>").Where(r => r.Contains("<td class=\"rank\">", StringComparison.Ordinal)).Select(r => r[..r.IndexOf("</tr>", StringComparison.Ordinal)])];
        Assert.Equal(3, rows.Length);
        Assert.Contains("Night Owl", rows[0]);
        Assert.Contains("<span class=\"watch\">watch in the game</span>", rows[0]);
        Assert.Contains("<span title=\"Verified by playback\">\u2713</span>", rows[0]);
        Assert.Contains("\u2713", rows[1]);
        Assert.DoesNotContain("watch", rows[1]);
        Assert.DoesNotContain("\u2713", rows[2]);
        Assert.Contains("a nameless player", rows[2]);
        // Looked for in the whole page, not just in the row: one override character left anywhere
        // would reorder the text after it.
        Assert.DoesNotContain("\u202E", page, StringComparison.Ordinal);

        var json = (await site.Get("/board/2026-12.json")).Json;
        Assert.Equal(System.Text.Json.JsonValueKind.Null, json.GetProperty("boards")[0].GetProperty("rows")[2].GetProperty("displayName").ValueKind);
    }

    [Fact]
    public async Task The_boards_are_read_from_the_store_once_every_few_seconds_and_served_from_memory_in_between()
    {
        await using var site = await BoardServer.StartAsync(December);
        await site.Escape("Night_Owl", "Night Owl", LeaderboardStatistics.MonthlyRed, 300);

        var first = await site.Get("/");
        // One request may cost several store reads, so the count after the first is the unit for
        // the later comparisons. It must be above zero, or they would hold for a store that was
        // never read.
        int reads = site.Store.BoardReads;
        Assert.True(reads > 0);
        // many at once, in every language, as JSON and by HEAD: no further reads
        await Task.WhenAll(Enumerable.Range(0, 40).Select(i => site.Get(i % 4 == 0 ? "/board/2026-12.json" : "/board/2026-12", language: BoardTexts.All[i % 4].Code,
            method: i % 5 == 0 ? HttpMethod.Head : HttpMethod.Get)));
        // Of those 40 requests ten were for JSON and thirty for the page, eight of them all by
        // HEAD, and none may add a read: every form is made from the same boards in memory.
        Assert.Equal(reads, site.Store.BoardReads);

        await site.Escape("Early_Bird", "Early Bird", LeaderboardStatistics.MonthlyRed, 200);
        var still = await site.Get("/");
        Assert.Equal(first.Header("ETag"), still.Header("ETag"));
        Assert.DoesNotContain("Early Bird", still.Text);

        // Moving the clock by exactly the keeping time is enough to make the boards due.
        site.Now += BoardCache.CurrentMonthFor;
        var fresh = await site.Get("/");
        Assert.Contains("Early Bird", fresh.Text);
        Assert.NotEqual(first.Header("ETag"), fresh.Header("ETag"));
        Assert.Equal(2 * reads, site.Store.BoardReads);
        Assert.Equal("public, max-age=5", fresh.Header("Cache-Control"));

        // a month that is over is kept for longer: nothing can be posted to it any more
        var november = await site.Get("/board/2026-11");
        site.Now += BoardCache.CurrentMonthFor;
        await site.Get("/board/2026-11");
        // One round of reads each for the first December boards, their renewal and November; had
        // November run out after the same step, this would be four rounds.
        Assert.Equal(3 * reads, site.Store.BoardReads);
        Assert.Equal("public, max-age=300", november.Header("Cache-Control"));
    }

    [Fact]
    public async Task An_unchanged_page_is_answered_304_by_its_tag_and_each_language_has_its_own()
    {
        await using var site = await BoardServer.StartAsync(December);
        await site.Escape("Night_Owl", "Night Owl", LeaderboardStatistics.MonthlyRed, 300);

        var english = await site.Get("/");
        var german = await site.Get("/", language: "de-AT, en;q=0.5");
        Assert.Equal(("en", "de"), (english.Header("Content-Language"), german.Header("Content-Language")));
        Assert.Equal("Accept-Language", english.Header("Vary"));
        Assert.NotEqual(english.Header("ETag"), german.Header("ETag"));
        Assert.Contains("<html lang=\"de\">", german.Text);
        Assert.Contains("Die rote Tür", german.Text);

        // a rebuild that finds the same rows gives the same tag
        site.Now += BoardCache.CurrentMonthFor;
        Assert.Equal(HttpStatusCode.NotModified, (await site.Get("/", ifNoneMatch: english.Header("ETag"))).Status);
        // If-None-Match may hold a list and weak tags; one match is enough, and the W/ prefix is
        // ignored in the comparison.
        Assert.Equal(HttpStatusCode.NotModified, (await site.Get("/", ifNoneMatch: "\"other\", W/" + english.Header("ETag"))).Status);
        Assert.Equal(HttpStatusCode.OK, (await site.Get("/", language: "de", ifNoneMatch: english.Header("ETag"))).Status);
        var json = await site.Get("/board/2026-12.json");
        var notModified = await site.Get("/board/2026-12.json", ifNoneMatch: json.Header("ETag"));
        Assert.Equal((HttpStatusCode.NotModified, json.Header("ETag"), "public, max-age=5"), (notModified.Status, notModified.Header("ETag"), notModified.Header("Cache-Control")));
    }

    [Fact]
    public async Task A_month_turning_over_moves_the_front_page_to_the_new_month()
    {
        // One minute before the year ends in UTC; the clock then jumps to one second into January,
        // which tests month and year turning together.
        await using var site = await BoardServer.StartAsync(new DateTime(2026, 12, 31, 23, 59, 0, DateTimeKind.Utc));
        await site.Escape("Night_Owl", "Night Owl", LeaderboardStatistics.MonthlyRed, 300);
        Assert.Contains("Night Owl", (await site.Get("/")).Text);

        site.Now = new DateTime(2027, 1, 1, 0, 0, 1, DateTimeKind.Utc);
        var january = await site.Get("/");
        Assert.Contains("<time datetime=\"2027-01\">January 2027</time>", january.Text);
        Assert.DoesNotContain("Night Owl", january.Text);
        var december = await site.Get("/board/2026-12");
        Assert.Contains("Night Owl", december.Text);
        Assert.Contains("<a rel=\"next\" href=\"/board/2027-01\">", december.Text);
        Assert.Contains("Nobody escaped this way that month.", december.Text);
    }

    [Fact]
    public async Task A_store_that_fails_serves_the_boards_read_before_and_with_none_a_503_page()
    {
        await using var site = await BoardServer.StartAsync(December);
        await site.Escape("Night_Owl", "Night Owl", LeaderboardStatistics.MonthlyRed, 300);
        Assert.Equal(HttpStatusCode.OK, (await site.Get("/")).Status);

        site.Store.BoardsFail = true;
        // The boards held must run out first, otherwise the page would come from memory and never
        // meet the failing store.
        site.Now += BoardCache.CurrentMonthFor;
        var stale = await site.Get("/");
        Assert.Equal(HttpStatusCode.OK, stale.Status);
        Assert.Contains("Night Owl", stale.Text);
        int reads = site.Store.BoardReads;
        // not asked again until the boards' time is up once more
        await site.Get("/");
        // The failed attempt restarts the waiting time as well, so a failing store is not asked
        // again on each visit.
        Assert.Equal(reads, site.Store.BoardReads);

        // October was never read, so there are no older boards to fall back on.
        var never = await site.Get("/board/2026-10", language: "fr");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, never.Status);
        Assert.Equal(BoardSite.HtmlType, never.Header("Content-Type"));
        Assert.Contains("Les classements ne peuvent pas être lus", never.Text);
        Assert.Equal(BoardSite.ContentSecurityPolicy, never.Header("Content-Security-Policy"));
        Assert.Contains(site.Live.Log.Lines, l => l.Contains("The boards of 2026-10 could not be read", StringComparison.Ordinal));
        var json = await site.Get("/board/2026-10.json");
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "ServiceUnavailable"), (json.Status, json.Json.GetProperty("code").GetString()));
    }

    /// <summary>
    /// Some rows worked through: fr-CH counts as fr; ja is not offered, so es at 0.8 beats de at
    /// 0.3; q=0 rules a language out, leaving fr at 0.1; q=2 and q=abc are invalid and drop their
    /// entries, so es wins at 0.2; de and fr, both at 0.5, give de. With nothing usable the answer
    /// is en.
    /// </summary>
    [Theory]
    [InlineData(null, "en")]
    [InlineData("", "en")]
    [InlineData("fr-CH, fr;q=0.9, en;q=0.8, de;q=0.7, *;q=0.5", "fr")]
    [InlineData("ja, de;q=0.3, es;q=0.8", "es")]
    [InlineData("pt-BR, pt;q=0.9", "en")]
    [InlineData("de;q=0, fr;q=0.1", "fr")]
    [InlineData("de;q=0", "en")]
    [InlineData("ES", "es")]
    [InlineData("de;q=0.5, fr;q=0.5", "de")]
    [InlineData("de;q=2, fr;q=abc, es;q=0.2", "es")]
    [InlineData(";;,,q=1,-", "en")]
    public void The_page_is_in_the_language_the_visitor_ranks_highest_of_the_four(string? header, string expected) =>
        Assert.Equal(expected, BoardTexts.For(header).Code);
}

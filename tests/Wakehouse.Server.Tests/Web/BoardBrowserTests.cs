/*
 * Opens the boards' page in Chromium against a local server and compares it with a fixed table of
 * players whose names include markup, right-to-left text and a very wide word. The Filled fixture
 * starts the server and the browser once, posts the table's escapes and marks some players. A test
 * gets a Visitor from Visit, a tab whose event handlers are attached before Open navigates, so
 * whatever a name sets off during loading is recorded. The tests then read the tables with Rows
 * and call AssertNothingRan both after loading and at the end.
 */
using PuppeteerSharp;
using StbImageSharp;
using Wakehouse.Backend.Wire;
using Xunit.Abstractions;

namespace Wakehouse.Server.Tests;

/// <summary>
/// The boards' page in a real browser, at a phone's width and a desktop's, over a server filled with names
/// of every kind: what a visitor sees, row by row, and that no name ever runs as a script.
/// </summary>
public sealed class BoardBrowserTests(BoardBrowserTests.Filled filled, ITestOutputHelper output) : IClassFixture<BoardBrowserTests.Filled>
{
    private static readonly DateTime December = new(2026, 12, 3, 20, 0, 0, DateTimeKind.Utc);

    // user name, display name, door, seconds, day of December; the red board's order is the table's
    private static readonly (string User, string Name, string Statistic, int Seconds, int Day)[] Escapes =
    [
        ("Night_Owl", "Night Owl", LeaderboardStatistics.MonthlyRed, 125, 3),
        ("Zoe", "Zoë Ångström-Núñez", LeaderboardStatistics.MonthlyRed, 200, 5),
        ("Layla", "ليلى السريعة", LeaderboardStatistics.MonthlyRed, 260, 6),
        ("Scripted", "<script>alert(1)</script>", LeaderboardStatistics.MonthlyRed, 400, 10),
        ("Imaged", "<img src onerror=alert()>", LeaderboardStatistics.MonthlyRed, 500, 11),
        ("Quoted", "\"><svg onload=alert(1)>", LeaderboardStatistics.MonthlyRed, 600, 11),
        ("Unhurried", "Bartholomew the Unhurried", LeaderboardStatistics.MonthlyRed, 3725, 12),
        ("Wide", new string('W', 25), LeaderboardStatistics.MonthlyRed, 93_784, 14),
        ("Scripted", "<script>alert(1)</script>", LeaderboardStatistics.MonthlyYellow, 90, 15),
        ("Zoe", "Zoë Ångström-Núñez", LeaderboardStatistics.MonthlyYellow, 150, 16),
    ];

    /// <summary>
    /// What the red board must show for Escapes, so the two tables change together. Each time is
    /// the seconds written out: 3725 is 1 x 3600 + 2 x 60 + 5, hence 01:02:05, and 93,784 gives
    /// 26:03:04 because the hours run on past a day. The two flags follow the marks that Filled
    /// sets: Night_Owl is verified with a kept run, Zoe is verified only.
    /// </summary>
    private static readonly (string Name, string Time, string Day, bool Verified, bool Watch)[] RedRows =
    [
        ("Night Owl", "00:02:05", "2026-12-03", true, true),
        ("Zoë Ångström-Núñez", "00:03:20", "2026-12-05", true, false),
        ("ليلى السريعة", "00:04:20", "2026-12-06", false, false),
        ("<script>alert(1)</script>", "00:06:40", "2026-12-10", false, false),
        ("<img src onerror=alert()>", "00:08:20", "2026-12-11", false, false),
        ("\"><svg onload=alert(1)>", "00:10:00", "2026-12-11", false, false),
        ("Bartholomew the Unhurried", "01:02:05", "2026-12-12", false, false),
        (new string('W', 25), "26:03:04", "2026-12-14", false, false),
    ];

    [Theory]
    [InlineData("phone", 390, 844, true)]
    [InlineData("desktop", 1280, 800, false)]
    public async Task A_visitor_sees_every_name_as_text_in_order_with_its_time_and_no_script_runs(string screen, int width, int height, bool phone)
    {
        await using var page = await Visit(width, height, phone, bypassPolicy: false);
        await page.Open(filled.Server.Address);
        page.AssertNothingRan();

        var red = await page.Rows("red");
        Assert.Equal(RedRows.Select((r, i) => (i + 1, r.Name, r.Time, r.Day, r.Verified, r.Watch)), red);
        Assert.Equal([(1, "<script>alert(1)</script>", "00:01:30", "2026-12-15", false, false), (2, "Zoë Ångström-Núñez", "00:02:30", "2026-12-16", true, false)],
            await page.Rows("yellow"));
        // Had a name been parsed as markup, its element would be in the document. The count covers
        // the whole page, so the page's own markup must hold none of these elements either.
        Assert.Equal(0, await page.Page.EvaluateExpressionAsync<int>("document.querySelectorAll('script, img, svg, iframe, object').length"));
        // Row index 2 is the Arabic name. Its bdi element must resolve to right-to-left by itself,
        // which keeps the name's direction from spilling into the cells beside it.
        Assert.Equal("rtl", await page.Page.EvaluateExpressionAsync<string>("getComputedStyle(document.querySelectorAll('.red tbody tr')[2].querySelector('bdi')).direction"));

        // the layout: the doors one above the other on a phone, side by side on a desktop, and never wider than the screen
        var layout = await page.Page.EvaluateExpressionAsync<double[]>(
            "(() => { const r = document.querySelector('.board.red').getBoundingClientRect(), y = document.querySelector('.board.yellow').getBoundingClientRect();" +
            " return [document.documentElement.scrollWidth, innerWidth, r.top, r.bottom, y.top]; })()");
        Assert.True(layout[0] <= layout[1], $"{screen}: the page is {layout[0]} px wide in a {layout[1]} px window");
        if (phone) Assert.True(layout[4] >= layout[3], $"{screen}: the yellow door's board starts at {layout[4]}, above the red one's end at {layout[3]}");
        else Assert.Equal(layout[2], layout[4]);

        // the picture: every row of both boards drawn, its name and time in ink on the dark panel, each board under its door's colour
        var png = await page.Page.ScreenshotDataAsync(new ScreenshotOptions { FullPage = true, Type = ScreenshotType.Png });
        string file = Path.Combine(AppContext.BaseDirectory, "screenshots", $"board-{screen}.png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        await File.WriteAllBytesAsync(file, png);
        output.WriteLine($"{screen}: {file}");
        // Decoded to exactly three bytes a pixel, the stride that Pixel counts on.
        var picture = ImageResult.FromMemory(png, ColorComponents.RedGreenBlue);
        // getBoundingClientRect measures from the window; adding the scroll offset gives page
        // coordinates, which match the full-page picture one to one because the device scale
        // factor is 1.
        var cells = await page.Page.EvaluateExpressionAsync<double[][]>(
            "[...document.querySelectorAll('.board tbody tr')].flatMap(r => ['.name', '.time'].map(c => { const b = r.querySelector(c).getBoundingClientRect();" +
            " return [b.left + scrollX, b.top + scrollY, b.right + scrollX, b.bottom + scrollY]; }))");
        // Two cells for each of the eight red and two yellow rows, 20 in all; without this count
        // an empty list would pass the loop below.
        Assert.Equal(2 * (RedRows.Length + 2), cells.Length);
        foreach (var cell in cells)
        {
            // Must come before HasInk, because Pixel relies on its caller to keep the point inside
            // the picture.
            Assert.True(cell[2] <= picture.Width && cell[3] <= picture.Height, $"{screen}: a cell at {string.Join(",", cell)} falls outside the {picture.Width}x{picture.Height} picture");
            Assert.True(HasInk(picture, cell), $"{screen}: nothing is drawn in the cell at {string.Join(",", cell)} of {file}");
        }
        var tops = await page.Page.EvaluateExpressionAsync<double[]>(
            "['.board.red', '.board.yellow'].flatMap(s => { const b = document.querySelector(s).getBoundingClientRect(); return [b.left + scrollX + 20, b.top + scrollY + 1]; })");
        var (r, g, b) = Pixel(picture, tops[0], tops[1]);
        // Judged by proportion rather than by an exact colour: (200,60,50) would pass, since 200
        // is more than twice 60 and above 120.
        Assert.True(r > 2 * g && r > 2 * b && r > 120, $"{screen}: the red door's board is topped with ({r},{g},{b})");
        (r, g, b) = Pixel(picture, tops[2], tops[3]);
        Assert.True(r > 150 && g > 120 && b < g / 2, $"{screen}: the yellow door's board is topped with ({r},{g},{b})");

        page.AssertNothingRan();
    }

    [Fact]
    public async Task Without_its_policy_the_page_still_runs_no_name_as_a_script()
    {
        // The browser told to ignore the policy: what holds now is the escaping alone.
        await using var page = await Visit(1280, 800, phone: false, bypassPolicy: true);
        await page.Open(filled.Server.Address);
        page.AssertNothingRan();
        Assert.Equal(RedRows.Select(r => r.Name), (await page.Rows("red")).Select(r => r.Name));
        Assert.Equal(0, await page.Page.EvaluateExpressionAsync<int>("document.querySelectorAll('script, img, svg').length"));
        page.AssertNothingRan();
    }

    /// <summary>
    /// Opens a tab in the shared browser and hands it to the caller, who must dispose it; that
    /// closes the tab and leaves the browser for the next test. Viewport and policy are set before
    /// any navigation, since the policy bypass takes effect for pages loaded afterwards.
    /// </summary>
    private async Task<Visitor> Visit(int width, int height, bool phone, bool bypassPolicy)
    {
        var page = await filled.Browser.NewPageAsync();
        page.DefaultTimeout = Chromium.PageTimeoutMs;
        page.DefaultNavigationTimeout = Chromium.PageTimeoutMs;
        var visitor = new Visitor(page);
        await page.SetViewportAsync(new ViewPortOptions { Width = width, Height = height, IsMobile = phone, HasTouch = phone, DeviceScaleFactor = 1 });
        if (bypassPolicy) await page.SetBypassCSPAsync(true);
        return visitor;
    }

    /// <summary>Whether the cell holds a pixel much brighter than the dark panel: the ink of its text.</summary>
    private static bool HasInk(ImageResult picture, double[] cell)
    {
        // Rounds the top and left up and stops before the truncated bottom and right, so only
        // pixels wholly inside the cell are looked at: 10.4 to 20.7 scans 11 to 19.
        for (int y = (int)Math.Ceiling(cell[1]); y < (int)cell[3]; y++)
            for (int x = (int)Math.Ceiling(cell[0]); x < (int)cell[2]; x++)
            {
                var (r, g, b) = Pixel(picture, x, y);
                // An average above 140 a channel counts as ink, that is a sum over 420.
                if (r + g + b > 3 * 140) return true;
            }
        return false;
    }

    private static (int R, int G, int B) Pixel(ImageResult picture, double x, double y)
    {
        // Rows lie one after another: in a picture 390 wide, x = 2 and y = 1 start at byte (390 +
        // 2) x 3 = 1176. Fractions are cut off, and the point must lie inside the picture.
        int at = ((int)y * picture.Width + (int)x) * 3;
        return (picture.Data[at], picture.Data[at + 1], picture.Data[at + 2]);
    }

    /// <summary>One tab, with everything the page says to its console, every dialog it opens and every error it throws kept.</summary>
    private sealed class Visitor : IAsyncDisposable
    {
        /// <summary>
        /// Filled by browser event handlers, which may run on another thread than the test, so
        /// every access takes the lock.
        /// </summary>
        private readonly List<string> ran = new();

        public Visitor(IPage page)
        {
            Page = page;
            page.Console += (_, e) => Ran($"console {e.Message.Type}: {e.Message.Text}");
            page.PageError += (_, e) => Ran("error: " + e.Message);
            page.Dialog += async (_, e) =>
            {
                // Recorded before it is dismissed; a dialog left open would hold the page up and
                // the test would wait for its timeout.
                Ran($"dialog {e.Dialog.DialogType}: {e.Dialog.Message}");
                await e.Dialog.Dismiss();
            };
            page.Request += (_, e) =>
            {
                if (!e.Request.Url.StartsWith("http://127.0.0.1:", StringComparison.Ordinal)) Ran("request elsewhere: " + e.Request.Url);
            };
        }

        public IPage Page { get; }

        /// <summary>Opens the page and waits for its load event, its style sheet and its fonts.</summary>
        public async Task Open(Uri address)
        {
            var answer = await Page.GoToAsync(address.ToString(), new NavigationOptions { WaitUntil = [WaitUntilNavigation.Load] });
            Assert.True(answer.Ok, $"{address}: {answer.Status}");
            // Resolves once font loading has settled, so that measurements and the picture use the
            // final glyphs.
            await Page.EvaluateExpressionAsync<bool>("document.fonts.ready.then(() => true)");
        }

        public async Task<(int Rank, string Name, string Time, string Day, bool Verified, bool Watch)[]> Rows(string door)
        {
            // Reads each cell as a string, so one nested array carries the whole table.
            // textContent gives the decoded text, which is why a name full of markup can be
            // compared as it was posted.
            var rows = await Page.EvaluateExpressionAsync<string[][]>(
                $"[...document.querySelectorAll('.board.{door} tbody tr')].map(r => [r.querySelector('.rank').textContent, r.querySelector('.name bdi').textContent," +
                " r.querySelector('.time').textContent, r.querySelector('.day time').getAttribute('datetime'), r.querySelector('.mark').textContent, String(!!r.querySelector('.watch'))])");
            return rows.Select(r => (int.Parse(r[0], System.Globalization.CultureInfo.InvariantCulture), r[1], r[2], r[3], r[4] == "\u2713", r[5] == "true")).ToArray();
        }

        public void AssertNothingRan()
        {
            lock (ran) Assert.True(ran.Count == 0, string.Join("\n", ran));
        }

        private void Ran(string what)
        {
            lock (ran) ran.Add(what);
        }

        public async ValueTask DisposeAsync() => await Page.CloseAsync();
    }

    /// <summary>One server filled with the table's escapes, the two fastest marked as a verifying store would, and one browser for every test.</summary>
    public sealed class Filled : IAsyncLifetime
    {
        internal BoardServer Server { get; private set; } = null!;
        internal IBrowser Browser { get; private set; } = null!;

        public async Task InitializeAsync()
        {
            Server = await BoardServer.StartAsync(December);
            var ids = new Dictionary<string, string>();
            // A player who escapes on two boards, such as Zoe, comes twice; the indexer keeps the
            // latest id, where Add would throw.
            foreach (var e in Escapes)
                ids[e.User] = await Server.Escape(e.User, e.Name, e.Statistic, e.Seconds, new DateTime(2026, 12, e.Day, 21, 0, 0, DateTimeKind.Utc));
            Server.Store.Verified.Add(ids["Night_Owl"]);
            Server.Store.RunKept.Add(ids["Night_Owl"]);
            Server.Store.Verified.Add(ids["Zoe"]);
            Browser = await Chromium.LaunchAsync();
        }

        public async Task DisposeAsync()
        {
            // Either may still be null when start-up failed before reaching it. The browser goes
            // first, while the server its tabs talk to is still up.
            if (Browser != null) await Browser.CloseAsync();
            if (Server != null) await Server.DisposeAsync();
        }
    }
}

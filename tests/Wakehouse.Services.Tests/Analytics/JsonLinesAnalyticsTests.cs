/*
 * Checks the log written by JsonLinesAnalytics: one JSON object per line, a new file when the size
 * limit is reached, and an exception when writing is impossible. The folder path is unique to each
 * test and is not created up front, so logging has to make it, and Dispose deletes it only if it
 * exists.
 */
using System.Text.Json;
using Wakehouse.Services.Analytics;

namespace Wakehouse.Services.Tests;

public sealed class JsonLinesAnalyticsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "wakehouse-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Each_event_is_one_json_line_with_its_utc_time()
    {
        // The fixed clock has 125 milliseconds, so the expected text also proves that fractions of
        // a second are kept.
        var when = new DateTime(2026, 12, 22, 23, 59, 58, 125, DateTimeKind.Utc);
        var analytics = new JsonLinesAnalytics(folder, utcClock: () => when);

        analytics.LogEvent("Start0");
        // The quotes must be escaped in the file, or the line would not parse back to the same
        // name.
        analytics.LogEvent("PickupObject\"quoted\"");

        var lines = File.ReadAllLines(analytics.FilePath);
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("2026-12-22T23:59:58.125Z", first.RootElement.GetProperty("time").GetString());
        Assert.Equal("Start0", first.RootElement.GetProperty("event").GetString());
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("PickupObject\"quoted\"", second.RootElement.GetProperty("event").GetString());
    }

    [Fact]
    public void A_full_file_is_moved_aside_and_a_new_one_begins()
    {
        // 200 bytes cannot hold ten events, so the file must rotate; the total of 10 lines shows
        // that no event is lost or doubled on the way.
        var analytics = new JsonLinesAnalytics(folder, rotateBytes: 200);
        for (int i = 0; i < 10; i++) analytics.LogEvent("EndDay" + i);

        var files = Directory.GetFiles(folder, "analytics*.jsonl");
        Assert.True(files.Length > 1);
        Assert.All(files, f => Assert.True(new FileInfo(f).Length <= 200));
        int total = files.Sum(f => File.ReadAllLines(f).Length);
        Assert.Equal(10, total);
    }

    [Fact]
    public void A_write_that_cannot_happen_throws_for_the_safe_logging_rule_to_catch()
    {
        Directory.CreateDirectory(folder);
        Directory.CreateDirectory(Path.Combine(folder, JsonLinesAnalytics.FileName));
        var analytics = new JsonLinesAnalytics(folder);
        Assert.ThrowsAny<Exception>(() => analytics.LogEvent("Start1"));
    }
}

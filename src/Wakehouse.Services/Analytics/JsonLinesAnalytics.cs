using System.Text;
using System.Text.Json;
using Wakehouse.Game.Platform;

namespace Wakehouse.Services.Analytics;

/// <summary>
/// Keeps analytics on the player's machine: each event is one JSON line with its UTC time, appended to
/// analytics.jsonl in the data folder. A file that reaches the size limit is moved aside under a dated
/// name and a new one begins, so nothing the player has is ever lost or rewritten.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsService, IAnalyticsDependencyCheck
{
    public const string FileName = "analytics.jsonl";
    public const long DefaultRotateBytes = 5 * 1024 * 1024;

    private readonly string folder;
    private readonly long rotateBytes;
    private readonly Func<DateTime> clock;

    public JsonLinesAnalytics(string dataFolder, long rotateBytes = DefaultRotateBytes, Func<DateTime>? utcClock = null)
    {
        folder = dataFolder;
        this.rotateBytes = rotateBytes;
        clock = utcClock ?? (static () => DateTime.UtcNow);
    }

    public string FilePath => Path.Combine(folder, FileName);

    public void LogEvent(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var line = Encoding.UTF8.GetBytes(FormatLine(name, clock()) + "\n");
        Directory.CreateDirectory(folder);
        var info = new FileInfo(FilePath);
        if (info.Exists && info.Length > 0 && info.Length + line.Length > rotateBytes) Rotate();
        using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
        stream.Write(line);
        stream.Flush(flushToDisk: false);
    }

    /// <summary>Makes the data folder when it is missing and checks that the analytics file can be appended to.</summary>
    public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(CheckDependencies);

    internal AnalyticsDependencyStatus CheckDependencies()
    {
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return AnalyticsDependencyStatus.UnavailableNoFolder;
        }
        try
        {
            using var probe = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return AnalyticsDependencyStatus.UnavailableNotWritable;
        }
        return AnalyticsDependencyStatus.Available;
    }

    internal static string FormatLine(string name, DateTime utc)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", utc.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            writer.WriteString("event", name);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void Rotate()
    {
        string stamp = clock().ToUniversalTime().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = Path.Combine(folder, $"analytics-{stamp}.jsonl");
        for (int n = 1; File.Exists(target); n++) target = Path.Combine(folder, $"analytics-{stamp}-{n}.jsonl");
        File.Move(FilePath, target);
    }
}

namespace Wakehouse.Desktop.Tests;

/// <summary>The lines of wakehouse.log in a data folder, as the game wrote them.</summary>
public static class GameLog
{
    public const string FileName = "wakehouse.log";

    public static IReadOnlyList<Engine.LogLine> Read(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path)) return [];
        string text;
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        using (var reader = new StreamReader(stream))
            text = reader.ReadToEnd();
        var lines = new List<Engine.LogLine>();
        // each line is "TIME LEVEL message"; a message of several lines carries on without a time
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split(' ', 3);
            if (parts.Length == 3 && parts[1] is "INFO" or "ERROR" && parts[0].EndsWith('Z'))
                lines.Add(new Engine.LogLine(parts[1] == "ERROR" ? Engine.LogLevel.Error : Engine.LogLevel.Info, parts[2].TrimStart()));
            else if (lines.Count > 0)
                lines[^1] = lines[^1] with { Message = lines[^1].Message + "\n" + line };
        }
        return lines;
    }

    public static string[] Errors(string dataFolder) =>
        Read(dataFolder).Where(l => l.Level == Engine.LogLevel.Error).Select(l => l.Message).ToArray();

    /// <summary>Waits until a line the game logged matches; false when the game quit or the time ran out first.</summary>
    public static bool WaitFor(string dataFolder, Func<string, bool> match, GameProcess game, TimeSpan within) =>
        XTool.Until(() => Read(dataFolder).Any(l => match(l.Message)) || game.HasExited, within)
        && Read(dataFolder).Any(l => match(l.Message));

    public static string Dump(string dataFolder) => string.Join("\n", Read(dataFolder).Select(l => $"{l.Level}: {l.Message}"));
}

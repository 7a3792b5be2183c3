namespace Wakehouse.Engine.Tests;

public static class Hosts
{
    /// <summary>A headless host whose log is captured and starts empty (no translation tables are shipped to tests).</summary>
    /// <param name="fixedSteps">false for tests that watch per-frame calls and would only be cluttered by fixed steps.</param>
    public static HeadlessHost Create(string? dataDirectory = null, int? seed = null, bool fixedSteps = true)
    {
        var host = new HeadlessHost(new GameHostOptions
        {
            LogToConsole = false,
            CaptureLog = true,
            DataDirectory = dataDirectory,
            Seed = seed,
        });
        host.Log.ClearCapture();
        if (!fixedSteps) host.Time.FixedDeltaTime = 3600f;
        return host;
    }

    public static IReadOnlyList<string> Errors(this Log log)
    {
        var errors = new List<string>();
        foreach (var line in log.Lines)
            if (line.Level == LogLevel.Error) errors.Add(line.Message);
        return errors;
    }
}

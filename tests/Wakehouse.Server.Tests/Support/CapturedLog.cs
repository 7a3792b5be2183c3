using Microsoft.Extensions.Logging;

namespace Wakehouse.Server.Tests;

/// <summary>Everything the server logs, at every level, with the exceptions' full text.</summary>
internal sealed class CapturedLog : ILoggerProvider
{
    private readonly List<string> lines = new();

    public IReadOnlyList<string> Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    public string All => string.Join('\n', Lines);

    public ILogger CreateLogger(string categoryName) => new CapturingLogger(this, categoryName);

    internal void Add(string line)
    {
        lock (lines) lines.Add(line);
    }

    public void Dispose() { }
}

namespace Wakehouse.Engine;

public enum LogLevel
{
    Info,
    Error,
}

public readonly record struct LogLine(LogLevel Level, string Message);

/// <summary>The diagnostic log: plain lines and error lines, to the console, to a file, and to a capture for tests.</summary>
public sealed class Log : IDisposable
{
    private readonly object gate = new();
    private readonly List<LogLine> captured = new();
    private StreamWriter? file;

    public bool WriteToConsole { get; set; } = true;
    public bool Capture { get; set; }

    public event Action<LogLine>? LineWritten;

    public string? FilePath { get; private set; }

    /// <summary>A copy of the captured lines.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get { lock (gate) return captured.ToArray(); }
    }

    public IReadOnlyList<string> Messages
    {
        get { lock (gate) return captured.Select(l => l.Message).ToArray(); }
    }

    public void ClearCapture()
    {
        lock (gate) captured.Clear();
    }

    public void OpenFile(string path)
    {
        lock (gate)
        {
            CloseFile();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                FilePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"The log file {path} cannot be opened: {e.Message}");
            }
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var line = new LogLine(level, message);
        Action<LogLine>? handlers;
        lock (gate)
        {
            if (Capture) captured.Add(line);
            if (WriteToConsole)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine("ERROR " + message);
                else Console.WriteLine(message);
            }
            try
            {
                file?.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {(level == LogLevel.Error ? "ERROR" : "INFO ")} {message}");
            }
            catch (IOException e)
            {
                // A full disk must not stop the game: the file is given up, with the text it could not write, and
                // the console still has the line.
                CloseFile();
                if (WriteToConsole) Console.Error.WriteLine($"ERROR The log file {FilePath} can no longer be written: {e.Message}");
            }
            handlers = LineWritten;
        }
        handlers?.Invoke(line);
    }

    /// <summary>Writes to a stream of the caller's instead of a file; lets a test make the disk fill up.</summary>
    internal void OpenStream(Stream stream, string path)
    {
        lock (gate)
        {
            CloseFile();
            file = new StreamWriter(stream) { AutoFlush = true };
            FilePath = path;
        }
    }

    public void Dispose()
    {
        lock (gate) CloseFile();
    }

    /// <summary>Closes the file; text that a full disk kept in the writer is dropped rather than thrown at whoever closes it.</summary>
    private void CloseFile()
    {
        var closing = file;
        file = null;
        try { closing?.Dispose(); }
        catch (IOException) { }
    }
}

using System.Diagnostics;

namespace Wakehouse.Bench;

/// <summary>The backend server as its own process on a loopback port, so that it can be killed and started again.</summary>
public sealed class ServerProcess : IDisposable
{
    private const string Ready = "Wakehouse backend listening on ";

    private readonly Process process;
    private readonly List<string> lastLines = new();
    private readonly TaskCompletionSource listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private ServerProcess(Process process) => this.process = process;

    /// <summary>Starts the server and returns once it listens; a server that cannot start says why.</summary>
    public static ServerProcess Start(int port, string database, IEnumerable<string> extraArguments, string? postgres = null) =>
        Begin(port, database, extraArguments, postgres).Listening();

    /// <summary>Starts the server without waiting: several begun one after another start at the same moment.</summary>
    public static ServerProcess Begin(int port, string database, IEnumerable<string> extraArguments, string? postgres = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Wakehouse.Server.dll"));
        foreach (var a in new[] { "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--sqlite", database }) start.ArgumentList.Add(a);
        foreach (var a in extraArguments) start.ArgumentList.Add(a);
        // The connection string is a secret: the environment carries it, never the command line.
        if (postgres != null) start.Environment["WAKEHOUSE_Storage__Postgres"] = postgres;

        var server = new ServerProcess(Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started"));
        var listening = server.listening;
        void Line(string? line)
        {
            if (line == null) return;
            lock (server.lastLines)
            {
                server.lastLines.Add(line);
                if (server.lastLines.Count > 20) server.lastLines.RemoveAt(0);
            }
            if (line.Contains(Ready, StringComparison.Ordinal)) listening.TrySetResult();
        }
        server.process.OutputDataReceived += (_, e) => Line(e.Data);
        server.process.ErrorDataReceived += (_, e) => Line(e.Data);
        server.process.BeginOutputReadLine();
        server.process.BeginErrorReadLine();

        return server;
    }

    /// <summary>Returns once the server listens; a server that cannot start says why.</summary>
    public ServerProcess Listening()
    {
        var exited = process.WaitForExitAsync();
        var first = Task.WhenAny(listening.Task, exited, Task.Delay(TimeSpan.FromSeconds(60))).GetAwaiter().GetResult();
        if (first != listening.Task)
        {
            string said = LastLines;
            Dispose();
            throw new InvalidOperationException("the server did not start: " + said);
        }
        return this;
    }

    /// <summary>The processor time the server has used so far, over all its threads.</summary>
    public TimeSpan ProcessorTime
    {
        get
        {
            process.Refresh();
            return process.TotalProcessorTime;
        }
    }

    public string LastLines
    {
        get { lock (lastLines) return string.Join(" | ", lastLines); }
    }

    /// <summary>As a crash would: no shutdown, no flush beyond what each commit already made.</summary>
    public void Kill()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }
}

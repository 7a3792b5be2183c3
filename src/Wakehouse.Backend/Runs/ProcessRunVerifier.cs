using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Wakehouse.Backend.Wire;

namespace Wakehouse.Backend.Runs;

/// <summary>
/// Checks run files with the game's verifier program, each in a process of its own under a time and a memory
/// limit, so that a crafted file can neither crash nor stall the backend: a process that runs too long or grows too
/// large is killed and its run is not verified. At most <see cref="RunVerifierLimits.Parallel"/> run at once; up to
/// <see cref="RunVerifierLimits.Queue"/> more wait their turn, and beyond that a post is refused at once as
/// unavailable, with the seconds to wait before trying again.
/// <para>
/// A verifier's process is slow to start (the runtime, the game, its code compiled on the way): on a long won run
/// half its time and more, and seconds when the machine is busy. So up to <see cref="RunVerifierLimits.Spares"/>
/// processes are started ahead of need, told by <see cref="WarmUpVariable"/> to warm themselves and then wait on
/// their standard input: a check hands its run to the oldest spare still alive (or starts a process as before when
/// there is none), and a new spare is started once the check is over. It is still one process per check, and the
/// time limit counts from when the run is handed over. The spares end when the verifier is disposed; when this
/// process dies without that, their standard input closes and they end on their own.
/// </para>
/// </summary>
public sealed class ProcessRunVerifier : IRunVerifier, IDisposable
{
    /// <summary>The verifier's answer is one line; more is not read.</summary>
    public const int MaxAnswerBytes = 64 * 1024;

    /// <summary>Set to 1 in a spare's environment: warm up before reading the run. A verifier that knows nothing of it just waits.</summary>
    public const string WarmUpVariable = "WAKEHOUSE_VERIFIER_WARM_UP";

    private readonly string command;
    private readonly IReadOnlyList<string> arguments;
    private readonly RunVerifierLimits limits;
    private readonly SemaphoreSlim slots;
    private readonly int spareCount;
    // each spare with its standard error's reading, from its start to its end, done at the line it writes once warm
    private readonly Queue<(Process Process, Task Warm)> spares = new();
    private readonly Lock gate = new();
    private bool disposed;
    private int admitted;
    private int sparesTaken;

    public ProcessRunVerifier(string command, IReadOnlyList<string> arguments, RunVerifierLimits? limits = null)
    {
        this.command = command;
        this.arguments = arguments;
        this.limits = limits ?? new RunVerifierLimits();
        slots = new SemaphoreSlim(this.limits.Parallel, this.limits.Parallel);
        spareCount = Math.Clamp(this.limits.Spares, 0, this.limits.Parallel);
        lock (gate) TopUp();
    }

    /// <summary>The verifier built as <paramref name="path"/>: a .dll is run by the dotnet host that runs this process.</summary>
    public static ProcessRunVerifier ForProgram(string path, RunVerifierLimits? limits = null)
    {
        string full = Path.GetFullPath(path);
        if (!full.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)) return new ProcessRunVerifier(full, [], limits);
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h
            : Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p).Equals("dotnet", StringComparison.OrdinalIgnoreCase) ? p : "dotnet";
        return new ProcessRunVerifier(host, [full], limits);
    }

    public RunVerifierLimits Limits => limits;

    /// <summary>Checks running or waiting now.</summary>
    public int Admitted => Volatile.Read(ref admitted);

    /// <summary>Spares started and not yet handed a run, alive or not (a dead one is found out when its turn comes).</summary>
    public int Spares
    {
        get { lock (gate) return spares.Count; }
    }

    /// <summary>Checks so far that were handed to a spare rather than to a process started for them.</summary>
    public int SparesTaken => Volatile.Read(ref sparesTaken);

    /// <summary>The ids of the spares' processes, oldest first.</summary>
    public IReadOnlyList<int> SpareIds()
    {
        lock (gate) return spares.Select(s => s.Process.Id).ToArray();
    }

    /// <summary>
    /// True once every spare started so far is warm (or has ended), false when <paramref name="limit"/> came first:
    /// a server awaits it before it answers, so that its first checks do not wait for the warming, nor the warming
    /// slow its first requests.
    /// </summary>
    public async Task<bool> WarmAsync(TimeSpan limit)
    {
        Task[] waiting;
        lock (gate) waiting = spares.Select(s => s.Warm).ToArray();
        try
        {
            await Task.WhenAll(waiting).WaitAsync(limit);
            return true;
        }
        catch (TimeoutException) { return false; }
    }

    /// <summary>Ends the spares; a check under way runs to its end, and a later one starts its own process.</summary>
    public void Dispose()
    {
        Process[] ending;
        lock (gate)
        {
            disposed = true;
            ending = spares.Select(s => s.Process).ToArray();
            spares.Clear();
        }
        foreach (var spare in ending)
        {
            Kill(spare);
            try { spare.WaitForExit(2000); }
            catch (InvalidOperationException) { }
            spare.Dispose();
        }
    }

    public async Task<RunCheck> CheckAsync(byte[] run, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(run);
        if (Interlocked.Increment(ref admitted) > limits.Parallel + limits.Queue)
        {
            Interlocked.Decrement(ref admitted);
            throw new BackendException(BackendErrorCode.ServiceUnavailable, "The backend is checking many runs just now; post again shortly")
            {
                RetryAfter = limits.RetryAfter,
            };
        }
        try
        {
            await slots.WaitAsync(cancel);
            try { return await RunOnceAsync(run, cancel); }
            finally
            {
                slots.Release();
                // the spare taken is replaced once its check is over, so that the warming does not slow the check
                lock (gate) TopUp();
            }
        }
        finally { Interlocked.Decrement(ref admitted); }
    }

    private async Task<RunCheck> RunOnceAsync(byte[] run, CancellationToken cancel)
    {
        Process? taken = TakeSpare();
        bool spare = taken != null;
        Process process;
        if (taken != null)
        {
            process = taken;
            Interlocked.Increment(ref sparesTaken);
        }
        else
        {
            try
            {
                var started = Launch(warm: false);
                if (started == null) return Unchecked("the verifier did not start");
                process = started;
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                return Unchecked("the verifier could not be started");
            }
        }
        using var owned = process;
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        deadline.CancelAfter(limits.Timeout);
        var output = ReadBoundedAsync(process.StandardOutput.BaseStream, deadline.Token);
        // a spare's standard error is read already, since its start
        var errors = spare ? Task.FromResult("") : ReadBoundedAsync(process.StandardError.BaseStream, deadline.Token);
        bool tooLarge = false;
        try
        {
            try
            {
                await process.StandardInput.BaseStream.WriteAsync(run, deadline.Token);
                process.StandardInput.Close();
            }
            catch (IOException) { }
            var exited = process.WaitForExitAsync(deadline.Token);
            while (!exited.IsCompleted)
            {
                await Task.WhenAny(exited, Task.Delay(50, deadline.Token));
                try
                {
                    process.Refresh();
                    if (!process.HasExited && process.WorkingSet64 > limits.MemoryBytes + limits.MemoryBytes / 2)
                    {
                        tooLarge = true;
                        Kill(process);
                        break;
                    }
                }
                catch (InvalidOperationException) { }
            }
            await exited.WaitAsync(TimeSpan.FromSeconds(5), CancellationToken.None).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            Kill(process);
            if (cancel.IsCancellationRequested) throw;
            return Unchecked($"the check took longer than {limits.Timeout.TotalSeconds:0} s");
        }
        catch (TimeoutException)
        {
            Kill(process);
            return Unchecked("the verifier did not end");
        }
        if (tooLarge) return Unchecked("the check took more memory than it may");
        string answer;
        try { answer = await output.WaitAsync(TimeSpan.FromSeconds(5), CancellationToken.None); }
        catch (Exception e) when (e is TimeoutException or OperationCanceledException or IOException) { return Unchecked("the verifier's answer did not come"); }
        _ = errors;
        return Parse(answer);
    }

    /// <summary>Starts a verifier's process waiting on its standard input; null when it did not start.</summary>
    private Process? Launch(bool warm)
    {
        var start = new ProcessStartInfo(command)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        start.ArgumentList.Add("-");
        // the runtime itself refuses to grow the managed heap past the limit; the watch in the check catches the rest
        start.Environment["DOTNET_GCHeapHardLimit"] = "0x" + limits.MemoryBytes.ToString("x", CultureInfo.InvariantCulture);
        start.Environment["DOTNET_TieredCompilation"] = "1";
        // a check is one playback of many thousand like frames: the code it runs every frame is worth optimising
        // at once, not after the runtime's usual wait for start-up to settle (a cold check of an 11-minute run in
        // 1.0 to 1.5 s instead of 1.7 to 2.2)
        start.Environment["DOTNET_TC_CallCountingDelayMs"] = "0";
        if (warm) start.Environment[WarmUpVariable] = "1";
        var process = new Process { StartInfo = start };
        if (process.Start()) return process;
        process.Dispose();
        return null;
    }

    /// <summary>The oldest spare still alive, the dead ones before it thrown away.</summary>
    private Process? TakeSpare()
    {
        var dead = new List<Process>();
        Process? taken = null;
        lock (gate)
        {
            while (taken == null && spares.TryDequeue(out var spare))
            {
                if (HasExited(spare.Process)) dead.Add(spare.Process);
                else taken = spare.Process;
            }
        }
        foreach (var d in dead) d.Dispose();
        return taken;
    }

    /// <summary>Starts spares until there are as many as there should be; under the gate.</summary>
    private void TopUp()
    {
        while (!disposed && spares.Count < spareCount)
        {
            Process? spare;
            try { spare = Launch(warm: true); }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException) { spare = null; }
            // a verifier that cannot be started now is tried again at the next check, as a process of its own
            if (spare == null) return;
            spares.Enqueue((spare, DrainUntilWarmAsync(spare.StandardError.BaseStream)));
        }
    }

    /// <summary>
    /// Reads a spare's standard error to its end, so that it can never block on a full pipe, and drops it. The task
    /// returned is done at its first line (the spare is warm) or at its end.
    /// </summary>
    private static Task DrainUntilWarmAsync(Stream errors)
    {
        var warm = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _ = Task.Run(async () =>
        {
            var buffer = new byte[4096];
            try
            {
                int n;
                while ((n = await errors.ReadAsync(buffer)) > 0)
                    if (Array.IndexOf(buffer, (byte)'\n', 0, n) >= 0) warm.TrySetResult();
            }
            catch (IOException) { }
            catch (ObjectDisposedException) { }
            warm.TrySetResult();
        });
        return warm.Task;
    }

    private static bool HasExited(Process process)
    {
        try { return process.HasExited; }
        catch (InvalidOperationException) { return true; }
        catch (System.ComponentModel.Win32Exception) { return true; }
    }

    /// <summary>Reads the verifier's JSON line; anything else is a run that did not verify.</summary>
    internal static RunCheck Parse(string answer)
    {
        string line = answer.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? "";
        try
        {
            using var json = JsonDocument.Parse(line, new JsonDocumentOptions { MaxDepth = 4 });
            var root = json.RootElement;
            string verdict = root.GetProperty("verdict").GetString() ?? "";
            string message = root.TryGetProperty("message", out var m) ? m.GetString() ?? "" : "";
            var kind = verdict switch
            {
                "verified" => RunCheckVerdict.Verified,
                "other-version" => RunCheckVerdict.OtherGameVersion,
                "damaged" => RunCheckVerdict.Damaged,
                _ => RunCheckVerdict.NotVerified,
            };
            if (kind != RunCheckVerdict.Verified) return new RunCheck(kind, message);
            return new RunCheck(kind, message, root.GetProperty("escapeSeconds").GetInt32(), root.GetProperty("level").GetInt32(), root.GetProperty("exit").GetString() ?? "");
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return Unchecked("the verifier's answer could not be read");
        }
    }

    private static RunCheck Unchecked(string why) => new(RunCheckVerdict.NotVerified, "The run could not be checked: " + why, Definitive: false);

    private static void Kill(Process process)
    {
        try { process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
        catch (System.ComponentModel.Win32Exception) { }
    }

    private static async Task<string> ReadBoundedAsync(Stream stream, CancellationToken cancel)
    {
        var buffer = new byte[MaxAnswerBytes];
        int total = 0;
        try
        {
            while (true)
            {
                int n = await stream.ReadAsync(buffer.AsMemory(total, buffer.Length - total == 0 ? 1 : buffer.Length - total), cancel);
                if (n == 0) break;
                if (buffer.Length - total == 0) continue; // over the limit: read and drop, so the process is never blocked on a full pipe
                total += n;
            }
        }
        catch (OperationCanceledException) { }
        catch (IOException) { }
        return System.Text.Encoding.UTF8.GetString(buffer, 0, total);
    }
}

/// <summary>How many checks run at once, how many may wait, and what each may take.</summary>
public sealed record RunVerifierLimits
{
    public int Parallel { get; init; } = Math.Max(1, Environment.ProcessorCount / 2);
    public int Queue { get; init; } = 32;
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(30);
    public long MemoryBytes { get; init; } = 768L * 1024 * 1024;
    public TimeSpan RetryAfter { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Verifiers started and warmed ahead of need, at most <see cref="Parallel"/>. Three: three first posts that come
    /// together (players who just won by different routes, after a server's start) each find one ready, while what
    /// they cost stays small (an idle spare holds about 60 MB, and its warm-up takes one core for about a second,
    /// after the check that took the spare before it).
    /// </summary>
    public int Spares { get; init; } = 3;
}

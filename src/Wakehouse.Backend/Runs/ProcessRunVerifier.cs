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
/// </summary>
public sealed class ProcessRunVerifier : IRunVerifier
{
    /// <summary>The verifier's answer is one line; more is not read.</summary>
    public const int MaxAnswerBytes = 64 * 1024;

    private readonly string command;
    private readonly IReadOnlyList<string> arguments;
    private readonly RunVerifierLimits limits;
    private readonly SemaphoreSlim slots;
    private int admitted;

    public ProcessRunVerifier(string command, IReadOnlyList<string> arguments, RunVerifierLimits? limits = null)
    {
        this.command = command;
        this.arguments = arguments;
        this.limits = limits ?? new RunVerifierLimits();
        slots = new SemaphoreSlim(this.limits.Parallel, this.limits.Parallel);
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
            finally { slots.Release(); }
        }
        finally { Interlocked.Decrement(ref admitted); }
    }

    private async Task<RunCheck> RunOnceAsync(byte[] run, CancellationToken cancel)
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
        // the runtime itself refuses to grow the managed heap past the limit; the watch below catches the rest
        start.Environment["DOTNET_GCHeapHardLimit"] = "0x" + limits.MemoryBytes.ToString("x", CultureInfo.InvariantCulture);
        start.Environment["DOTNET_TieredCompilation"] = "1";

        using var process = new Process { StartInfo = start };
        try
        {
            if (!process.Start()) return Unchecked("the verifier did not start");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return Unchecked("the verifier could not be started");
        }
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        deadline.CancelAfter(limits.Timeout);
        var output = ReadBoundedAsync(process.StandardOutput.BaseStream, deadline.Token);
        var errors = ReadBoundedAsync(process.StandardError.BaseStream, deadline.Token);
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
}

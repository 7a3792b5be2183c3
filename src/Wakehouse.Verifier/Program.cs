using Wakehouse.Game.Platform;
using Wakehouse.Game.Runs;

namespace Wakehouse.Verifier;

/// <summary>
/// Checks one run file, read from standard input (or the file named), by playing it back headless, and writes the
/// verdict as one JSON line. The backend starts it as a process of its own under a time and memory limit, so a
/// crafted file can neither crash nor stall the backend. Exit status 0 when it verified, 1 when it did not, 2 on
/// a bad command line. Started ahead of need by the backend (with <see cref="WarmUp.Variable"/> set), it first warms
/// itself on a made-up run, then waits on standard input for the real one.
/// </summary>
public static class Program
{
    /// <summary>No run file is larger; more on standard input is refused unread.</summary>
    public const int MaxInput = Wakehouse.Engine.Runs.RunFile.MaxFileBytes;

    public static int Main(string[] args)
    {
        byte[] bytes;
        if (args.Length == 0 || args is ["-"])
        {
            if (WarmUp.Asked())
            {
                WarmUp.RunInBackground();
                // the backend waits for this line before it counts the spare ready
                Console.Error.WriteLine("warm");
            }
            bytes = ReadInput();
        }
        else if (args.Length == 1)
        {
            try { bytes = File.ReadAllBytes(args[0]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Wakehouse.Verifier: {e.Message}");
                return 2;
            }
        }
        else
        {
            Console.Error.WriteLine("usage: Wakehouse.Verifier [FILE | -]");
            return 2;
        }
        var report = RunVerification.Check(bytes, Platform);
        Console.Out.WriteLine(report.ToJson());
        return report.Verdict == RunVerdict.Verified ? 0 : 1;
    }

    /// <summary>The services a playback needs: the interstitials, which stand before some runs.</summary>
    public static void Platform(Wakehouse.Engine.GameHost host) =>
        host.Services.Get<GamePlatform>().Advertising = new Wakehouse.Services.Advertising.LocalInterstitialAds(host);

    private static byte[] ReadInput()
    {
        using var input = Console.OpenStandardInput();
        var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = input.Read(chunk)) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > MaxInput) break;
        }
        return buffer.ToArray();
    }
}

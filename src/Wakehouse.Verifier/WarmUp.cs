using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.Runs;
using Wakehouse.Game.Runs;
using Wakehouse.Game.Shared;
using Wakehouse.Game.World;

namespace Wakehouse.Verifier;

/// <summary>
/// What a verifier started ahead of need does before its run comes: the check of a made-up run, through the same
/// steps a posted one takes (the file read, the house built, a day played with an enemy about, the verdict written
/// out), so that by the time the real run arrives the game is loaded and its code compiled. Its verdict is thrown
/// away, and so is its garbage: the real check starts from a fresh host and a collected heap, as a cold one does.
/// </summary>
public static class WarmUp
{
    /// <summary>Set (to 1) by the backend on the verifiers it starts ahead of need.</summary>
    public const string Variable = Wakehouse.Backend.Runs.ProcessRunVerifier.WarmUpVariable;

    /// <summary>
    /// Game time the made-up run plays: enough frames for the code a playback runs every frame to be compiled in its
    /// final, optimised form (20 s left much of it half done), short of the woman's catching the player.
    /// </summary>
    public const float Seconds = 60;

    private const float Step = 1f / 60;

    public static bool Asked() => Environment.GetEnvironmentVariable(Variable) == "1";

    /// <summary>
    /// <see cref="Run"/> on a thread that takes only the processor time the machine leaves, and waits for it: a
    /// spare that replaces one just used warms while other checks may still be running, and those go first. The
    /// real check runs after, on the program's own thread, at its full share.
    /// </summary>
    public static void RunInBackground()
    {
        var warming = new Thread(() =>
        {
            Wakehouse.Backend.BackgroundThread.YieldToOtherWork();
            Run();
        }) { Name = "warm-up", IsBackground = true };
        warming.Start();
        warming.Join();
    }

    /// <summary>Checks the made-up run and forgets the outcome; a warm-up that fails only leaves the real check colder.</summary>
    public static void Run()
    {
        try
        {
            var report = RunVerification.Check(Build().ToBytes(), Program.Platform);
            _ = report.ToJson();
        }
        catch (Exception)
        {
            // even out of memory: the collection below frees it all, and the real check runs as it would have cold
        }
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
    }

    /// <summary>
    /// A run that starts its day at once (as "play again" does) at Normal with the woman about, and walks and turns
    /// through the house; it claims a win so that the check plays it to its end.
    /// </summary>
    public static RunFile Build()
    {
        var values = new List<KeyValuePair<string, string>>
        {
            new("set." + SettingsKeys.AcceptedTos, "i:1"),
            new("set." + SettingsKeys.Difficulty, "i:2"),
            new("set." + SettingsKeys.Enemy, "i:1"),
            new("set." + SettingsKeys.PlayAgain, "s:True"),
            new("run.day", "0"),
            new("run.level", "2"),
            new("run.enemy", "1"),
            new("platform.ads", "none"),
        };
        int count = (int)(Seconds / Step);
        var frames = new MemoryStream();
        Span<byte> bytes = stackalloc byte[FrameCodec.MaxFrameBytes];
        var previous = default(InputFrame);
        for (int i = 0; i < count; i++)
        {
            var frame = new InputFrame
            {
                Delta = FrameCodec.RoundDelta(Step),
                ScreenWidth = 1280,
                ScreenHeight = 720,
                MousePosition = new Vector2(640, 360),
                LastDevice = InputDevice.KeyboardMouse,
            };
            // a second's pause, then forward with a slow turn, now and then a step aside
            if (i > 60) Press(ref frame, Key.W);
            if (i > 60 && i / 90 % 3 == 1) Press(ref frame, Key.A);
            if (i > 60) frame.MouseDelta = new Vector2(i / 240 % 2 == 0 ? 3 : -2, 0);
            int n = FrameCodec.Write(bytes, frame, previous);
            frames.Write(bytes[..n]);
            previous = frame;
        }
        return new RunFile
        {
            GameVersion = Wakehouse.Game.Menu.Version.Application,
            Scene = GameScene.Name,
            Seed = 7,
            Level = 2,
            EnemyId = 1,
            Values = values,
            StartFrame = 1,
            Outcome = RunOutcome.Won,
            Exit = "red",
            EscapeSeconds = 1,
            EndFrame = count - 1,
            GameTime = count * Step,
            FrameCount = count,
            Frames = frames.ToArray(),
        };
    }

    private static void Press(ref InputFrame frame, Key key)
    {
        int bit = (int)key;
        if (bit < 64) frame.ButtonsLow |= 1UL << bit;
        else frame.ButtonsHigh |= 1UL << (bit - 64);
    }
}

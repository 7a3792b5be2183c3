using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Wakehouse.Desktop.Diagnostics;
using Wakehouse.Desktop.Rendering;
using Wakehouse.Engine;
using Wakehouse.Game;
using Wakehouse.Game.Scene;
using static Raylib_cs.Raylib;

namespace Wakehouse.Desktop.Modes;

/// <summary>
/// `--bench N`: a run at Extreme with both enemies about, filmed along a fixed walk through the house for
/// N frames, each frame followed (or, every other frame, preceded) by a bare frame that draws only the
/// merged static geometry through the same camera and shader; then a few scene reloads, as "play again"
/// does them. It prints the medians and 99th percentiles side by side, their ratio, how the static
/// geometry was batched, and how long a reload took to its first frame. Frames run unpaced, on even
/// steps of game time, so every run films the same walk.
/// </summary>
public sealed class DrawBench
{
    private const float Step = 1f / 60f;
    private const int Reloads = 5;
    private const int WarmupFrames = 120;
    private const int Extreme = 4;
    private const int BothEnemies = 3;

    private readonly GameHost host;
    private readonly FrameRenderer renderer;
    private readonly RunTimings timings;
    private readonly int frameCount;
    // made once: a method passed to the timer each frame would make a new delegate each frame
    private readonly Action frame, bareFrame, reload;

    public DrawBench(GameHost host, FrameRenderer renderer, RunTimings timings, int frameCount)
    {
        this.host = host;
        this.renderer = renderer;
        this.timings = timings;
        this.frameCount = frameCount;
        frame = Frame;
        bareFrame = BareFrame;
        reload = Reload;
    }

    public int Run()
    {
        SetTargetFPS(0);
        // the menu's first frame, which is what the start-up time is measured to
        timings.FrameStart();
        Frame();
        timings.FrameStart();

        if (!StartRun(out var why) || BenchWalk.Plan(host, out why) is not { } walk)
        {
            Console.Error.WriteLine($"bench: {why}");
            return ExitCodes.Failure;
        }
        var body = host.Find(PlayerBuilder.BodyName)!;
        var eyes = body.GetComponent<FirstPersonLook>()!.Eyes!;

        // once along the walk unmeasured, so that what is compiled, uploaded or painted the first time is done
        for (int i = 0; i < WarmupFrames; i++)
        {
            Pose(body, eyes, walk, (float)i / WarmupFrames);
            Frame();
            renderer.RenderBare(host);
        }

        // the light map is baked on a worker while the first frames are lit pixel by pixel; the walk is filmed with it
        renderer.Scene.FinishLightMaps(host);
        var game = new double[frameCount];
        var bare = new double[frameCount];
        double gameCpu = 0, bareCpu = 0, gameMain = 0, bareMain = 0;
        long merged = 0, parts = 0, single = 0;
        int partBatches = 0;
        for (int i = 0; i < frameCount; i++)
        {
            Pose(body, eyes, walk, frameCount == 1 ? 0f : (float)i / (frameCount - 1));
            // turn about, so that neither kind of frame always follows the other
            if (i % 2 == 0)
            {
                game[i] = Timed(frame, ref gameCpu, ref gameMain);
                bare[i] = Timed(bareFrame, ref bareCpu, ref bareMain);
            }
            else
            {
                bare[i] = Timed(bareFrame, ref bareCpu, ref bareMain);
                game[i] = Timed(frame, ref gameCpu, ref gameMain);
            }
        }
        // the walk once more, counting what a game frame draws
        for (int i = 0; i < frameCount; i++)
        {
            Pose(body, eyes, walk, frameCount == 1 ? 0f : (float)i / (frameCount - 1));
            Frame();
            merged += renderer.Scene.MergedDraws;
            parts += renderer.Scene.MovingDraws;
            partBatches = Math.Max(partBatches, renderer.Scene.Moving.Batches.Count);
            single += renderer.Scene.SingleDraws;
        }
        var statics = renderer.Scene.Statics;
        int staticRenderers = 0, meshes = 0;
        foreach (var b in statics.Batches)
        {
            staticRenderers += b.RendererCount;
            meshes += b.Meshes.Count;
        }

        var reloads = new double[Reloads];
        double reloadCpu = 0, reloadMain = 0;
        for (int i = 0; i < Reloads; i++) reloads[i] = Timed(reload, ref reloadCpu, ref reloadMain);

        var (w, h) = renderer.SceneResolution;
        var sortedGame = FrameStatistics.Sorted(game);
        var sortedBare = FrameStatistics.Sorted(bare);
        double gameMedian = FrameStatistics.Percentile(sortedGame, 0.5), bareMedian = FrameStatistics.Percentile(sortedBare, 0.5);
        Console.WriteLine($"bench: {frameCount} frames of a {F(walk.Length, "0")} m walk at {GetScreenWidth()}x{GetScreenHeight()} (the 3D view at {w}x{h})");
        Console.WriteLine($"bench: game frame median {F(gameMedian, "0.00")} ms, 99th percentile {F(FrameStatistics.Percentile(sortedGame, 0.99), "0.00")} ms, processor time {F(gameCpu / frameCount, "0.00")} ms a frame, {F(gameMain / frameCount, "0.00")} ms of it on the game's own thread");
        Console.WriteLine($"bench: bare frame median {F(bareMedian, "0.00")} ms, 99th percentile {F(FrameStatistics.Percentile(sortedBare, 0.99), "0.00")} ms, processor time {F(bareCpu / frameCount, "0.00")} ms a frame, {F(bareMain / frameCount, "0.00")} ms of it on the game's own thread");
        Console.WriteLine($"bench: the game's frame is {F(bareMedian > 0 ? gameMedian / bareMedian : 0, "0.00")} times the bare frame ({F(bareCpu > 0 ? gameCpu / bareCpu : 0, "0.00")} times in processor time)");
        Console.WriteLine($"bench: static geometry: {staticRenderers} boxes merged into {meshes} meshes of {statics.Batches.Count} materials; a game frame draws {F((double)merged / frameCount, "0")} merged meshes, {F((double)parts / frameCount, "0")} of merged moving parts (of {partBatches} batches) and {F((double)single / frameCount, "0")} single ones on average");
        Console.WriteLine($"bench: scene reload (play again) to its first frame: median {F(FrameStatistics.Percentile(FrameStatistics.Sorted(reloads), 0.5), "0")} ms of {Reloads}");
        return ExitCodes.Success;
    }

    /// <summary>Plays again from the menu as the end panel's button does: Extreme, both enemies, the run under way.</summary>
    private bool StartRun(out string why)
    {
        why = "";
        host.Settings.SetInt(SettingsKeys.AcceptedTos, 1);
        host.Settings.SetInt(SettingsKeys.Difficulty, Extreme);
        host.Settings.SetInt(SettingsKeys.Enemy, BothEnemies);
        Reload();
        var controller = host.FindAnyComponent<FirstPersonController>();
        for (int i = 0; i < 60 * 30 && controller is not { MovementEnabled: true }; i++)
        {
            // an interstitial may stand before the run: closed as soon as it lets itself be
            if (host.FindAnyComponent<Game.Overlays.InterstitialCard>() is { CanClose: true, IsClosed: false } card) card.Close();
            Frame();
        }
        if (controller is not { MovementEnabled: true })
        {
            why = "the run never handed the player control";
            return false;
        }
        // The walk moves the body and the eyes itself; the enemies walk their rounds, taking the player
        // for hidden, so that no bite interrupts the walk.
        controller.Enabled = false;
        controller.GetComponent<FirstPersonLook>()!.Enabled = false;
        var loop = GameDayLoop.instance!;
        loop.ZombieScript?.PlayerHides(true);
        loop.MabrelScript?.PlayerHides(true);
        foreach (var obj in host.FindAllWithTag(InteractionTags.OpenItem))
            if (obj.GetComponent<OpenObject>() is { type: OpenType.doorType, isOpen: false, isLocked: false } door) door.ChangeState();
        // the doors swing open
        for (int i = 0; i < 90; i++) Frame();
        return true;
    }

    private void Reload()
    {
        var menu = host.Find(GameDayLoop.MenuCanvasName)!.GetComponent<InitGameScript>()!;
        menu.PlayAgainWithRestart();
        Frame();
    }

    private static void Pose(SceneObject body, Transform eyes, BenchWalk walk, float share)
    {
        walk.Sample(share, out var feet, out var ahead);
        float yaw = MathF.Atan2(-ahead.X, -ahead.Z);
        float pitch = MathF.Atan2(ahead.Y, MathF.Sqrt(ahead.X * ahead.X + ahead.Z * ahead.Z));
        body.Transform.SetPositionAndRotation(feet, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        eyes.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch);
    }

    private void Frame() => host.Step(Step);

    private void BareFrame() => renderer.RenderBare(host);

    /// <summary>
    /// The frame's wall-clock milliseconds; the processor time it took, on every thread and on this one,
    /// is added to <paramref name="cpu"/> and <paramref name="own"/>.
    /// </summary>
    private static double Timed(Action frame, ref double cpu, ref double own)
    {
        double cpuStart = ProcessClock.Milliseconds(), ownStart = ProcessClock.ThreadMilliseconds();
        long start = Stopwatch.GetTimestamp();
        frame();
        double wall = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        cpu += ProcessClock.Milliseconds() - cpuStart;
        own += ProcessClock.ThreadMilliseconds() - ownStart;
        return wall;
    }

    private static string F(double value, string format) => value.ToString(format, CultureInfo.InvariantCulture);
}

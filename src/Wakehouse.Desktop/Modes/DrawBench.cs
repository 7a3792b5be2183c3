using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Wakehouse.Desktop.Diagnostics;
using Wakehouse.Desktop.Rendering;
using Wakehouse.Engine;
using Wakehouse.Game.GameFlow;
using Wakehouse.Game.Interaction;
using Wakehouse.Game.Player;
using Wakehouse.Game.Run;
using Wakehouse.Game.Shared;
using Wakehouse.Game.World;
using static Raylib_cs.Raylib;

namespace Wakehouse.Desktop.Modes;

/// <summary>
/// `--bench N`: a run at Extreme with both enemies about, filmed along a fixed walk through the house for
/// N frames. Beside each frame of the game, at the same spot, come three others, in turn about so that no
/// kind always follows another: the floor frame, with no 3D at all (the cleared view scaled up with the
/// vignette, the interface, the present); an unlit frame of the house's merged still meshes with the same
/// last pass; and a bare frame of those meshes lit by the same shader and lamps. Then a few scene reloads, as
/// "play again" does them. It prints each kind's median and 99th percentile, the game's frame as a ratio to
/// each, how the static geometry was batched, and how long a reload took to its first frame. Frames run
/// unpaced, on even steps of game time, so every run films the same walk.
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
    private readonly Action frame, bareFrame, floorFrame, unlitFrame, reload;

    public DrawBench(GameHost host, FrameRenderer renderer, RunTimings timings, int frameCount)
    {
        this.host = host;
        this.renderer = renderer;
        this.timings = timings;
        this.frameCount = frameCount;
        frame = Frame;
        bareFrame = BareFrame;
        floorFrame = () => renderer.RenderFloor(host);
        unlitFrame = () => renderer.RenderUnlit(host);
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
            renderer.RenderFloor(host);
            renderer.RenderUnlit(host);
        }

        // the light map is baked on a worker while the first frames are lit pixel by pixel; the walk is filmed with it
        renderer.Scene.FinishLightMaps(host);
        // the game's frame, the floor, the unlit house and the bare lit house, in that order
        var kinds = new[] { frame, floorFrame, unlitFrame, bareFrame };
        var times = new double[kinds.Length][];
        for (int k = 0; k < kinds.Length; k++) times[k] = new double[frameCount];
        var cpu = new double[kinds.Length];
        var main = new double[kinds.Length];
        long merged = 0, parts = 0, single = 0, baked = 0;
        int partBatches = 0;
        for (int i = 0; i < frameCount; i++)
        {
            Pose(body, eyes, walk, frameCount == 1 ? 0f : (float)i / (frameCount - 1));
            // turn about: each frame of the walk starts with the next kind, so none always follows another
            for (int n = 0; n < kinds.Length; n++)
            {
                int k = (i + n) % kinds.Length;
                times[k][i] = Timed(kinds[k], ref cpu[k], ref main[k]);
            }
        }
        // the walk once more, counting what a game frame draws
        for (int i = 0; i < frameCount; i++)
        {
            Pose(body, eyes, walk, frameCount == 1 ? 0f : (float)i / (frameCount - 1));
            Frame();
            merged += renderer.Scene.MergedDraws;
            baked += renderer.Scene.BakedDraws;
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
        var names = new[] { "game", "floor", "unlit", "bare" };
        var medians = new double[kinds.Length];
        Console.WriteLine($"bench: {frameCount} frames of a {F(walk.Length, "0")} m walk at {GetScreenWidth()}x{GetScreenHeight()} (the 3D view at {w}x{h}), the house lit {(renderer.Scene.Lighting == LightingMode.Baked ? "from its light map" : "pixel by pixel")}");
        for (int k = 0; k < kinds.Length; k++)
        {
            var sorted = FrameStatistics.Sorted(times[k]);
            medians[k] = FrameStatistics.Percentile(sorted, 0.5);
            Console.WriteLine($"bench: {names[k]} frame median {F(medians[k], "0.00")} ms, 99th percentile {F(FrameStatistics.Percentile(sorted, 0.99), "0.00")} ms, processor time {F(cpu[k] / frameCount, "0.00")} ms a frame, {F(main[k] / frameCount, "0.00")} ms of it on the game's own thread");
        }
        for (int k = 1; k < kinds.Length; k++)
            Console.WriteLine($"bench: the game's frame is {F(medians[k] > 0 ? medians[0] / medians[k] : 0, "0.00")} times the {names[k]} frame ({F(cpu[k] > 0 ? cpu[0] / cpu[k] : 0, "0.00")} times in processor time)");
        Console.WriteLine($"bench: static geometry: {staticRenderers} boxes merged into {meshes} meshes of {statics.Batches.Count} materials; a game frame draws {F((double)merged / frameCount, "0")} merged meshes ({F((double)baked / frameCount, "0")} of them from the light map), {F((double)parts / frameCount, "0")} of merged moving parts (of {partBatches} batches) and {F((double)single / frameCount, "0")} single ones on average");
        var flushes = renderer.Scene.Flushes;
        Console.WriteLine($"bench: mid-frame flushes {(flushes.Flush ? "on" : "off")} after {flushes.Decisions} trials (at the last, frames without them took {F(flushes.LastRatio, "0.00")} times as long as with them)");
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
        var loop = host.Services.Get<RunState>().instance!;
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

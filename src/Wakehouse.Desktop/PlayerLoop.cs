using Wakehouse.Desktop.Modes;
using Wakehouse.Desktop.Rendering;
using Wakehouse.Engine;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Wakehouse.Desktop;

/// <summary>
/// The player's loop: each frame applies the player's window settings, reads the window's size and steps the
/// host on the frame's real time (its input, update, fixed steps, late frame and drawing). The modes a run was
/// started in sit around it: its timings, a route (which plays on even steps and ends the run with a status),
/// a script that hands the controls over, and the screenshot of the last planned frame.
/// </summary>
public sealed class PlayerLoop(GameHost host, FrameRenderer renderer)
{
    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    public RunTimings? Timings { get; init; }
    public RouteRun? Route { get; init; }
    public ScriptHandover? Handover { get; init; }
    public Screenshot? Screenshot { get; init; }

    /// <summary>Holds off full collections while the player is in the house; null leaves the runtime's mode alone.</summary>
    public PlayCollections? Collections { get; init; }

    /// <summary>Watching a recorded run, asked for on the command line or by the game; null never watches.</summary>
    public ReplayWatching? Watching { get; init; }

    private readonly Game.Run.RunState? run = host.Services.TryGet<Game.Run.RunState>();
    private int appliedRate = int.MinValue;
    private bool? appliedVSync;

    /// <summary>Runs frames until the window closes, the game quits or the planned frames are done (null), or a route ends (its status).</summary>
    public int? Run()
    {
        for (int frame = 0; ; frame++)
        {
            Timings?.FrameStart();
            Collections?.Update(PlayCollections.InPlay(run));
            if (WindowShouldClose() || host.Screen.QuitRequested) return null;
            if (Frames is int limit && frame >= limit) return null;
            if (Route?.Ended() is int status) return status;
            Handover?.Check();

            ApplyWindowSettings();
            if (Frames is int last && frame == last - 1) Screenshot?.TakeNextFrame();
            if (IsKeyPressed(RL.KeyboardKey.F3)) renderer.Overlay.Toggle();
            // a tenth of a millisecond is finer than any frame, and what a run file keeps in a byte or two
            float frameTime = Engine.Runs.FrameCodec.RoundDelta(GetFrameTime());
            renderer.Overlay.Record(frameTime);
            if (Watching?.Frame(frameTime) == true) continue;
            host.Step(Route != null || Handover is { Scripting: true } ? RouteRun.Step : frameTime);
            Game.Menu.WindowShortcuts.Handle(host);
        }
    }

    /// <summary>The frame cap, vertical sync, borderless full screen and render scale as the settings have them now, and the window's size.</summary>
    private void ApplyWindowSettings()
    {
        // the player's cap, else the game's own rate
        int cap = Game.Player.DesktopSettingKeys.FrameCapOf(host.Settings);
        int rate = cap > 0 ? cap : host.Time.TargetFrameRate;
        if (rate != appliedRate)
        {
            // -1 leaves the pace to the display's vertical sync.
            SetTargetFPS(rate > 0 ? rate : 0);
            appliedRate = rate;
        }
        bool vsync = Game.Player.DesktopSettingKeys.VSyncOn(host.Settings);
        if (vsync != appliedVSync)
        {
            if (vsync) SetWindowState(RL.ConfigFlags.VSyncHint);
            else ClearWindowState(RL.ConfigFlags.VSyncHint);
            appliedVSync = vsync;
        }
        // borderless over the whole screen: switching is instant and leaves the desktop's resolution alone
        if (host.Screen.Fullscreen != IsWindowState(RL.ConfigFlags.BorderlessWindowMode)) ToggleBorderlessWindowed();
        renderer.RenderScalePercent = Game.Player.DesktopSettingKeys.RenderScalePercent(host.Settings);
        // a replay plays at the window size it was recorded in, and sets the window to it
        if (Watching?.Current != null) return;
        host.Screen.Width = GetScreenWidth();
        host.Screen.Height = GetScreenHeight();
    }
}

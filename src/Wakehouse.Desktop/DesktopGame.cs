using Wakehouse.Desktop.Audio;
using Wakehouse.Desktop.Input;
using Wakehouse.Desktop.Rendering;
using Wakehouse.Engine;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Wakehouse.Desktop;

/// <summary>The game in a window: opens it, runs the engine's frames on real time, and closes it.</summary>
public sealed class DesktopGame(DesktopOptions options)
{
    public const string Title = "Wakehouse";
    public const int StartWidth = 1280;
    public const int StartHeight = 720;

    /// <summary>What the window library writes to the console: its warnings and worse.</summary>
    public const RL.TraceLogLevel TraceLevel = RL.TraceLogLevel.Warning;

    public int Run()
    {
        SetTraceLogLevel(TraceLevel);
        SetConfigFlags(RL.ConfigFlags.ResizableWindow | RL.ConfigFlags.VSyncHint);
        InitWindow(StartWidth, StartHeight, Title);
        if (!IsWindowReady())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return ExitCodes.Failure;
        }
        // Escape belongs to the game (pause), not to closing the window.
        SetExitKey(RL.KeyboardKey.Null);
        SetWindowMinSize(320, 180);

        // a route (and the benchmark's walk) starts from the terms panel of a data folder of its own, unless told
        // which to use; a run started at a moment writes its settings, so it too keeps off the player's data
        bool route = options.Autoplay is string name && Game.AutoplayScripts.IsRoute(name);
        bool scripted = route || options.BenchFrames != null || options.At != null;
        string? scratch = scripted && options.DataDirectory == null ? Directory.CreateTempSubdirectory("wakehouse-autoplay-").FullName : null;
        try
        {
            return Run(scratch ?? DataFolder.Resolve(options.DataDirectory), route, scripted);
        }
        finally
        {
            if (scratch != null) TryDelete(scratch);
        }
    }

    private int Run(string dataDirectory, bool route, bool scripted)
    {
        using var host = new GameHost(new GameHostOptions
        {
            DataDirectory = dataDirectory,
            // a route plays the seed its tests play, so the window shows the run the tests passed
            Seed = options.Seed ?? (scripted ? Game.AutoplayScripts.DefaultSeed : null),
        });
        if (host.UI.Font is not { } interfaceFont)
        {
            Console.Error.WriteLine($"Wakehouse cannot read its font {Path.Combine(host.Options.AssetsDirectory ?? "assets", Engine.UI.FontMetrics.InterfaceFont)}; install the game again.");
            CloseWindow();
            return ExitCodes.Failure;
        }
        Game.GameSounds.RegisterAll(host.Resources);
        var sound = AudioDevice.Open(host.Log) ? RaylibAudioBackend.OnOpenDevice(host.Log) : null;
        host.Audio.Backend = (Engine.Audio.IAudioBackend?)sound ?? new Engine.Audio.SilentAudioBackend();
        host.Audio.Preload(host.Resources);
        var renderer = new FrameRenderer(interfaceFont, options.PixelScale, DesktopOptions.DefaultLines);
        try
        {
            host.Renderer = renderer;
            var devices = new RaylibInput();
            // a route plays alone, on even steps of game time: a stray mouse movement or a slow frame would
            // make it another run than the one its tests pass
            var bot = options.Autoplay is string script ? Game.AutoplayScripts.Player(host, route ? null : devices, script) : null;
            host.Input.Source = (IInputSource?)bot ?? devices;
            Services.DefaultPlatform.Install(host, options.BackendAddress);
            DesktopScenes.Register(host);
            if (options.At is string at)
            {
                var moment = Game.HouseMoments.Named(at)!;
                host.RegisterScene(Game.HouseMoments.SceneName, h => Game.HouseMoments.Build(h, moment));
                host.LoadScene(Game.HouseMoments.SceneName);
            }
            else host.LoadScene(options.Scene);
            var timings = options.Timings || options.BenchFrames != null ? new Diagnostics.RunTimings() : null;
            if (options.BenchFrames is int benchFrames) return new Diagnostics.DrawBench(host, renderer, timings!, benchFrames).Run();
            int? ended = RunFrames(host, renderer, bot, route, timings);
            timings?.Report(Console.Out);
            if (ended is int code) return code;

            if (options.ScreenshotPath != null && renderer.CaptureSucceeded == null)
            {
                // The window was closed before the last planned frame: draw the final state once more to keep it.
                renderer.CapturePath = options.ScreenshotPath;
                renderer.Render(host);
            }
        }
        finally
        {
            host.Renderer = null;
            renderer.Dispose();
            host.Audio.Backend = new Engine.Audio.SilentAudioBackend();
            sound?.Dispose();
            CloseWindow();
        }

        if (options.ScreenshotPath != null && renderer.CaptureSucceeded != true)
        {
            Console.Error.WriteLine($"Wakehouse could not write the screenshot {options.ScreenshotPath}.");
            return ExitCodes.Failure;
        }
        return ExitCodes.Success;
    }

    /// <summary>
    /// Runs frames until the window closes or the planned frames are done; a route's end gives the exit status.
    /// A script that hands the controls over says so once in the log, and the game goes on.
    /// </summary>
    private int? RunFrames(GameHost host, FrameRenderer renderer, Game.AutoplayInput? bot, bool route, Diagnostics.RunTimings? timings)
    {
        int appliedRate = int.MinValue;
        bool? appliedVSync = null;
        bool handedOver = false;
        for (int frame = 0; ; frame++)
        {
            timings?.FrameStart();
            if (WindowShouldClose() || host.Screen.QuitRequested) return null;
            if (options.Frames is int limit && frame >= limit) return null;
            if (route && RouteEnded(host, renderer, bot!) is int status) return status;
            if (!route && bot is { Finished: true } && !handedOver)
            {
                handedOver = true;
                host.Log.Info($"autoplay: the {options.Autoplay} script is done; the controls are the player's");
            }

            // the player's cap, else the game's own rate
            int cap = Game.DesktopSettingKeys.FrameCapOf(host.Settings);
            int rate = cap > 0 ? cap : host.Time.TargetFrameRate;
            if (rate != appliedRate)
            {
                // -1 leaves the pace to the display's vertical sync.
                SetTargetFPS(rate > 0 ? rate : 0);
                appliedRate = rate;
            }
            bool vsync = Game.DesktopSettingKeys.VSyncOn(host.Settings);
            if (vsync != appliedVSync)
            {
                if (vsync) SetWindowState(RL.ConfigFlags.VSyncHint);
                else ClearWindowState(RL.ConfigFlags.VSyncHint);
                appliedVSync = vsync;
            }
            // borderless over the whole screen: switching is instant and leaves the desktop's resolution alone
            if (host.Screen.Fullscreen != IsWindowState(RL.ConfigFlags.BorderlessWindowMode)) ToggleBorderlessWindowed();
            renderer.RenderScalePercent = Game.DesktopSettingKeys.RenderScalePercent(host.Settings);
            host.Screen.Width = GetScreenWidth();
            host.Screen.Height = GetScreenHeight();
            if (options.Frames is int last && frame == last - 1) renderer.CapturePath = options.ScreenshotPath;
            if (IsKeyPressed(RL.KeyboardKey.F3)) renderer.Overlay.Toggle();
            float frameTime = GetFrameTime();
            renderer.Overlay.Record(frameTime);
            host.Step(route ? RouteStep : frameTime);
            Game.WindowShortcuts.Handle(host);
        }
    }

    private const float RouteStep = 1f / 60f;

    /// <summary>
    /// At a route's end: where it should end, the last frame goes to the screenshot and the status is 0;
    /// stalled, or past the cap on game time, the step it stalled at is named and the status is
    /// <see cref="ExitCodes.Stalled"/>.
    /// </summary>
    private int? RouteEnded(GameHost host, FrameRenderer renderer, Game.AutoplayInput bot)
    {
        if (!bot.Finished && host.Time.UnscaledNow > Game.AutoplayScripts.GameTimeCap) bot.Stall("out of game time");
        if (!bot.Finished) return null;
        string name = options.Autoplay!;
        if (bot.StalledAt == null && Game.AutoplayRoutes.Done(host, name))
        {
            // one more frame, drawn into the picture
            renderer.CapturePath = options.ScreenshotPath;
            host.Step(RouteStep);
            Console.WriteLine($"Wakehouse: the {name} route ended where it should after {host.Time.UnscaledNow:0} s of game time.");
            return options.ScreenshotPath != null && renderer.CaptureSucceeded != true ? ExitCodes.Failure : ExitCodes.Success;
        }
        Console.Error.WriteLine($"Wakehouse: the {name} route stalled at: {bot.StalledAt ?? "its last step, short of where it should end"}.");
        if (options.ScreenshotPath != null)
        {
            renderer.CapturePath = options.ScreenshotPath;
            host.Step(RouteStep);
        }
        return ExitCodes.Stalled;
    }

    private static void TryDelete(string directory)
    {
        try
        {
            Directory.Delete(directory, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

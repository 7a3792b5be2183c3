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

    public int Run()
    {
        SetTraceLogLevel(RL.TraceLogLevel.Warning);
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

        using var host = new GameHost(new GameHostOptions
        {
            DataDirectory = DataFolder.Resolve(options.DataDirectory),
            Seed = options.Seed,
        });
        Game.GameSounds.RegisterAll(host.Resources);
        var sound = AudioDevice.Open(host.Log) ? RaylibAudioBackend.OnOpenDevice(host.Log) : null;
        host.Audio.Backend = (Engine.Audio.IAudioBackend?)sound ?? new Engine.Audio.SilentAudioBackend();
        host.Audio.Preload(host.Resources);
        var renderer = new FrameRenderer(options.PixelScale, DesktopOptions.DefaultLines);
        try
        {
            host.Renderer = renderer;
            var devices = new RaylibInput();
            host.Input.Source = options.Autoplay is string script
                ? new Game.AutoplayInput(host, devices, Game.AutoplayScripts.Named(script)!)
                : devices;
            host.UI.MeasureText = renderer.Font.Metrics.Measure;
            Services.DefaultPlatform.Install(host, options.BackendAddress);
            DesktopScenes.Register(host);
            host.LoadScene(options.Scene);
            RunFrames(host, renderer);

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

    private void RunFrames(GameHost host, FrameRenderer renderer)
    {
        int appliedRate = int.MinValue;
        for (int frame = 0; ; frame++)
        {
            if (WindowShouldClose() || host.Screen.QuitRequested) return;
            if (options.Frames is int limit && frame >= limit) return;

            int rate = host.Time.TargetFrameRate;
            if (rate != appliedRate)
            {
                // -1 leaves the pace to the display's vertical sync.
                SetTargetFPS(rate > 0 ? rate : 0);
                appliedRate = rate;
            }
            if (host.Screen.Fullscreen != IsWindowFullscreen()) ToggleFullscreen();
            host.Screen.Width = GetScreenWidth();
            host.Screen.Height = GetScreenHeight();
            if (options.Frames is int last && frame == last - 1) renderer.CapturePath = options.ScreenshotPath;
            if (IsKeyPressed(RL.KeyboardKey.F3)) renderer.Overlay.Toggle();
            float frameTime = GetFrameTime();
            renderer.Overlay.Record(frameTime);
            host.Step(frameTime);
        }
    }
}

using System.Runtime.InteropServices;
using Wakehouse.Desktop.Rendering;
using Wakehouse.Engine;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Wakehouse.Desktop.Tests;

/// <summary>A real window inside the test process, for checks that need the renderer's own objects.</summary>
public sealed class GameWindow : IDisposable
{
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnvironment(string name, string value, int overwrite);

    public GameWindow(VirtualDisplay display, string scene = "room")
    {
        // The window library reads the display from the process's own environment, which .NET does not write to.
        SetNativeEnvironment("DISPLAY", display.Name, 1);
        SetTraceLogLevel(RL.TraceLogLevel.Error);
        InitWindow(1280, 720, "Wakehouse tests");
        if (!IsWindowReady()) throw new InvalidOperationException("the test window did not open");
        Host = new GameHost(new GameHostOptions { LogToConsole = false, CaptureLog = true });
        new Game.Run.RunState().Install(Host);
        new Game.Platform.GamePlatform().Install(Host);
        Renderer = new FrameRenderer(Host.UI.Font ?? throw new InvalidOperationException("the test's host has no interface font"), null);
        Host.Renderer = Renderer;
        DesktopScenes.Register(Host);
        Host.LoadScene(scene);
    }

    public GameHost Host { get; }
    public FrameRenderer Renderer { get; }

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Host.Step(1f / 60f);
    }

    public void Dispose()
    {
        Host.Renderer = null;
        Renderer.Dispose();
        Host.Dispose();
        CloseWindow();
    }
}

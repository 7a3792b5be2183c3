using System.Diagnostics;

namespace Wakehouse.Desktop.Tests;

/// <summary>
/// A private X server with a window manager on it, as a player's desktop has: windows can be minimised,
/// restored, focused and closed the way a person does it, and the window manager keeps the game's smallest size.
/// The screen is larger than the game's window, so the window keeps its size when it is framed.
/// </summary>
public sealed class ManagedDisplay : IDisposable
{
    private readonly VirtualDisplay server;
    private readonly Process manager;

    public ManagedDisplay()
    {
        server = new VirtualDisplay("1920x1080x24", useSessionDisplay: false);
        var openbox = VirtualDisplay.FindOnPath("openbox");
        if (openbox == null)
        {
            server.Dispose();
            throw new InvalidOperationException("The window checks need a window manager: " + XTool.Install);
        }
        var start = new ProcessStartInfo(openbox, "--sm-disable")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = server.Name;
        manager = Process.Start(start)!;
        manager.OutputDataReceived += static (_, _) => { };
        manager.ErrorDataReceived += static (_, _) => { };
        manager.BeginOutputReadLine();
        manager.BeginErrorReadLine();
        // the manager is in charge once it names its check window on the root
        if (!XTool.Until(() => XTool.Run(server.Name, "xprop", "-root", "_NET_SUPPORTING_WM_CHECK").Contains("window id", StringComparison.Ordinal),
                TimeSpan.FromSeconds(20)))
        {
            Dispose();
            throw new InvalidOperationException("the window manager did not come up");
        }
    }

    public string Name => server.Name;

    public void Dispose()
    {
        try
        {
            if (!manager.HasExited && VirtualDisplay.Terminate(manager.Id) == 0) manager.WaitForExit(5000);
            if (!manager.HasExited) manager.Kill();
        }
        catch (InvalidOperationException) { }
        manager.Dispose();
        server.Dispose();
    }
}

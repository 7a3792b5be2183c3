using Wakehouse.Desktop.Rendering;
using Wakehouse.Engine;

namespace Wakehouse.Desktop.Modes;

/// <summary>
/// `--screenshot FILE.png`: the run's last frame written as a picture. The loop says which frame that is (the
/// last planned one, or a route's end); a window closed before it keeps the final state all the same, and a
/// picture that never reached the disk makes the run a failure.
/// </summary>
public sealed class Screenshot
{
    private readonly string path;
    private readonly FrameRenderer renderer;

    private Screenshot(string path, FrameRenderer renderer)
    {
        this.path = path;
        this.renderer = renderer;
    }

    /// <summary>The screenshot the command line asked for; null when it asked for none.</summary>
    public static Screenshot? For(DesktopOptions options, FrameRenderer renderer) =>
        options.ScreenshotPath is string path ? new Screenshot(path, renderer) : null;

    /// <summary>Whether the picture reached the disk.</summary>
    public bool Written => renderer.CaptureSucceeded == true;

    /// <summary>The next frame drawn goes into the picture.</summary>
    public void TakeNextFrame() => renderer.CapturePath = path;

    /// <summary>When no frame was taken (the window closed before the last planned frame), draws the final state once more to keep it.</summary>
    public void KeepFinalState(GameHost host)
    {
        if (renderer.CaptureSucceeded != null) return;
        TakeNextFrame();
        renderer.Render(host);
    }

    /// <summary>The run's status at its end: a failure, said on the error stream, when the picture was not written.</summary>
    public int Verdict()
    {
        if (Written) return ExitCodes.Success;
        Console.Error.WriteLine($"Wakehouse could not write the screenshot {path}.");
        return ExitCodes.Failure;
    }
}

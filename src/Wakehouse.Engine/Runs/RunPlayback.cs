namespace Wakehouse.Engine.Runs;

/// <summary>
/// Plays a run file's frames into the host's input, as the devices would have filled it: before each frame,
/// <see cref="Next"/> gives the recorded time step and sets the recorded window size; the host's input layer
/// then reads the frame through <see cref="Poll"/>.
/// </summary>
public sealed class RunPlayback : IInputSource
{
    private readonly byte[] frames;
    private readonly int frameCount;
    private int at;
    private InputFrame frame;

    public RunPlayback(RunFile run)
    {
        frames = run.Frames;
        frameCount = run.FrameCount;
    }

    /// <summary>Frames played so far; during a frame, that frame's number plus one.</summary>
    public int Played { get; private set; }

    public bool Finished => Played >= frameCount;

    /// <summary>
    /// Reads the next frame: false when the run is over. A frame that does not decode throws a
    /// <see cref="RunFileException"/>, as do frames left over at the end.
    /// </summary>
    public bool Next(Screen screen, out float delta)
    {
        delta = 0;
        if (Played >= frameCount)
        {
            if (at != frames.Length) throw new RunFileException(RunFileError.Damaged, "The run file holds bytes past its last frame.");
            return false;
        }
        FrameCodec.Read(frames, ref at, ref frame);
        Played++;
        screen.Width = frame.ScreenWidth;
        screen.Height = frame.ScreenHeight;
        delta = frame.Delta;
        if (float.IsNaN(delta) || delta < 0) throw new RunFileException(RunFileError.Damaged, "The run file holds a frame of no length.");
        return true;
    }

    public void Poll(InputState state) => frame.Apply(state);
}

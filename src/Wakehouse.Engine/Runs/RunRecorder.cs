namespace Wakehouse.Engine.Runs;

/// <summary>
/// Writes each frame's input as the simulation reads it into a buffer made up front, a few bytes a frame, so
/// recording allocates nothing while a run is played (the buffer doubles on the rare run that outgrows it).
/// </summary>
public sealed class RunRecorder
{
    /// <summary>Enough for some twenty minutes of a busy run at 144 frames a second before the buffer grows.</summary>
    public const int InitialBytes = 512 * 1024;

    private byte[] buffer = new byte[InitialBytes];
    private int length;
    private InputFrame previous;
    private InputFrame current;

    /// <summary>Frames recorded so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Bytes the frames take so far, before they are packed.</summary>
    public int Length => length;

    /// <summary>Called by the host after its input source filled this frame's input.</summary>
    public void Capture(InputState input, float delta, Screen screen)
    {
        current.Capture(input, delta, screen);
        if (buffer.Length - length < FrameCodec.MaxFrameBytes) Array.Resize(ref buffer, buffer.Length * 2);
        length += FrameCodec.Write(buffer.AsSpan(length), current, previous);
        previous = current;
        FrameCount++;
    }

    /// <summary>A copy of the frames recorded so far.</summary>
    public byte[] Frames() => buffer.AsSpan(0, length).ToArray();
}

namespace Wakehouse.Desktop.Diagnostics;

/// <summary>
/// The lengths of the last frames, oldest first, in a ring that never grows: what the performance overlay
/// reads its numbers and its graph from.
/// </summary>
public sealed class FrameTimeHistory
{
    /// <summary>About five seconds at sixty frames a second.</summary>
    public const int DefaultCapacity = 300;

    private readonly float[] samples;
    private int next;

    public FrameTimeHistory(int capacity = DefaultCapacity)
    {
        if (capacity < 1) throw new ArgumentOutOfRangeException(nameof(capacity), "the history holds at least one frame");
        samples = new float[capacity];
    }

    public int Capacity => samples.Length;
    public int Count { get; private set; }

    /// <summary>Seconds the frame at <paramref name="index"/> lasted, 0 the oldest kept.</summary>
    public float this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            int at = next - Count + index;
            return samples[at < 0 ? at + samples.Length : at];
        }
    }

    /// <summary>Seconds the newest frame lasted; 0 before the first.</summary>
    public float Latest => Count == 0 ? 0f : this[Count - 1];

    /// <summary>
    /// Keeps one frame's length in seconds. A frame that reports no time, negative time or not a number (the
    /// first frame of a window, a clock hiccup) would only bend the average, so it is left out.
    /// </summary>
    public void Add(float seconds)
    {
        if (!(seconds > 0f) || float.IsInfinity(seconds)) return;
        samples[next] = seconds;
        next = (next + 1) % samples.Length;
        if (Count < samples.Length) Count++;
    }

    public void Clear()
    {
        next = 0;
        Count = 0;
    }

    /// <summary>
    /// Over the newest frames that together last up to <paramref name="window"/> seconds (at least the newest one):
    /// frames a second, the mean frame time and the longest frame, both in seconds. All 0 with no frames kept.
    /// </summary>
    public void Summarize(float window, out float framesPerSecond, out float average, out float longest)
    {
        framesPerSecond = average = longest = 0f;
        if (Count == 0) return;
        float total = 0f;
        int frames = 0;
        for (int i = Count - 1; i >= 0; i--)
        {
            float s = this[i];
            if (frames > 0 && total + s > window) break;
            total += s;
            frames++;
            if (s > longest) longest = s;
        }
        average = total / frames;
        framesPerSecond = frames / total;
    }

    /// <summary>The longest frame kept, in seconds; 0 with none.</summary>
    public float Longest()
    {
        float longest = 0f;
        for (int i = 0; i < Count; i++) longest = MathF.Max(longest, this[i]);
        return longest;
    }
}

using System.Globalization;

namespace Wakehouse.Desktop.Diagnostics;

/// <summary>
/// The performance overlay's two lines of numbers, written into buffers it keeps: "FPS 60" and
/// "16.7 ms   max 18.2 ms" over the last second. Writing them again costs no garbage.
/// </summary>
public sealed class PerformanceReadout
{
    private readonly char[] rate = new char[32];
    private readonly char[] times = new char[48];
    private int rateLength, timesLength;

    public ReadOnlySpan<char> Rate => rate.AsSpan(0, rateLength);
    public ReadOnlySpan<char> Times => times.AsSpan(0, timesLength);

    public void Update(FrameTimeHistory history)
    {
        history.Summarize(1f, out float fps, out float average, out float longest);
        rateLength = 0;
        Append(rate, ref rateLength, "FPS ");
        Append(rate, ref rateLength, fps, "0");
        timesLength = 0;
        Append(times, ref timesLength, average * 1000f, "0.0");
        Append(times, ref timesLength, " ms   max ");
        Append(times, ref timesLength, longest * 1000f, "0.0");
        Append(times, ref timesLength, " ms");
    }

    private static void Append(char[] buffer, ref int length, string text)
    {
        int n = Math.Min(text.Length, buffer.Length - length);
        text.AsSpan(0, n).CopyTo(buffer.AsSpan(length));
        length += n;
    }

    private static void Append(char[] buffer, ref int length, float value, string format)
    {
        if (value.TryFormat(buffer.AsSpan(length), out int written, format, CultureInfo.InvariantCulture)) length += written;
    }
}

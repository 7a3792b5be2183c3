using System.Runtime.InteropServices;

namespace Wakehouse.Desktop.Diagnostics;

/// <summary>
/// The processor time the whole process has used, every thread counted (the software renderer draws on
/// many): on a machine shared with other work it says what a frame cost, where the wall clock also says
/// how long it waited for a turn.
/// </summary>
public static partial class ProcessClock
{
    private const int ProcessCpuTime = 2;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    private const int ThreadCpuTime = 3;

    /// <summary>Milliseconds of processor time so far; NaN where the system does not say.</summary>
    public static double Milliseconds() => Read(ProcessCpuTime);

    /// <summary>Milliseconds of processor time the calling thread alone has used: the part of a frame nothing else can share.</summary>
    public static double ThreadMilliseconds() => Read(ThreadCpuTime);

    private static double Read(int clock)
    {
        if (!OperatingSystem.IsLinux()) return double.NaN;
        try
        {
            return ClockGetTime(clock, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : double.NaN;
        }
        catch (DllNotFoundException) { return double.NaN; }
        catch (EntryPointNotFoundException) { return double.NaN; }
    }
}

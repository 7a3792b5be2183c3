namespace Wakehouse.Backend;

/// <summary>
/// Lets the calling thread take only the processor time the rest of the machine leaves. The runtime's thread
/// priority does nothing on Linux, where each thread has a niceness of its own instead; elsewhere this does nothing.
/// A thread cannot take its place back once it has yielded, so only threads that do nothing but background work
/// call it.
/// </summary>
public static class BackgroundThread
{
    private const int PrioProcess = 0;
    private const int Niceness = 10;

    public static void YieldToOtherWork()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = setpriority(PrioProcess, (uint)gettid(), Niceness); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int setpriority(int which, uint who, int priority);

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int gettid();
}

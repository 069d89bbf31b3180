using System.Runtime.InteropServices;

namespace Farlane.Bench;

/// <summary>
/// The CPU time the calling thread itself has used. A frame's wall time also holds the time the machine gave the
/// thread's core to something else; set beside its CPU time, a long frame shows whether the game worked that long
/// or waited. Linux only: elsewhere <see cref="Available"/> is false and the time reads 0.
/// </summary>
internal static class ThreadClock
{
    private const int ThreadCpuTime = 3; // CLOCK_THREAD_CPUTIME_ID

    public static bool Available { get; } = OperatingSystem.IsLinux() && Probe();

    /// <summary>The calling thread's CPU time so far, in milliseconds.</summary>
    public static double NowMs()
    {
        if (!Available || clock_gettime(ThreadCpuTime, out TimeSpec t) != 0)
        {
            return 0;
        }

        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }

    private static bool Probe()
    {
        try
        {
            return clock_gettime(ThreadCpuTime, out _) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc")]
    private static extern int clock_gettime(int clock, out TimeSpec time);
}

using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Farlane.Desktop.Host;

/// <summary>
/// Holds the window to its frame rate cap by sleeping, never spinning. raylib's own wait sleeps 95 % of the time left
/// and then spins on the clock for the rest (half a millisecond of a core every frame at 60 fps); here the thread
/// sleeps to the frame's deadline on the monotonic clock, which the kernel wakes it at to within its timer slack.
/// A frame that ran late is not made up for by rushing the next one. The window's events are read after the wait,
/// as raylib does, so a key pressed while the thread slept reaches the frame that follows.
/// </summary>
internal sealed partial class FramePacer
{
    private const int ClockMonotonic = 1;
    private const int TimerAbsolute = 1;
    private const long NanosPerSecond = 1_000_000_000;

    private static readonly bool Kernel = OperatingSystem.IsLinux();

    private long _deadline;
    private long _lastStart = -1;

    /// <summary>The cap in frames a second; 0 draws as fast as the machine can.</summary>
    public int Fps { get; set; }

    /// <summary>Marks a frame's start; returns the time since the last one's (0 for the first).</summary>
    public double FrameStarted()
    {
        long now = Now();
        double seconds = _lastStart < 0 ? 0 : (now - _lastStart) / (double)NanosPerSecond;
        _lastStart = now;
        return seconds;
    }

    /// <summary>Sleeps until the next frame is due: one period after the last one was due, or now if that has passed.</summary>
    public void Wait()
    {
        long now = Now();
        if (Fps <= 0)
        {
            _deadline = now;
            return;
        }

        long target = _deadline + NanosPerSecond / Fps;
        if (target <= now)
        {
            _deadline = now;
            return;
        }

        // A deadline far ahead is a cap just lowered, or a clock that jumped: never sleep more than one period.
        _deadline = Math.Min(target, now + NanosPerSecond / Fps);
        SleepUntil(_deadline);
    }

    private static void SleepUntil(long deadline)
    {
        if (!Kernel)
        {
            long left = deadline - Now();
            if (left > 0)
            {
                Thread.Sleep(TimeSpan.FromTicks(left / 100));
            }

            return;
        }

        var at = new TimeSpec { Seconds = deadline / NanosPerSecond, Nanoseconds = deadline % NanosPerSecond };
        // Interrupted by a signal (EINTR, 4), the sleep goes on to the same deadline.
        while (ClockNanosleep(ClockMonotonic, TimerAbsolute, in at, IntPtr.Zero) == 4)
        {
        }
    }

    private static long Now()
    {
        if (Kernel && ClockGetTime(ClockMonotonic, out TimeSpec t) == 0)
        {
            return t.Seconds * NanosPerSecond + t.Nanoseconds;
        }

        return (long)(Stopwatch.GetTimestamp() * (NanosPerSecond / (double)Stopwatch.Frequency));
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_nanosleep")]
    private static partial int ClockNanosleep(int clock, int flags, in TimeSpec request, IntPtr remain);

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);
}

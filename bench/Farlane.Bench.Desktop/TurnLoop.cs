using System.Diagnostics;

namespace Farlane.Bench.Desktop;

/// <summary>
/// A frame loop timed in slices. Loops take turns a slice each, so a busy machine (software GL shares the
/// cores with everything else) slows them alike instead of whichever happened to run at the time.
/// </summary>
internal sealed class TurnLoop(Action frame, Action? beforeTurn = null)
{
    public const double Slice = 0.5;

    public int Frames { get; private set; }

    public double Seconds { get; private set; }

    public long Bytes { get; private set; }

    public double Fps => Frames / Seconds;

    public double BytesPerFrame => Bytes / (double)Math.Max(1, Frames);

    public void Reset()
    {
        Frames = 0;
        Seconds = 0;
        Bytes = 0;
    }

    /// <summary>Runs frames for the time given; what is to be done before the turn (<c>beforeTurn</c>) is not timed.</summary>
    public void Run(double seconds)
    {
        beforeTurn?.Invoke();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < seconds)
        {
            frame();
            Frames++;
        }

        Seconds += Stopwatch.GetElapsedTime(start).TotalSeconds;
        Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Warms the loops up, then times them: in turns, a slice each, until each has run for the time given.</summary>
    public static void WarmAndTime(TurnLoop[] loops, double warmup, double timed, Action? afterWarmup = null)
    {
        Turns(loops, warmup);
        foreach (TurnLoop l in loops)
        {
            l.Reset();
        }

        afterWarmup?.Invoke();
        Turns(loops, timed);
    }

    private static void Turns(TurnLoop[] loops, double seconds)
    {
        while (loops[0].Seconds < seconds)
        {
            foreach (TurnLoop l in loops)
            {
                l.Run(Slice);
            }
        }
    }
}

using System.Diagnostics;
using Farlane.Content;
using Farlane.Engine;

namespace Farlane.Bench;

/// <summary>
/// The real game: the first scene of the game's list played headless by the autopilot at 60 frames a
/// second. A fresh process runs its first seconds of frames many times slower until the runtime has
/// optimised the code, so the warm-up plays in real time, as a player's first seconds would: the code
/// is measured as optimised as it is in the window by then, at the same point of a run.
/// </summary>
public static class GameBench
{
    private const float FrameTime = 1f / 60f;
    private const int FramesPerMinute = 3600;

    public static void Run(int measuredFrames, double warmUpSeconds, int seed)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = seed });
        GameContent.Register(rt);
        rt.Input.Source = GameContent.Autoplay(rt, null, seed);
        rt.LoadNow(0);
        int loads = 0;
        rt.SceneLoaded += _ => loads++;

        var warm = Stopwatch.StartNew();
        int warmFrames = 0;
        while (warm.Elapsed.TotalSeconds < warmUpSeconds)
        {
            rt.Frame(FrameTime);
            warmFrames++;
            while (warm.Elapsed.TotalSeconds < warmFrames * (double)FrameTime)
            {
                Thread.Sleep(1);
            }
        }

        Console.WriteLine($"game scene \"{rt.Scene.Name}\" played by the autopilot, seed {seed}: {warmFrames} warm-up frames in {warm.Elapsed.TotalSeconds:F0} s, {measuredFrames} measured frames");
        int loadsBefore = loads;
        int errorsBefore = rt.Log.ErrorCount;
        var times = new double[measuredFrames];
        int allocatingFrames = 0;
        long largest = 0;
        int gc0 = GC.CollectionCount(0);
        int gc1 = GC.CollectionCount(1);
        int gc2 = GC.CollectionCount(2);
        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < measuredFrames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            rt.Frame(FrameTime);
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            times[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            if (a1 != a0)
            {
                allocatingFrames++;
                largest = Math.Max(largest, a1 - a0);
            }
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - start;
        double minutes = measuredFrames / (double)FramesPerMinute;
        Array.Sort(times);
        Console.WriteLine($"  median frame  {times[times.Length / 2]:F3} ms   (95th percentile {times[(int)(times.Length * 0.95)]:F3} ms, worst {times[^1]:F3} ms)");
        Console.WriteLine($"  allocated     {bytes / (double)measuredFrames:F1} bytes per frame ({bytes} bytes in {allocatingFrames} of {measuredFrames} frames, at most {largest} in one)");
        Console.WriteLine($"  collections   {(GC.CollectionCount(0) - gc0) / minutes:F1} / {(GC.CollectionCount(1) - gc1) / minutes:F1} / {(GC.CollectionCount(2) - gc2) / minutes:F1} per minute of play (generations 0 / 1 / 2)");
        IRunStats? stats = rt.Scene.FindComponent<IRunStats>();
        Console.WriteLine($"  run           state {stats?.RunState ?? "?"}, distance {stats?.RunDistance ?? 0:F0}, {stats?.LiveTrackPieces ?? 0} live pieces, {rt.Scene.BehaviourCount} behaviours");
        Console.WriteLine($"  run           {loads - loadsBefore} scene reloads (deaths) while measuring, {rt.Log.ErrorCount - errorsBefore} errors logged");
    }
}

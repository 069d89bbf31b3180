using System.Diagnostics;
using Farlane.Content;
using Farlane.Engine;
using Farlane.Game.World;

namespace Farlane.Bench;

/// <summary>
/// The real game: the first scene of the game's list played headless by the autopilot at 60 frames a
/// second. A fresh process runs its first seconds of frames many times slower until the runtime has
/// optimised the code, so the warm-up plays in real time, as a player's first seconds would: the code
/// is measured as optimised as it is in the window by then, at the same point of a run.
/// </summary>
/// <remarks>
/// Three parts: the steady state (frame times and bytes, with the frames that reload the scene or grow a
/// pool counted apart), scene reloads in the warm process (bytes and the worst frame after each), and the
/// frame cost with the road's look-ahead at 50, 100 and 200 units against the pieces it keeps live.
/// </remarks>
public static class GameBench
{
    private const float FrameTime = 1f / 60f;
    private const int FramesPerMinute = 3600;

    /// <summary>Frames after a reload whose worst time is reported with it: the new scene's first second.</summary>
    private const int FramesAfterReload = 60;

    /// <summary>Allocating steady frames printed one by one with their parts, with --where.</summary>
    private const int MaxFramesDescribed = 40;

    private static readonly float[] LookAheads = { 50f, 100f, 200f };

    // The last reload frame's compiling on the game thread (ms, methods) and collection pauses (ms).
    private static (double JitMs, long Methods, double GcMs) _lastReloadFrame;

    public static void Run(GameBenchOptions o)
    {
        // As the window starts, if asked: a throwaway copy of the game run first, which compiles the code of the first
        // frames, of building each scene and of tearing the game scene down, as it is by the player's first frame.
        if (o.Rehearsed)
        {
            // The window compiles the game's own code ahead beside it (its drawing code too, which is not here).
            Task code = Task.Run(() =>
            {
                GameRehearsal.CompileAhead(typeof(GameContent).Assembly);
                GameRehearsal.CompileAhead(typeof(Runtime).Assembly);
                GameRehearsal.CompileAhead(typeof(Farlane.Game.Common.GameRules).Assembly);
            });
            GameRehearsal.Run();
            GameRehearsal.RunAndReload();
            code.Wait();
        }

        // A silent device that keeps no record, as the window's has none: the headless one's list of plays is a test aid.
        var rt = new Runtime(new RuntimeOptions { Seed = o.Seed, Sound = new RecordingSoundDevice { MaxPlaysKept = 0 } });
        GameContent.Register(rt);
        rt.Input.Source = GameContent.Autoplay(rt, null, o.Seed);
        rt.LoadNow(0);
        int loads = 0;
        rt.SceneLoaded += _ => loads++;

        var warm = Stopwatch.StartNew();
        int warmFrames = 0;
        while (warm.Elapsed.TotalSeconds < o.WarmUpSeconds)
        {
            rt.Frame(FrameTime);
            warmFrames++;
            while (warm.Elapsed.TotalSeconds < warmFrames * (double)FrameTime)
            {
                Thread.Sleep(1);
            }
        }

        Console.WriteLine($"game scene \"{rt.Scene.Name}\" played by the autopilot, seed {o.Seed}: {warmFrames} warm-up frames in {warm.Elapsed.TotalSeconds:F0} s, {o.Frames} measured frames");
        SteadyState(rt, o.Frames, () => loads, o.Where);
        if (o.Where)
        {
            AllocationFinder.Run(o.Seed, o.Frames, maxFrames: 40);
        }

        Reloads(rt, o.Reloads, o.Where);
        LookAhead(o.Frames, o.Seed);
    }

    private static void SteadyState(Runtime rt, int measuredFrames, Func<int> loads, bool where)
    {
        int loadsBefore = loads();
        int errorsBefore = rt.Log.ErrorCount;
        var times = new double[measuredFrames];
        var steady = new FrameBytes();
        var reload = new FrameBytes();
        var growth = new FrameBytes();
        int gc0 = GC.CollectionCount(0);
        int gc1 = GC.CollectionCount(1);
        int gc2 = GC.CollectionCount(2);
        var sizes = new SortedDictionary<long, (int Count, int First)>();
        AllocationProbe? probe = where ? new AllocationProbe() : null;
        rt.Probe = probe;
        int described = 0;
        for (int i = 0; i < measuredFrames; i++)
        {
            int loadsAt = loads();
            int size = SceneSize.Count(rt.Scene);
            probe?.BeginFrame();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            rt.Frame(FrameTime);
            long t1 = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            times[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            bool reloaded = loads() != loadsAt;
            bool grew = !reloaded && SceneSize.Count(rt.Scene) != size;
            (reloaded ? reload : grew ? growth : steady).Add(bytes);
            if (bytes != 0 && !reloaded && !grew)
            {
                (int count, int first) = sizes.GetValueOrDefault(bytes, (0, rt.Time.FrameCount - 1));
                sizes[bytes] = (count + 1, first);
                if (probe != null)
                {
                    probe.KeepFrame();
                    if (described++ < MaxFramesDescribed)
                    {
                        Console.WriteLine($"  frame {rt.Time.FrameCount - 1,6}: {bytes,6} B   {probe.DescribeFrame()}");
                    }
                }
            }
        }

        rt.Probe = null;
        probe?.Report(Console.Out);

        if (where)
        {
            Console.WriteLine("  steady frames that allocate, by size: bytes x frames (first frame)");
            foreach (KeyValuePair<long, (int Count, int First)> kv in sizes)
            {
                Console.WriteLine($"    {kv.Key,7} B x {kv.Value.Count,5}   (frame {kv.Value.First})");
            }
        }

        double minutes = measuredFrames / (double)FramesPerMinute;
        Array.Sort(times);
        Console.WriteLine($"  median frame  {times[times.Length / 2]:F3} ms   (95th percentile {times[(int)(times.Length * 0.95)]:F3} ms, worst {times[^1]:F3} ms)");
        Console.WriteLine($"  steady state  {steady.PerFrame:F1} bytes per frame ({steady.Describe()})");
        Console.WriteLine($"  pool growth   {growth.Describe()} (frames in which a pool made a new copy)");
        Console.WriteLine($"  scene reloads {reload.Describe()}");
        Console.WriteLine($"  collections   {(GC.CollectionCount(0) - gc0) / minutes:F1} / {(GC.CollectionCount(1) - gc1) / minutes:F1} / {(GC.CollectionCount(2) - gc2) / minutes:F1} per minute of play (generations 0 / 1 / 2)");
        IRunStats? stats = rt.Scene.FindComponent<IRunStats>();
        Console.WriteLine($"  run           state {stats?.RunState ?? "?"}, distance {stats?.RunDistance ?? 0:F0}, {LivePieces(rt.Scene)} live pieces, {rt.Scene.BehaviourCount} behaviours");
        Console.WriteLine($"  run           {loads() - loadsBefore} scene reloads (deaths) while measuring, {rt.Log.ErrorCount - errorsBefore} errors logged");
        PoolFigures.Print(rt.Scene);
    }

    /// <summary>
    /// Reloads the scene as the Daily button does, in the warm process: the bytes and the worst frame after each. The
    /// process's first reload is timed apart: it is the first build on the game thread, and the first collection
    /// between scenes, which moves what the process keeps for good (the game's library, the menus' art) to the old
    /// generation.
    /// </summary>
    private static void Reloads(Runtime rt, int count, bool where)
    {
        if (count <= 0)
        {
            return;
        }

        using AllocationSampler? sampler = where ? new AllocationSampler() : null;
        (double firstMs, double firstAfter, _, _, _) = Reload(rt);
        (double firstJit, long firstMethods, double firstGc) = _lastReloadFrame;
        var reloadBytes = new long[count];
        var afterBytes = new long[count];
        var reloadMs = new double[count];
        var worstAfter = new double[count];
        var worstCpu = new double[count];
        for (int k = 0; k < count; k++)
        {
            (reloadMs[k], worstAfter[k], worstCpu[k], reloadBytes[k], afterBytes[k]) = Reload(rt);
        }

        Array.Sort(worstCpu);
        Array.Sort(reloadBytes);
        Array.Sort(reloadMs);
        Array.Sort(worstAfter);
        Array.Sort(afterBytes);
        Console.WriteLine();
        Console.WriteLine($"scene reload in the warm process ({count} reloads, each after 30 s of play; medians, worst in brackets)");
        Console.WriteLine($"  the process's first reload, apart: reload frame {firstMs:F2} ms, next {FramesAfterReload} frames worst {firstAfter:F2} ms");
        Console.WriteLine($"    its reload frame: {firstMethods} methods compiled in {firstJit:F1} ms, {firstGc:F1} ms of collection; the last of the {count} after: {_lastReloadFrame.Methods} methods, {_lastReloadFrame.JitMs:F1} ms, {_lastReloadFrame.GcMs:F1} ms");
        Console.WriteLine($"  reload frame  {reloadMs[count / 2]:F2} ms ({reloadMs[^1]:F2}), {reloadBytes[count / 2] / 1024.0:F0} KB allocated ({reloadBytes[^1] / 1024.0:F0})");
        Console.WriteLine($"  next {FramesAfterReload} frames worst {worstAfter[count / 2]:F2} ms ({worstAfter[^1]:F2}), {afterBytes[count / 2] / 1024.0:F1} KB allocated ({afterBytes[^1] / 1024.0:F1})");
        Console.WriteLine($"  worst frame of a reload: {Math.Max(reloadMs[^1], worstAfter[^1]):F2} ms (target under 4 ms)");
        if (ThreadClock.Available)
        {
            Console.WriteLine($"  worst frame of a reload by the game thread's own time: {worstCpu[count / 2]:F2} ms ({worstCpu[^1]:F2})");
        }
        if (sampler != null)
        {
            // The ticks arrive on the listener's own thread, a little later.
            Thread.Sleep(1500);
            sampler.Report(Console.Out);
        }

        BackToTheMenu(rt, count);
    }

    /// <summary>
    /// Half a minute of play, then one reload: its frame's time, the worst of the frames after, the worst of them all
    /// by the game thread's own CPU time, and the bytes of the reload frame and of the frames after.
    /// </summary>
    private static (double Ms, double WorstAfter, double WorstCpu, long Bytes, long AfterBytes) Reload(Runtime rt)
    {
        PlayHalfAMinute(rt);
        rt.Scenes.LoadScene(rt.Scene.Index);
        TimeSpan jit0 = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        long methods0 = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        TimeSpan gc0 = GC.GetTotalPauseDuration();
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        double cpu0 = ThreadClock.NowMs();
        long t0 = Stopwatch.GetTimestamp();
        rt.Frame(FrameTime);
        long t1 = Stopwatch.GetTimestamp();
        _lastReloadFrame = (
            (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jit0).TotalMilliseconds,
            System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - methods0,
            (GC.GetTotalPauseDuration() - gc0).TotalMilliseconds);
        double cpu = ThreadClock.NowMs() - cpu0;
        long a1 = GC.GetAllocatedBytesForCurrentThread();
        double worstAfter = 0;
        for (int i = 0; i < FramesAfterReload; i++)
        {
            cpu0 = ThreadClock.NowMs();
            long s = Stopwatch.GetTimestamp();
            rt.Frame(FrameTime);
            worstAfter = Math.Max(worstAfter, Ms(Stopwatch.GetTimestamp() - s));
            cpu = Math.Max(cpu, ThreadClock.NowMs() - cpu0);
        }

        return (Ms(t1 - t0), worstAfter, cpu, a1 - a0, GC.GetAllocatedBytesForCurrentThread() - a1);
    }

    /// <summary>Half a minute of play between reloads, so every reload starts from a run in full swing.</summary>
    private static void PlayHalfAMinute(Runtime rt)
    {
        for (int i = 0; i < 30 * 60; i++)
        {
            rt.Frame(FrameTime);
        }
    }

    /// <summary>
    /// Returns to the menu as the pause menu's button does: the loading screen, whose build of the game scene runs
    /// on a worker thread behind it (the switch lets frames go on until the build is done, as in a window), then the
    /// game scene's first second. The worst frame of all of them, and the bytes: the game thread's and the whole process's.
    /// </summary>
    private static void BackToTheMenu(Runtime rt, int count)
    {
        int game = rt.Scene.Index;
        rt.Scenes.WaitForBuilds = false;
        var worst = new double[count];
        var worstIndex = new string[count];
        var worstDetail = new string[count];
        var worstCpu = new double[count];
        var gameBytes = new long[count];
        var allBytes = new long[count];
        for (int k = 0; k < count; k++)
        {
            PlayHalfAMinute(rt);
            rt.Scenes.LoadScene(0);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long all0 = GC.GetTotalAllocatedBytes(precise: true);
            int frame = 0;
            int after = -1;
            while (after < FramesAfterReload && frame < 60 * 60)
            {
                TimeSpan paused = GC.GetTotalPauseDuration();
                double cpu0 = ThreadClock.NowMs();
                long s = Stopwatch.GetTimestamp();
                rt.Frame(FrameTime);
                double ms = Ms(Stopwatch.GetTimestamp() - s);
                double cpu = ThreadClock.NowMs() - cpu0;
                worstCpu[k] = Math.Max(worstCpu[k], cpu);
                if (ms > worst[k])
                {
                    worst[k] = ms;
                    double gcMs = (GC.GetTotalPauseDuration() - paused).TotalMilliseconds;
                    worstIndex[k] = after < 0 ? (frame == 0 ? "the return" : "a loading frame") : after == 0 ? "the switch" : $"game frame {after}";
                    worstDetail[k] = $"{worstIndex[k]}: {cpu:F2} ms of the game thread's own time, {gcMs:F1} ms of collection";
                }

                frame++;
                if (after >= 0 || rt.Scene.Index == game)
                {
                    after++;
                }

                // The loading screen's frames at the window's pace, so its worker has the time it has there.
                if (after < 0)
                {
                    Thread.Sleep(1);
                }
            }

            gameBytes[k] = GC.GetAllocatedBytesForCurrentThread() - a0;
            allBytes[k] = GC.GetTotalAllocatedBytes(precise: true) - all0;
        }

        rt.Scenes.WaitForBuilds = true;
        double[] sorted = worst.Order().ToArray();
        double[] sortedCpu = worstCpu.Order().ToArray();
        Array.Sort(gameBytes);
        Array.Sort(allBytes);
        Console.WriteLine($"back to the menu and into the game again ({count} times, each after 30 s of play; medians, worst in brackets)");
        Console.WriteLine($"  worst frame {sorted[count / 2]:F2} ms ({sorted[^1]:F2}; the worst of each: {string.Join(", ", worstIndex.Distinct())}), target under 4 ms");
        Console.WriteLine($"  the worst of all, {worstDetail[Array.IndexOf(worst, sorted[^1])]}");
        if (ThreadClock.Available)
        {
            // A frame's wall time holds the time the machine gave its core to something else; its CPU time does not.
            Console.WriteLine($"  worst frame by the game thread's own time {sortedCpu[count / 2]:F2} ms ({sortedCpu[^1]:F2})");
        }

        Console.WriteLine($"  bytes on the game thread {gameBytes[count / 2] / 1024.0:F0} KB ({gameBytes[^1] / 1024.0:F0}), the whole process {allBytes[count / 2] / 1024.0:F0} KB ({allBytes[^1] / 1024.0:F0})");
    }

    /// <summary>Frame cost with the road's look-ahead at 50, 100 and 200 units, against the pieces live.</summary>
    private static void LookAhead(int measuredFrames, int seed)
    {
        Console.WriteLine();
        Console.WriteLine($"road look-ahead (the distance at which a piece asks for the next one; {measuredFrames} frames each, warm)");
        Console.WriteLine("  look-ahead   live pieces   colliders   median frame   mean frame   mean per live piece");
        double baseCost = 0;
        double basePieces = 0;
        foreach (float ahead in LookAheads)
        {
            var rt = new Runtime(new RuntimeOptions { Seed = seed });
            GameContent.Register(rt);
            rt.Input.Source = GameContent.Autoplay(rt, null, seed);
            rt.LoadNow(0);
            for (int i = 0; i < 60 * 60; i++)
            {
                SetLookAhead(rt.Scene, ahead);
                rt.Frame(FrameTime);
            }

            var times = new double[measuredFrames];
            double total = 0;
            long pieces = 0;
            long colliders = 0;
            for (int i = 0; i < measuredFrames; i++)
            {
                SetLookAhead(rt.Scene, ahead);
                long t0 = Stopwatch.GetTimestamp();
                rt.Frame(FrameTime);
                times[i] = Ms(Stopwatch.GetTimestamp() - t0);
                total += times[i];
                pieces += LivePieces(rt.Scene);
                colliders += rt.Physics.ColliderCount;
            }

            Array.Sort(times);
            double mean = total / measuredFrames;
            double live = pieces / (double)measuredFrames;
            Console.WriteLine($"  {ahead,10:F0}   {live,11:F1}   {colliders / (double)measuredFrames,9:F0}   {times[measuredFrames / 2],9:F4} ms   {mean,7:F4} ms   {mean / live * 1000,10:F2} us");
            if (baseCost == 0)
            {
                baseCost = mean;
                basePieces = live;
            }
            else
            {
                Console.WriteLine($"               {live / basePieces:F2}x the live pieces of look-ahead {LookAheads[0]:F0} cost {mean / baseCost:F2}x per frame (linear or better: at most {live / basePieces:F2}x)");
            }
        }
    }

    /// <summary>Every track piece in the scene, pooled or live, signals for the next piece at this distance.</summary>
    private static void SetLookAhead(Scene scene, float distance)
    {
        IReadOnlyList<SceneObject> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            TrackObject? t = roots[i].GetComponent<TrackObject>();
            if (t != null)
            {
                t.SignalDistance = distance;
            }
        }
    }

    private static int LivePieces(Scene scene)
    {
        int n = 0;
        IReadOnlyList<SceneObject> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].ActiveInHierarchy && roots[i].GetComponent<TrackObject>() != null)
            {
                n++;
            }
        }

        return n;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Bytes allocated by a class of frames.</summary>
    private sealed class FrameBytes
    {
        public long Frames;
        public long Bytes;
        public long Allocating;
        public long Largest;

        public double PerFrame => Frames == 0 ? 0 : Bytes / (double)Frames;

        public void Add(long bytes)
        {
            Frames++;
            Bytes += bytes;
            if (bytes != 0)
            {
                Allocating++;
                Largest = Math.Max(Largest, bytes);
            }
        }

        public string Describe() => $"{Bytes} bytes in {Allocating} of {Frames} frames, at most {Largest} in one";
    }
}

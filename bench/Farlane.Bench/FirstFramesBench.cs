using System.Diagnostics;
using System.Globalization;
using Farlane.Content;
using Farlane.Engine;

namespace Farlane.Bench;

/// <summary>
/// The game scene's first frames after the loading screen, as a window plays them: the loading screen builds the
/// game scene on a worker thread (its frames at the window's pace, 60 a second, the switch coming when the build is
/// done), then the frame that switches and the game scene's first frames are timed, with the part of each frame
/// (and the behaviour calls) the time goes to.
/// </summary>
/// <remarks>
/// Three cases: cold (a fresh process, nothing compiled), rehearsed (a fresh process in which a throwaway game first
/// played a few frames of each scene, as the window's start-up does, so the code is compiled but not yet optimised:
/// the window's case), and warm (the same process going back to the loading screen and into the game again, after
/// half a minute of play). The fresh processes are this program started again, alternately.
/// </remarks>
public static class FirstFramesBench
{
    public const string Mode = "first-frames";

    /// <summary>The option that makes this process one fresh run: "cold" or "rehearsed".</summary>
    public const string ChildOption = "--child";

    /// <summary>Frames of the game scene timed after the switch.</summary>
    private const int GameFrames = 4;

    /// <summary>Game frames whose parts are listed.</summary>
    private const int FramesSplit = 2;

    /// <summary>Behaviour calls and parts listed for each frame split.</summary>
    private const int PartsListed = 8;

    /// <summary>Frames the loading screen may take before the measurement gives up.</summary>
    private const int MaxLoadingFrames = 60 * 60;

    private const float FrameTime = 1f / 60f;

    /// <summary>A result line's start, which the parent reads from its children.</summary>
    private const string ResultPrefix = "result ";

    public static int Run(int runs, int warmLoads)
    {
        Console.WriteLine($"the game scene's first frames after the loading screen (game step only, ms; {runs} fresh processes of each kind, alternately)");
        var cold = new List<double[]>();
        var rehearsed = new List<double[]>();
        for (int i = 0; i < runs; i++)
        {
            foreach ((string kind, List<double[]> into) in new[] { ("cold", cold), ("rehearsed", rehearsed) })
            {
                double[]? r = RunChild(kind, verbose: i == 0);
                if (r == null)
                {
                    return 1;
                }

                into.Add(r);
            }
        }

        Console.WriteLine();
        Console.WriteLine("  medians (worst in brackets): the switch, then game frames 1, 2, ...");
        Console.WriteLine($"  cold       {Medians(cold)}");
        Console.WriteLine($"  rehearsed  {Medians(rehearsed)}");
        if (warmLoads > 0)
        {
            Console.WriteLine();
            Warm(warmLoads);
        }

        return 0;
    }

    /// <summary>One fresh run in this process: prints its split and a result line for the parent.</summary>
    public static int RunOne(string kind)
    {
        if (kind == "rehearsed")
        {
            GameRehearsal.Run();
        }
        else if (kind != "cold")
        {
            Console.Error.WriteLine($"unknown kind \"{kind}\"; choose cold or rehearsed");
            return 2;
        }

        string prefs = Directory.CreateTempSubdirectory("farlane-first-frames").FullName;
        try
        {
            Runtime rt = WindowLikeRuntime(prefs);
            rt.LoadNow(0);
            Measure? m = IntoTheGame(rt);
            if (m == null)
            {
                Console.Error.WriteLine("the game scene never came");
                return 1;
            }

            Console.WriteLine($"  {kind}: {m.Describe()}");

            Console.WriteLine(ResultPrefix + string.Join(' ', m.Times.Select(t => t.ToString("R", CultureInfo.InvariantCulture))));
            rt.Prefs.Flush(TimeSpan.FromSeconds(10));
            return 0;
        }
        finally
        {
            Directory.Delete(prefs, recursive: true);
        }
    }

    private static double[]? RunChild(string kind, bool verbose)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in Environment.GetCommandLineArgs().Skip(1).Take(Environment.ProcessPath!.EndsWith("dotnet", StringComparison.Ordinal) ? 1 : 0))
        {
            start.ArgumentList.Add(a);
        }

        start.ArgumentList.Add(Mode);
        start.ArgumentList.Add(ChildOption);
        start.ArgumentList.Add(kind);
        using Process p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        string? result = output.Split('\n').FirstOrDefault(l => l.StartsWith(ResultPrefix, StringComparison.Ordinal));
        if (p.ExitCode != 0 || result == null)
        {
            Console.Error.WriteLine($"the {kind} run failed (exit {p.ExitCode}): {output}");
            return null;
        }

        if (verbose)
        {
            Console.Write(string.Join('\n', output.Split('\n').Where(l => !l.StartsWith(ResultPrefix, StringComparison.Ordinal))));
        }

        return result[ResultPrefix.Length..].Split(' ').Select(s => double.Parse(s, CultureInfo.InvariantCulture)).ToArray();
    }

    /// <summary>The same process goes back to the loading screen and into the game again, after half a minute of play each time.</summary>
    private static void Warm(int loads)
    {
        string prefs = Directory.CreateTempSubdirectory("farlane-first-frames").FullName;
        try
        {
            Runtime rt = WindowLikeRuntime(prefs);
            rt.Input.Source = GameContent.Autoplay(rt, null, 1);
            rt.LoadNow(0);
            var all = new List<double[]>();
            Measure? last = null;
            for (int k = 0; k <= loads; k++)
            {
                Measure? m = IntoTheGame(rt);
                if (m == null)
                {
                    Console.Error.WriteLine("the game scene never came");
                    return;
                }

                // The first load of this process is a cold one: left out.
                if (k > 0)
                {
                    all.Add(m.Times);
                    last = m;
                }

                for (int i = 0; i < 30 * 60; i++)
                {
                    rt.Frame(FrameTime);
                }

                rt.Scenes.LoadScene(0);
                rt.Frame(FrameTime);
            }

            Console.WriteLine($"  warm ({loads} loads in one process, each after 30 s of play): {Medians(all)}");
            Console.WriteLine($"  the last: {last!.Describe()}");
            rt.Prefs.Flush(TimeSpan.FromSeconds(10));
        }
        finally
        {
            Directory.Delete(prefs, recursive: true);
        }
    }

    /// <summary>A runtime as the window's session makes it: saved preferences, each scene seeded and recorded, no wait for builds.</summary>
    private static Runtime WindowLikeRuntime(string prefs)
    {
        var rt = new Runtime(new RuntimeOptions { PrefsFolder = prefs, Seed = 1, SeedEachScene = true, Sound = new RecordingSoundDevice { MaxPlaysKept = 0 } });
        GameContent.Register(rt);
        rt.Scenes.WaitForBuilds = false;
        rt.Recorder = new ReplayRecorder();
        return rt;
    }

    /// <summary>
    /// From the loading screen (the current scene) into the game: its frames at the window's pace until the switch,
    /// then the switch and the game's first frames timed and split. Null when the game scene never came.
    /// </summary>
    private static Measure? IntoTheGame(Runtime rt)
    {
        int loaded = 0;
        void OnLoaded(Scene s) => loaded++;
        rt.SceneLoaded += OnLoaded;
        try
        {
            // Watching the loading screen's frames too, so that its code is not compiled in the frames it splits.
            var probe = new FrameTimeProbe();
            rt.Probe = probe;
            var m = new Measure();
            var pace = Stopwatch.StartNew();
            for (int f = 0; loaded == 0; f++)
            {
                if (f == MaxLoadingFrames)
                {
                    return null;
                }

                probe.BeginFrame();
                var before = new FrameCost();
                long s = Stopwatch.GetTimestamp();
                rt.Frame(FrameTime);
                if (loaded > 0)
                {
                    m.Add(Stopwatch.GetElapsedTime(s).TotalMilliseconds, before.Since() + Split(probe));
                    break;
                }

                while (pace.Elapsed.TotalSeconds < (f + 1) * (double)FrameTime)
                {
                    Thread.Sleep(1);
                }
            }

            for (int i = 0; i < GameFrames; i++)
            {
                probe.BeginFrame();
                var before = new FrameCost();
                long s = Stopwatch.GetTimestamp();
                rt.Frame(FrameTime);
                m.Add(Stopwatch.GetElapsedTime(s).TotalMilliseconds, i < FramesSplit ? before.Since() + Split(probe) : null);
            }

            rt.Probe = null;
            return m;
        }
        finally
        {
            rt.SceneLoaded -= OnLoaded;
        }
    }

    private static string Split(FrameTimeProbe probe) =>
        string.Join(", ", probe.Phases().Where(p => p.Ms >= 0.05).Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Phase} {p.Ms:F2}")))
        + "; the costliest: "
        + string.Join(", ", probe.Parts().Take(PartsListed).Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Part} {p.Ms:F2} ({p.Calls})")));

    private static string Medians(List<double[]> runs)
    {
        int n = runs.Min(r => r.Length);
        return string.Join("  ", Enumerable.Range(0, n).Select(i =>
        {
            double[] col = runs.Select(r => r[i]).Order().ToArray();
            return string.Create(CultureInfo.InvariantCulture, $"{(i == 0 ? "switch" : $"{i}:")} {col[col.Length / 2]:F2} ({col[^1]:F2})");
        }));
    }

    /// <summary>What a frame spent compiling code and collecting garbage on the game thread, read before and after it.</summary>
    private readonly struct FrameCost
    {
        private readonly TimeSpan _compiling = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        private readonly int _collections = GC.CollectionCount(0);
        private readonly long _bytes = GC.GetAllocatedBytesForCurrentThread();

        public FrameCost()
        {
        }

        public string Since() => string.Create(CultureInfo.InvariantCulture,
            $"{(System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - _compiling).TotalMilliseconds:F2} ms compiling, {GC.CollectionCount(0) - _collections} collections, {(GC.GetAllocatedBytesForCurrentThread() - _bytes) / 1024.0:F0} KB allocated; ");
    }

    /// <summary>The switch frame's time and the game frames' times, with the split of the first few.</summary>
    private sealed class Measure
    {
        private readonly List<double> _times = new();
        private readonly List<string?> _splits = new();

        public double[] Times => _times.ToArray();

        public void Add(double ms, string? split)
        {
            _times.Add(ms);
            _splits.Add(split);
        }

        public string Describe() =>
            string.Create(CultureInfo.InvariantCulture, $"switch {_times[0]:F2} ms, game frames {string.Join(' ', _times.Skip(1).Select(t => t.ToString("F2", CultureInfo.InvariantCulture)))} ms")
            + string.Concat(Enumerable.Range(0, _times.Count).Where(i => _splits[i] != null).Select(i => string.Create(CultureInfo.InvariantCulture, $"\n    {(i == 0 ? "the switch" : $"game frame {i}")}: {_splits[i]}")));
    }
}

using System.Diagnostics;
using System.Globalization;
using Farlane.Desktop;

namespace Farlane.Bench.Desktop;

/// <summary>
/// Start-up of the game's window against a bare raylib window with the same flags, each a whole process
/// timed from launch to the line it prints once its first frame is on the screen. The two take turns, so a
/// busy machine slows both alike; the figure is the median of the ratios of each pair.
/// </summary>
internal static class StartupBench
{
    public const string Mode = "startup";

    /// <summary>The longest a start may take before it counts as hung.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    public static int Run(int runs)
    {
        string dir = AppContext.BaseDirectory;
        string game = Path.Combine(dir, "farlane");
        string bench = Path.Combine(dir, "Farlane.Bench.Desktop");
        string prefs = Directory.CreateTempSubdirectory("farlane-startup").FullName;
        try
        {
            // One of each first, untimed: the files are then in the page cache for every timed start.
            Time(bench, BareWindow.Mode);
            Time(game, "--frames", "1", "--prefs", prefs);
            var bare = new List<double>();
            var host = new List<double>();
            var ratios = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                double b = Time(bench, BareWindow.Mode);
                double g = Time(game, "--frames", "1", "--prefs", prefs);
                bare.Add(b);
                host.Add(g);
                ratios.Add(g / b);
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"start-up to the first frame, {runs} alternating runs: bare raylib window median {Median(bare):F3} s (min {bare.Min():F3}), game median {Median(host):F3} s (min {host.Min():F3}), median ratio {Median(ratios):F2}"));
            for (int i = 0; i < ColdRuns; i++)
            {
                Console.WriteLine(ColdFramesOnce(bench));
            }

            return 0;
        }
        finally
        {
            Directory.Delete(prefs, recursive: true);
        }
    }

    /// <summary>Fresh processes whose first frames are timed.</summary>
    private const int ColdRuns = 3;

    /// <summary>The cold-frames line of a fresh process.</summary>
    private static string ColdFramesOnce(string bench)
    {
        var psi = new ProcessStartInfo(bench) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(ColdFrames.Mode);
        using Process p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {bench}");
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output.Split('\n').FirstOrDefault(l => l.StartsWith(ColdFrames.Prefix, StringComparison.Ordinal))
            ?? $"cold frames: the process ended with {p.ExitCode} and no figures";
    }

    /// <summary>Seconds from starting the program to its first-frame line; the process is then left to end on its own.</summary>
    private static double Time(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var seen = new ManualResetEventSlim();
        long start = Stopwatch.GetTimestamp();
        long at = 0;
        using Process p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {program}");
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null && e.Data.EndsWith(DesktopHost.FirstFrameMessage, StringComparison.Ordinal) && !seen.IsSet)
            {
                at = Stopwatch.GetTimestamp();
                seen.Set();
            }
        };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!seen.Wait(Patience))
        {
            p.Kill();
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} drew no first frame within {Patience.TotalSeconds} s");
        }

        if (!p.WaitForExit(Patience))
        {
            p.Kill();
        }

        return Stopwatch.GetElapsedTime(start, at).TotalSeconds;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}

using System.Diagnostics;
using System.Globalization;
using Farlane.Desktop;
using Farlane.Desktop.Host;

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

    /// <summary>
    /// Times the bench's own build of the game and, when there is one, the installable build
    /// (<paramref name="published"/>, or the linux-x64 publish folder of the repository this bench was built in),
    /// each start taking its turn after a bare window's.
    /// </summary>
    public static int Run(int runs, string? published = null)
    {
        string dir = AppContext.BaseDirectory;
        string game = Path.Combine(dir, "farlane");
        string bench = Path.Combine(dir, "Farlane.Bench.Desktop");
        published ??= PublishedBuild(dir);
        if (published != null && Directory.Exists(published))
        {
            published = Path.Combine(published, "farlane");
        }

        if (published != null && !File.Exists(published))
        {
            Console.Error.WriteLine($"no installable build at '{published}'; make one with: dotnet publish src/Farlane.Desktop -p:PublishProfile=linux-x64");
            return 2;
        }

        string prefs = Directory.CreateTempSubdirectory("farlane-startup").FullName;
        try
        {
            // One of each first, untimed: the files are then in the page cache for every timed start.
            Time(bench, BareWindow.Mode);
            Time(game, "--frames", "1", "--prefs", prefs);
            if (published != null)
            {
                Time(published, "--frames", "1", "--prefs", prefs);
            }

            var bare = new List<double>();
            var host = new List<double>();
            var ratios = new List<double>();
            var shipped = new List<double>();
            var shippedRatios = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                double b = Time(bench, BareWindow.Mode);
                double g = Time(game, "--frames", "1", "--prefs", prefs);
                bare.Add(b);
                host.Add(g);
                ratios.Add(g / b);
                if (published != null)
                {
                    // Paired with a bare start of its own, just before it, so a drift in the machine's speed falls on both.
                    double b2 = Time(bench, BareWindow.Mode);
                    double p = Time(published, "--frames", "1", "--prefs", prefs);
                    shipped.Add(p);
                    shippedRatios.Add(p / b2);
                }
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"start-up to the first frame, {runs} alternating runs: bare raylib window median {Median(bare):F3} s (min {bare.Min():F3}), game median {Median(host):F3} s (min {host.Min():F3}), median ratio {Median(ratios):F2}"));
            if (published != null)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"installable build ({published}): median {Median(shipped):F3} s (min {shipped.Min():F3}), median ratio to a bare window {Median(shippedRatios):F2}"));
            }
            else
            {
                Console.WriteLine("installable build: none found (dotnet publish src/Farlane.Desktop -p:PublishProfile=linux-x64 makes it)");
            }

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

    /// <summary>The linux-x64 publish folder of the repository whose bench this is, or null when there is none.</summary>
    private static string? PublishedBuild(string from)
    {
        for (DirectoryInfo? d = new(from); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Farlane.slnx")))
            {
                string folder = Path.Combine(d.FullName, "src", "Farlane.Desktop", "bin", "publish", "linux-x64");
                return File.Exists(Path.Combine(folder, "farlane")) ? folder : null;
            }
        }

        return null;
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

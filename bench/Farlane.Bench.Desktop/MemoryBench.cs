using System.Diagnostics;
using System.Globalization;
using Farlane.Desktop;
using Farlane.Desktop.Host;

namespace Farlane.Bench.Desktop;

/// <summary>
/// Resident memory of the game left alone on its main menu (which turns into the demo behind it after a while),
/// once a minute: the whole process, its anonymous part (heaps, buffers, the renderer's pictures) and its file-backed
/// part (the libraries' pages), the managed heap and what the runtime's collector keeps committed for it, and how many
/// times the window gave the collector's empty memory back (<c>IdleCollection</c>). The frames are the window's own, at its cap.
/// </summary>
internal static class MemoryBench
{
    public const string Mode = "memory";

    public static int Run(int minutes, double every = 60)
    {
        string prefs = Directory.CreateTempSubdirectory("farlane-memory").FullName;
        try
        {
            var options = new LaunchOptions { PrefsFolder = prefs, Seed = 1 };
            using var host = new DesktopHost(options, TextWriter.Null, Console.Error);
            host.Open();
            Console.WriteLine("minute  resident MiB  anonymous MiB  file MiB  managed heap MiB  GC committed MiB  frames  idle collections");
            long start = Stopwatch.GetTimestamp();
            int frames = 0;
            int lines = (int)Math.Ceiling(minutes * 60 / every);
            for (int line = 1; line <= lines; line++)
            {
                double minute = line * every / 60;
                while (Stopwatch.GetElapsedTime(start).TotalMinutes < minute)
                {
                    host.RunFrame();
                    frames++;
                }

                (double rss, double anon, double file) = Resident();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{minute,6:0.##}  {rss,12:F1}  {anon,13:F1}  {file,8:F1}  {GC.GetTotalMemory(false) / 1048576.0,16:F1}  {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0,16:F1}  {frames,6}  {host.IdleCollections,16}"));
            }

            return 0;
        }
        finally
        {
            Directory.Delete(prefs, recursive: true);
        }
    }

    /// <summary>The process's resident memory in MiB, whole, anonymous and file-backed (Linux; zeros elsewhere).</summary>
    public static (double Rss, double Anon, double File) Resident()
    {
        double rss = 0, anon = 0, file = 0;
        if (!File.Exists("/proc/self/status"))
        {
            return (rss, anon, file);
        }

        foreach (string line in File.ReadLines("/proc/self/status"))
        {
            double Kb() => double.Parse(line.Split(':')[1].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                rss = Kb();
            }
            else if (line.StartsWith("RssAnon:", StringComparison.Ordinal))
            {
                anon = Kb();
            }
            else if (line.StartsWith("RssFile:", StringComparison.Ordinal))
            {
                file = Kb();
            }
        }

        return (rss, anon, file);
    }
}

using System.Diagnostics;
using System.Globalization;
using Farlane.Desktop;
using Farlane.Desktop.Host;
using Farlane.Engine;
using Raylib_cs;

namespace Farlane.Bench.Desktop;

/// <summary>
/// The first frames of a freshly started game, in a process of their own so that nothing is compiled or
/// uploaded yet: the desktop host opens as the game does, then each frame (game, interface, world, present)
/// is timed at a fixed 1/60 s of game time. Prints the first frame, the loading screen's frames, the frame
/// that loads the game scene, the game's first frames, and the same number of the game's frames once warm:
/// what they cost on this machine with nothing done for the first time, to tell cold work from the steady cost.
/// </summary>
internal static class ColdFrames
{
    public const string Mode = "cold-frames";

    /// <summary>Frames of the game scene timed after the loading screen.</summary>
    public const int Count = 120;

    /// <summary>Frames of the game scene after its first ones before its frames are timed again, warm.</summary>
    public const int WarmAfter = 600;

    /// <summary>Frames after which the measurement ends even if the game scene never came.</summary>
    public const int MaxFrames = 1200;

    /// <summary>The line's start, which the start-up benchmark looks for.</summary>
    public const string Prefix = "cold frames:";

    public static int Run(bool listCompiled = false)
    {
        using JitWatch? jit = listCompiled ? new JitWatch() : null;
        var starts = new List<DateTime>();
        string prefs = Directory.CreateTempSubdirectory("farlane-cold").FullName;
        var options = new LaunchOptions { PrefsFolder = prefs };
        try
        {
            using var host = new DesktopHost(options, TextWriter.Null, Console.Error);
            host.Open();
            GameSession session = host.Session!;
            // Raised inside the frame that loads, before the session counts it: the frame's index.
            int loadedAt = -1;
            int meshesAhead = 0;
            session.Runtime.SceneLoaded += _ =>
            {
                loadedAt = session.FramesRun;
                meshesAhead = host.World!.Meshes.Count;
            };
            var times = new List<double>();
            // Each frame's game step, interface preparation and drawing, for the first three frames and from the one before the frame that loads to the two after it.
            var parts = new List<(double Game, double Ui, double Draw, double Jit, int Collections, double Paused)>();
            // The loading screen's frames, the one that loads the game, then the game's.
            void TimedFrame()
            {
                starts.Add(DateTime.UtcNow);
                long start = Stopwatch.GetTimestamp();
                TimeSpan compiling = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
                int collections = GC.CollectionCount(0);
                TimeSpan paused = GC.GetTotalPauseDuration();
                var screen = new Vec2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                session.Runtime.Ui.ScreenSize = screen;
                session.Frame(1f / 60f);
                long game = Stopwatch.GetTimestamp();
                host.Interface!.Prepare(session.Runtime, screen);
                long ui = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                host.DrawFrame(session.Runtime);
                Raylib.EndDrawing();
                long end = Stopwatch.GetTimestamp();
                times.Add(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds);
                parts.Add((Stopwatch.GetElapsedTime(start, game).TotalMilliseconds, Stopwatch.GetElapsedTime(game, ui).TotalMilliseconds, Stopwatch.GetElapsedTime(ui, end).TotalMilliseconds, (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - compiling).TotalMilliseconds,
                    GC.CollectionCount(0) - collections, (GC.GetTotalPauseDuration() - paused).TotalMilliseconds));
            }

            while (times.Count < MaxFrames && (loadedAt < 0 || times.Count <= loadedAt + Count))
            {
                TimedFrame();
            }

            // The same scene once warm, for what its frames cost on this machine when nothing is done for the first time.
            int warmFrom = times.Count + WarmAfter;
            while (loadedAt >= 0 && times.Count < warmFrom + Count)
            {
                TimedFrame();
            }

            int load = loadedAt < 0 ? times.Count : loadedAt;
            string split = loadedAt < 0 ? "" : $"; {meshesAhead} meshes uploaded before it, {host.World!.Meshes.Count} at the end; " + string.Join("; ", Enumerable.Range(0, 3).Concat(Enumerable.Range(loadedAt - 1, 4)).Concat(Enumerable.Range(3, times.Count - 3).Where(i => times[i] > 1000.0 / 60.0).Take(4)).Distinct().Order().Where(i => i < parts.Count).Select(i => string.Create(CultureInfo.InvariantCulture,
                $"frame {i + 1}: game {parts[i].Game:F1}, interface {parts[i].Ui:F1}, drawing {parts[i].Draw:F1} ms ({parts[i].Jit:F1} ms of the frame compiling code, {parts[i].Collections} collections pausing it {parts[i].Paused:F1} ms)")));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{Prefix} first {times[0]:F1} ms; {Summary(times, 1, load)}; the frame that loads the game scene {(loadedAt < 0 ? "never came" : times[load].ToString("F1", CultureInfo.InvariantCulture) + " ms")}; {Summary(times, load + 1, load + 1 + Count)}; warm, {WarmAfter} frames later: {Summary(times, warmFrom, times.Count)}{split}"));
            if (jit != null)
            {
                starts.Add(DateTime.UtcNow);
                // The runtime's events reach the listener a moment after they are raised.
                Thread.Sleep(500);
                foreach (int i in Enumerable.Range(0, 3).Concat(loadedAt < 0 ? [] : Enumerable.Range(loadedAt - 1, 4)).Where(i => i < times.Count))
                {
                    Console.WriteLine($"compiled on the game thread in frame {i + 1}:");
                    foreach (string m in jit.Between(starts[i], starts[i + 1]))
                    {
                        Console.WriteLine($"  {m}");
                    }
                }
            }

            session.Finish(Console.Error);
            return 0;
        }
        finally
        {
            Directory.Delete(prefs, recursive: true);
        }
    }

    private static string Summary(List<double> times, int from, int to)
    {
        if (to <= from)
        {
            return "no frames";
        }

        double[] sorted = times.GetRange(from, to - from).Order().ToArray();
        int over = sorted.Count(t => t > 1000.0 / 60.0);
        string early = string.Join(' ', times.GetRange(from, Math.Min(6, to - from)).Select(t => t.ToString("F1", CultureInfo.InvariantCulture)));
        // Which frames were over, by their number, so a cold one can be told from one the machine held up.
        string which = string.Join(' ', Enumerable.Range(from, to - from).Where(i => times[i] > 1000.0 / 60.0).Take(8).Select(i => $"{i + 1}"));
        return string.Create(CultureInfo.InvariantCulture,
            $"frames {from + 1}-{to}: worst {sorted[^1]:F1} ms, median {sorted[sorted.Length / 2]:F1} ms, {over} over 16.7 ms (frames {which}; the first six: {early})");
    }
}

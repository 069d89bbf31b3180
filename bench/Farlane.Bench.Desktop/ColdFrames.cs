using System.Diagnostics;
using System.Globalization;
using Farlane.Desktop;
using Farlane.Engine;
using Raylib_cs;

namespace Farlane.Bench.Desktop;

/// <summary>
/// The first frames of a freshly started game, in a process of their own so that nothing is compiled or
/// uploaded yet: the desktop host opens as the game does, then each frame (game, interface, world, present)
/// is timed. Prints the first frame and the worst and median of the frames after it.
/// </summary>
internal static class ColdFrames
{
    public const string Mode = "cold-frames";

    /// <summary>Frames timed after the first.</summary>
    public const int Count = 120;

    /// <summary>The line's start, which the start-up benchmark looks for.</summary>
    public const string Prefix = "cold frames:";

    public static int Run()
    {
        string prefs = Directory.CreateTempSubdirectory("farlane-cold").FullName;
        var options = new LaunchOptions { PrefsFolder = prefs };
        try
        {
            using var host = new DesktopHost(options, TextWriter.Null, Console.Error);
            host.Open();
            GameSession session = host.Session!;
            var times = new double[Count + 1];
            for (int i = 0; i <= Count; i++)
            {
                long start = Stopwatch.GetTimestamp();
                var screen = new Vec2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                session.Runtime.Ui.ScreenSize = screen;
                session.Frame(1f / 60f);
                host.Interface!.Prepare(session.Runtime, screen);
                Raylib.BeginDrawing();
                host.DrawFrame(session.Runtime);
                Raylib.EndDrawing();
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }

            double[] after = times[1..].Order().ToArray();
            int over = after.Count(t => t > 1000.0 / 60.0);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{Prefix} first {times[0]:F1} ms; the {Count} after it: worst {after[^1]:F1} ms, median {after[Count / 2]:F1} ms, {over} over 16.7 ms; frames 2-9: {string.Join(' ', times[1..9].Select(t => t.ToString("F1", CultureInfo.InvariantCulture)))} ms"));
            session.Finish(Console.Error);
            return 0;
        }
        finally
        {
            Directory.Delete(prefs, recursive: true);
        }
    }
}

using Farlane.Desktop;
using Farlane.Desktop.Host;
using Raylib_cs;

namespace Farlane.Bench.Desktop;

/// <summary>
/// The plainest raylib program with the game's window flags (resizable, vsync hint, 4× MSAA): it opens the
/// window, clears and presents one frame, says so as the game does, and closes. What the game's start-up is
/// measured against.
/// </summary>
internal static class BareWindow
{
    public const string Mode = "bare-window";

    /// <param name="holdSeconds">Frames go on at 60 a second for this long after the first, then the resident memory is printed (0: closes at once).</param>
    public static int Run(double holdSeconds = 0)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "Farlane bare window");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        Console.WriteLine(DesktopHost.FirstFrameMessage);
        if (holdSeconds > 0)
        {
            Raylib.SetTargetFPS(60);
            double until = Raylib.GetTime() + holdSeconds;
            while (Raylib.GetTime() < until)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.SkyBlue);
                Raylib.EndDrawing();
            }

            (double rss, double anon, double file) = MemoryBench.Resident();
            Console.WriteLine(FormattableString.Invariant($"bare window after {holdSeconds} s: resident {rss:F1} MiB, anonymous {anon:F1}, file {file:F1}"));
        }

        Raylib.CloseWindow();
        return 0;
    }
}

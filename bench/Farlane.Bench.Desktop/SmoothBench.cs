using System.Globalization;
using Farlane.Desktop.Rendering;
using Raylib_cs;

namespace Farlane.Bench.Desktop;

/// <summary>
/// The smoothness of a straight run in the window at 60 and 144 Hz: frames in which the drawn runner or camera stood
/// still, and how far a frame's step strays from the mean step. The frames are timed by the rate, so the figures are
/// the game's whatever else the machine is doing.
/// </summary>
internal static class SmoothBench
{
    public const string Mode = "smooth";

    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Farlane bench");
        Raylib.SetTargetFPS(0);
        WorldShader shader = WorldShader.Load();
        foreach (SmoothFigures f in MotionSmoothness.Measure(shader, 60, 144))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"still frames at {f.Hz} Hz: {f.RunnerStill}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"step spread at {f.Hz} Hz %: {f.RunnerSpread:F2}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"camera still frames at {f.Hz} Hz: {f.CameraStill}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"camera step spread at {f.Hz} Hz %: {f.CameraSpread:F2}"));
        }

        shader.Dispose();
        Raylib.CloseWindow();
        return 0;
    }
}

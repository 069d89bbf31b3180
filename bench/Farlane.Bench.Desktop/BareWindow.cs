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

    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "Farlane bare window");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        Console.WriteLine(DesktopHost.FirstFrameMessage);
        Raylib.CloseWindow();
        return 0;
    }
}

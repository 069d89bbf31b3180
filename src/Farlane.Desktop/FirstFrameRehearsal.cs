using Farlane.Content;
using Farlane.Engine;

namespace Farlane.Desktop;

/// <summary>
/// A throwaway copy of the game, built and run for a few frames on another thread while the window opens:
/// the code of the first frames (every behaviour's start and first steps) is compiled by then, so the real
/// first frame does not wait for it. It has no input, no sound, no log output and keeps its preferences in
/// memory, so it touches nothing of the player's.
/// </summary>
public static class FirstFrameRehearsal
{
    /// <summary>Enough frames for every behaviour to start and take its first steps.</summary>
    public const int Frames = 3;

    public static void Run()
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        GameContent.Register(rt);
        rt.LoadNow(0);
        for (int i = 0; i < Frames; i++)
        {
            rt.Frame(1f / 60f);
        }

        rt.Ui.DrawOrder(rt.Scene, new List<UiElement>());
    }
}

using Farlane.Engine;

namespace Farlane.Content;

/// <summary>
/// A throwaway copy of the game, built and run for a few frames of each of its scenes: the code of the first
/// frames and of building each scene (every behaviour's start and first steps, the interface's drawing order) is
/// compiled by then. The window's start-up runs it on another thread while the window opens; the first-frames
/// benchmark runs it to measure the same case. It has no input, no sound, no log output and keeps its preferences
/// in memory, so it touches nothing of the player's.
/// </summary>
public static class GameRehearsal
{
    /// <summary>Enough frames for every behaviour of a scene to start and take its first steps.</summary>
    public const int Frames = 3;

    public static void Run()
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        GameContent.Register(rt);
        var order = new List<UiElement>();
        for (int scene = 0; scene < rt.Scenes.Scenes.Count; scene++)
        {
            rt.LoadNow(scene);
            for (int i = 0; i < Frames; i++)
            {
                rt.Frame(1f / 60f);
            }

            order.Clear();
            rt.Ui.DrawOrder(rt.Scene, order);
        }

        // The way from the game scene into the next run ("Play again" loads it afresh): the game scene torn down
        // (its behaviours' ends, the bodies and colliders taken out), then its build on this thread.
        rt.LoadNow(rt.Scenes.Scenes.Count - 1);
        rt.Frame(1f / 60f);
    }
}

using Farlane.Content.Demo;
using Farlane.Content.Scenes;
using Farlane.Engine;
using Farlane.Game.Flow;

namespace Farlane.Content;

/// <summary>
/// The application's scene list and sounds: the one place that says what the game consists of.
/// The first scene of the list is the one the game starts with.
/// </summary>
public static class GameContent
{
    /// <summary>Fills the runtime's scene list and sound clips. Call once, before loading scene 0.</summary>
    public static void Register(Runtime runtime)
    {
        DemoSounds.Register(runtime.Sound);
        runtime.Scenes.Add(GameScene.Definition(runtime));
        runtime.Scenes.Add(new SceneDefinition(DemoScene.Name, static scene => DemoScene.Build(scene)));
    }

    /// <summary>Input for --autoplay: the autopilot, pressing the player's keys on top of the real input.</summary>
    public static IInputSource Autoplay(Runtime runtime, IInputSource? real, int seed) => new Autopilot(runtime, real, seed);

    /// <summary>
    /// Starts a run in the current scene as the Play button would (used by --autoplay), through the scene's
    /// game flow manager. Returns false when the scene has none.
    /// </summary>
    public static bool StartRun(Runtime runtime)
    {
        GUIManagerUGUI? flow = GUIManagerUGUI._Instance(runtime);
        if (flow == null || flow.IsDestroyed)
        {
            return false;
        }

        flow.hitMainMenuPlay();
        return true;
    }
}

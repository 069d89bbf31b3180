using Farlane.Content.Scenes;
using Farlane.Content.Screens;
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Flow;
using Farlane.Game.Menus;

namespace Farlane.Content;

/// <summary>
/// The application's scene list: the one place that says what the game consists of. The game starts
/// with the first, the loading screen, which leads to the game scene.
/// </summary>
public static class GameContent
{
    /// <summary>
    /// Fills the runtime's scene list. Call once, before loading scene 0. A scene makes its sound clips
    /// when it is first built, so the clip table holds only what the scenes loaded so far use.
    /// </summary>
    public static void Register(Runtime runtime)
    {
        // Every recording notes the rules it was made under; a replay of other rules is refused.
        runtime.GameRules = GameRules.Version;
        runtime.Scenes.Add(LoadingScreen.Definition());
        runtime.Scenes.Add(GameScene.Definition());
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

    /// <summary>Whether the current scene's run was started with Play (false on the menus, and in a scene with no game flow).</summary>
    public static bool PlayPressed(Runtime runtime)
    {
        GUIManagerUGUI? flow = GUIManagerUGUI._Instance(runtime);
        return flow != null && !flow.IsDestroyed && flow.PlayPressed;
    }

    /// <summary>Whether the current scene's run is paused (its pause menu up).</summary>
    public static bool RunPaused(Runtime runtime)
    {
        GameMenus? menus = GameMenus.Of(runtime);
        return menus?.Runner != null && !menus.IsDestroyed && menus.Runner.CurrentGameState == Farlane.Game.Runner.PlayerControls.GameState.Pause;
    }
}

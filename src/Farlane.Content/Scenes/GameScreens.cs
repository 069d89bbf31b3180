using Farlane.Content.Art;
using Farlane.Engine;
using Farlane.Game.Flow;
using Farlane.Game.History;

namespace Farlane.Content.Scenes;

/// <summary>
/// What the game scene shows and how a run starts and ends: the game flow manager with its interface
/// sounds, the HUD over the run, and the quick start that stands in for the menus.
/// </summary>
public static class GameScreens
{
    public static void Build(Scene scene, GameLibrary lib, RunnerRig runner)
    {
        SceneObject swipe = OneShotSound.Create(scene, "SwipeSound", null, lib.Clips[SoundBank.SwipeClip], 0.6f);
        SceneObject flow = scene.CreateObject("GUIManager");
        flow.AddComponent(new GUIManagerUGUI
        {
            p = runner.Controls,
            PlayerCamera = runner.Camera,
            _DeathCamera = runner.DeathCamera,
            SwipSound = swipe,
        });

        Hud hud = Hud.Build(scene);
        SceneObject quick = scene.CreateObject("QuickStart");
        quick.AddComponent(new QuickStart { Runner = runner.Controls, Hud = hud });

        // Each finished run is kept with its replay; the daily run starts itself in its own scene.
        SceneObject history = scene.CreateObject("RunHistory");
        history.AddComponent(new RunHistoryKeeper { Runner = runner.Controls });
        history.AddComponent<DailyRun>();
    }
}

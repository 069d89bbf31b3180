using Farlane.Content.Art;
using Farlane.Engine;
using Farlane.Game.Flow;

namespace Farlane.Content.Scenes;

/// <summary>
/// What the game scene shows over a run: the game flow manager with its interface sounds and the HUD.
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

        // The HUD shows only during a run; the menus (Screens.Menus) wire the rest of the flow manager.
        flow.GetComponent<GUIManagerUGUI>()!.PlayTimeGUI = hud.Distance.Owner.Parent;
        hud.Distance.Owner.Parent!.SetActive(false);
        scene.CreateObject("RunStats").AddComponent(new RunStats());
    }
}

using Farlane.Content.Art;
using Farlane.Engine;
using Farlane.Game.Flow;
using Farlane.Game.Score;

namespace Farlane.Content.Scenes;

/// <summary>
/// What the game scene shows and how a run starts and ends: the game flow manager with its interface
/// sounds, the HUD over the run wired to the runner's keepers, the achievements, the store, and the quick
/// start that stands in for the menus.
/// </summary>
public static class GameScreens
{
    public static void Build(Scene scene, GameLibrary lib, RunnerRig runner)
    {
        SceneObject swipe = OneShotSound.Create(scene, "SwipeSound", null, lib.Clips[SoundBank.SwipeClip], 0.6f);
        SceneObject flow = scene.CreateObject("GUIManager");
        GUIManagerUGUI gm = flow.AddComponent(new GUIManagerUGUI
        {
            p = runner.Controls,
            PlayerCamera = runner.Camera,
            _DeathCamera = runner.DeathCamera,
            SwipSound = swipe,
        });

        Hud hud = Hud.Build(scene);
        PlayerScoreUGUI score = runner.Score;
        score.PlayerScoreGUI = hud.Score;
        score.PlayerCoinGUI = hud.Coins;
        score.DistanceGUIObject = hud.Banner;
        score.DistanceGUI = hud.BannerText;
        scene.CreateObject("HudMeters").AddComponent(new HudMeters { Hud = hud, PowerUps = runner.PowerUps });

        AchivementsUGUI achievements = AchievementList.Build(scene, score);
        scene.CreateObject("AchievementToast").AddComponent(new AchievementToast { List = achievements, Toast = hud.Toast, ToastText = hud.ToastText });
        gm.Store = GameStore.Build(scene, lib);

        SceneObject quick = scene.CreateObject("QuickStart");
        quick.AddComponent(new QuickStart { Runner = runner.Controls, Hud = hud });
    }
}

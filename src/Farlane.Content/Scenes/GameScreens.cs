using Farlane.Content.Art;
using Farlane.Content.Screens;
using Farlane.Content.Sound;
using Farlane.Content.Track;
using Farlane.Engine;
using Farlane.Game.Flow;
using Farlane.Game.History;
using Farlane.Game.Hud;
using Farlane.Game.PowerUps;
using Farlane.Game.Score;

namespace Farlane.Content.Scenes;

/// <summary>
/// What the game scene shows over a run: the game flow manager with its interface sounds and the HUD.
/// </summary>
public static class GameScreens
{
    /// <summary>Builds the flow manager and the HUD; returns the HUD for what the menus add to it.</summary>
    public static Hud Build(Scene scene, GameLibrary lib, RunnerRig runner)
    {
        SceneObject swipe = OneShotSound.Create(scene, "SwipeSound", null, lib.Clips[SoundBank.SwipeClip], 0.6f);
        runner.Root.GetComponent<RunFeedback>()?.Quieted.Add(swipe.GetComponent<SoundSource>()!);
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
        SceneObject meters = scene.CreateObject("HudMeters");
        PowerUpUpgrades upgrades = meters.AddComponent(new PowerUpUpgrades { PowerUps = runner.PowerUps, Runner = runner.Controls, Steps = PowerUpSteps.Table });
        meters.AddComponent(new HudMeters { Hud = hud, PowerUps = runner.PowerUps, Runner = runner.Controls, Upgrades = upgrades });
        scene.CreateObject("Missions").AddComponent(new MissionKeeper
        {
            Runner = runner.Controls, Score = runner.Score, Banner = hud.MissionBanner, BannerText = hud.MissionBannerText,
            Worlds = MissionText.Worlds, DoneText = MissionText.Done, LaneReach = TrackMetrics.LaneWidth / 2f, Passable = PassablePools(),
        });
        hud.WorldBanner.Parent!.AddComponent(new WorldBanner
        {
            Banner = hud.WorldBanner, BannerText = hud.WorldBannerText, Runner = runner.Controls, RoundLength = RoadWorlds.RoundLength,
        });

        // The HUD shows only during a run; the menus (Screens.Menus) wire the rest of the flow manager.
        gm.PlayTimeGUI = hud.Distance.Owner.Parent;
        hud.Distance.Owner.Parent!.SetActive(false);
        scene.CreateObject("RunStats").AddComponent(new RunStats());

        // Each finished run is kept with its replay; the daily run starts itself in its own scene.
        SceneObject history = scene.CreateObject("RunHistory");
        history.AddComponent(new RunHistoryKeeper { Runner = runner.Controls });
        history.AddComponent<DailyRun>();
        return hud;
    }

    /// <summary>The obstacle pools a mission counts as jumped or slid under when passed, in the pools' order.</summary>
    private static (int Pool, bool Jump)[] PassablePools()
    {
        var pools = new List<(int, bool)>();
        for (int pool = ObstacleCatalogue.LowBarrierPool; pool <= ObstacleCatalogue.FallenLogPool; pool++)
        {
            // The worlds' own barriers and bars count as the plain ones; a long block is run up, not jumped.
            bool jump = ObstacleCatalogue.IsJumpPool(pool) && pool != ObstacleCatalogue.LongBlockPool;
            if (jump || ObstacleCatalogue.IsSlidePool(pool))
            {
                pools.Add((pool, jump));
            }
        }

        return pools.ToArray();
    }
}

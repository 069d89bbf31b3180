using Farlane.Content.Art;
using Farlane.Content.Sound;
using Farlane.Engine;
using Farlane.Game.Flow;
using Farlane.Game.Menus;

namespace Farlane.Content.Screens;

/// <summary>
/// Builds every screen of the game scene and the menu's 3D stage, and hands the flow manager the objects
/// it drives: cameras, canvases, panels, texts, the store, the sound objects and the doors.
/// </summary>
public static class Menus
{
    public static void Build(Scene scene, MenuArt art, IRunnerRig runner, GUIManagerUGUI flow)
    {
        // Sound objects first: the screens wire some of them.
        Dictionary<string, AudioClip> clips = art.Clips;
        SceneObject music = scene.CreateObject("Music");

        // The settings set the music's volume on this source; the layers under it play, at that volume at most.
        SoundSource holder = music.AddComponent(new SoundSource { Volume = 1f });
        var follow = music.AddComponent(new RunMusic
        {
            Holder = holder,
            Controls = runner.Controls,
            Drums = MusicLayer(scene, music, clips[MenuSounds.MusicDrums]),
            Arp = MusicLayer(scene, music, clips[MenuSounds.MusicArp]),
        });
        follow.Worlds.Add(MusicLayer(scene, music, clips[MenuSounds.Music]));
        follow.Worlds.Add(MusicLayer(scene, music, clips[MenuSounds.MusicCanyon]));
        music.SetActive(false);
        flow.Music = music;
        flow.StoppedSound = OneShotSound.Create(scene, "StoppedSound", null, clips[MenuSounds.Stopped], 0.7f);
        flow.AS_BtnSound = OneShotSound.Create(scene, "ButtonSound", null, clips[MenuSounds.Click], 0.8f);
        SceneObject wind = scene.CreateObject("FootSteps", runner.Root);
        wind.AddComponent(new SoundSource { Clip = clips[MenuSounds.Wind], Loop = true, PlayOnEnable = true, Volume = 0.25f });
        wind.SetActive(false);
        flow.FootSteps = new[] { wind };

        // The chaser: its steps are heard while it runs behind, and silenced while the game is paused.
        SceneObject? chaser = runner.Controls.Enemy;
        if (chaser != null)
        {
            chaser.AddComponent(new SoundSource { Clip = clips[SoundBank.Footsteps], Loop = true, PlayOnEnable = true, Volume = 0.35f });
            flow._Prisnor = chaser;
        }

        // The gameplay camera waits for the end of the fly-in; the menu camera shows the menu.
        runner.Camera.SetActive(false);
        MenuStage stage = MenuStage.Build(scene, art, runner);
        flow.MainMenuCamera = stage.Camera;
        flow._Door = stage.Doors;
        flow.ObjectsToDeactive = stage.MenuOnly;

        SceneObject switcherObject = scene.CreateObject("PanelSwitcher");
        PanelSwitcher switcher = switcherObject.AddComponent(new PanelSwitcher());
        var m = new MenuParts(scene, art, runner, flow, switcher);

        MainMenu.Build(m);
        SceneObject store = StorePanel.Build(m);
        SceneObject settings = SettingsPanel.Build(m);
        SceneObject achievements = AchievementsPanel.Build(m);
        m.Opens(m.MenuButtons.Store, store);
        m.Opens(m.UpgradesButton, UpgradesPanel.Build(m, store));
        m.Opens(m.MenuButtons.Settings, settings);
        m.Opens(m.MenuButtons.Achievements, achievements);
        m.Opens(m.RunsButton, RunsPanel.Build(m));
        (SceneObject pauseGui, SceneObject pauseMenuGui) = PauseMenu.Build(m);
        (SceneObject deathGui, SceneObject revival, Text revivalText, Text score) = DeathScreen.Build(m);
        follow.DeathScreen = deathGui;
        follow.PauseCard = pauseMenuGui;
        SceneObject quit = QuitPanel.Build(m);

        switcher.InitiallyOpen = m.MainMenu.GetComponent<Animator>();
        flow._PanelSwitcher = switcher;
        flow.MainMenuGUI = m.MainMenuGUI;
        flow.MainMenu = m.MainMenu;
        flow.Quit = quit;
        flow.PauseGUI = pauseGui;
        flow.PauseMenuGUI = pauseMenuGui;
        flow.DeathGUI = deathGui;
        flow.RevivalButton = revival;
        flow.RevivalText = revivalText;
        flow.CurrenScore = score;
        flow.HighScoreCoin = new[] { m.MenuCoins };
        flow.HighScoreScore = new[] { m.MenuBest, m.DeathBest };
        flow.Store = m.Store;

        scene.CreateObject("GameMenus").AddComponent(new GameMenus
        {
            Runner = runner.Controls,
            QuitPanel = quit,
            Play = m.Play,
            Pause = m.Pause,
            Resume = m.Resume,
            Revive = m.Revive,
            DeathMainMenu = m.DeathMainMenu,
            PlayAgain = m.PlayAgain,
        });
    }

    /// <summary>A looping layer of the music, silent until the run's music brings it in.</summary>
    private static SoundSource MusicLayer(Scene scene, SceneObject music, AudioClip clip) =>
        scene.CreateObject("MusicLayer", music).AddComponent(new SoundSource { Clip = clip, Loop = true, PlayOnEnable = true, Volume = 0f });
}

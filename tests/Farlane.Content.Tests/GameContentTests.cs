/*
 * Drives the game's registration and run start on a bare runtime, without the menu helpers. Each
 * test builds its own runtime, so no scene or clip carries over. Registration only lists the
 * scenes; loading one brings in its objects and sounds, so the tests register, load, then check.
 */
using Farlane.Content.Art;
using Farlane.Content.Scenes;
using Farlane.Content.Screens;
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Flow;
using Farlane.Game.Runner;

namespace Farlane.Content.Tests;

public class GameContentTests
{
    [Fact]
    public void StartRunStartsTheGameScenesRunAndTheMenuGoes()
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 2, RethrowBehaviourErrors = true });
        GameContent.Register(rt);
        rt.LoadNow(GameScene.Name);
        var host = new HeadlessHost(rt);
        host.Run(1);
        SceneObject menu = rt.Scene.FindComponent<GUIManagerUGUI>()!.MainMenuGUI!;
        Assert.True(menu.ActiveInHierarchy);

        // The return value only says a run was begun; the 150 frames after it let the runner reach
        // Playing and the menu go inactive.
        Assert.True(GameContent.StartRun(rt));
        host.Run(150);
        Assert.Equal(PlayerControls.GameState.Playing, rt.Scene.FindWithTag(Tags.Player)!.GetComponent<PlayerControls>()!.CurrentGameState);
        Assert.False(menu.ActiveInHierarchy);
    }

    [Fact]
    public void TheGameMakesOnlyTheClipsOfTheSceneItLoads()
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 2 });
        GameContent.Register(rt);
        Assert.Equal(new[] { LoadingScreen.Name, GameScene.Name }, rt.Scenes.Scenes.Select(s => s.Name));
        // Checked before any load, since a clip made during registration could not be told apart
        // afterwards.
        Assert.Empty(rt.Sound.Clips);

        // The loading screen makes no sound.
        rt.LoadNow(0);
        Assert.Empty(rt.Sound.Clips);

        rt.LoadNow(GameScene.Name);
        IEnumerable<string> used = new[]
        {
            SoundBank.Footsteps, SoundBank.JumpClip, SoundBank.SlideClip, SoundBank.SwipeClip, SoundBank.HitClip,
            SoundBank.CoinClip, SoundBank.PowerUpClip, SoundBank.PurchaseClip,
            SoundBank.LandClip, SoundBank.ChaseClip, SoundBank.TickClip, SoundBank.FanfareClip,
            MenuSounds.Click, MenuSounds.Stopped, MenuSounds.Music, MenuSounds.Wind,
            MenuSounds.MusicCanyon, MenuSounds.MusicDrums, MenuSounds.MusicArp,
        }.Concat(Enumerable.Range(1, SoundBank.CoinSteps - 1).Select(SoundBank.CoinStepClip));
        // Both sides are sorted, so creation order is free, but a missing or an extra clip fails.
        // The range starts at 1: a CoinSteps of 4 would add steps 1, 2 and 3 beside CoinClip.
        Assert.Equal(used.Order(), rt.Sound.Clips.Keys.Order());
    }

    [Fact]
    public void StartRunSaysSoWhenTheSceneHasNothingToStart()
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 2 });
        rt.NewEmptyScene();
        Assert.False(GameContent.StartRun(rt));
    }
}

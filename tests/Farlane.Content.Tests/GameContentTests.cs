using Farlane.Content.Art;
using Farlane.Content.Scenes;
using Farlane.Engine;
using Farlane.Game.Runner;

namespace Farlane.Content.Tests;

public class GameContentTests
{
    [Fact]
    public void StartRunStartsTheGameScenesRunAndThePromptGoes()
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 2, RethrowBehaviourErrors = true });
        GameContent.Register(rt);
        rt.LoadNow(0);
        var host = new HeadlessHost(rt);
        host.Run(1);
        Hud hud = rt.Scene.FindComponent<QuickStart>()!.Hud!;
        Assert.Equal(QuickStart.StartText, hud.Message.Value);

        Assert.True(GameContent.StartRun(rt));
        host.Run(150);
        Assert.Equal(PlayerControls.GameState.Playing, rt.Scene.FindWithTag("Player")!.GetComponent<PlayerControls>()!.CurrentGameState);
        Assert.Equal("", hud.Message.Value);
    }

    [Fact]
    public void TheGameMakesOnlyTheClipsOfTheSceneItLoads()
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 2 });
        GameContent.Register(rt);
        Assert.Single(rt.Scenes.Scenes);
        Assert.Empty(rt.Sound.Clips);

        rt.LoadNow(0);
        Assert.Equal(GameScene.Name, rt.Scene.Name);
        string[] used = { SoundBank.Footsteps, SoundBank.JumpClip, SoundBank.SlideClip, SoundBank.SwipeClip, SoundBank.HitClip, SoundBank.CoinClip, SoundBank.PowerUpClip, SoundBank.PurchaseClip };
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

/*
 * Runs the game scene in a TestGame and moves its clock by hand to check the menu's demo from
 * start to end. One test waits for the demo, lets it earn distance and coins, ends it with a key,
 * click or pad press and compares the stored preferences with those from before; the other ends it
 * by the runner's death. Both return to the menu through a new player object, so they hold on to
 * the demo's runner to see it destroyed.
 */
using Farlane.Content.Scenes;
using Farlane.Engine;
using Farlane.Game.Autoplay;
using Farlane.Game.Common;
using Farlane.Game.Flow;
using Farlane.Game.Runner;
using Farlane.Game.Saves;
using Farlane.Game.Score;
using Farlane.Game.Store;
using Farlane.Testing;

namespace Farlane.Content.Tests;

/// <summary>The demo behind the main menu: it starts after 20 s alone, gives way at the first press and keeps nothing.</summary>
public sealed class AttractModeTests
{
    private readonly TestGame _game = new(randomSource: new SeededRandom(6));

    public AttractModeTests()
    {
        _game.Runtime.Scenes.Add(GameScene.Definition());
        _game.Runtime.LoadNow(GameScene.Name);
    }

    /// <summary>
    /// Looked up on each read, not cached, because going back to the menu replaces the scene's
    /// objects.
    /// </summary>
    private AttractMode Attract => _game.Scene.FindComponent<AttractMode>()!;

    private PlayerControls Runner => _game.Scene.FindWithTag(Tags.Player)!.GetComponent<PlayerControls>()!;

    private PlayerScoreUGUI Keeper => _game.Scene.FindWithTag(Tags.Player)!.GetComponent<PlayerScoreUGUI>()!;

    [Theory]
    [InlineData("key")]
    [InlineData("click")]
    [InlineData("pad")]
    public void AfterTwentySecondsAloneTheDemoPlaysAndTheFirstPressEndsItWithNothingKept(string press)
    {
        _game.Seconds(1f);
        // Taken after a second on the menu, so what the scene stores on loading is part of the
        // baseline.
        int keys = _game.Runtime.Prefs.Count;

        // A press on the menu starts the wait again.
        _game.Seconds(15f);
        // By the first check 30 s have passed since this wait began but only 15 s since the press,
        // so no demo may run. The 6 s after it make 21 s, just over the limit.
        _game.Input.Press(Key.DownArrow);
        _game.Seconds(15f);
        Assert.False(Attract.Demo);
        Assert.Equal(PlayerControls.GameState.Stopped, Runner.CurrentGameState);

        _game.Seconds(6f);
        Assert.True(Attract.Demo);
        Assert.True(Attract.DemoLabel!.ActiveSelf);

        // The band says what a press does: it goes back to the menu (it starts no run of the player's).
        Assert.Equal("Press any key for the menu", Attract.DemoLabel.FindDescendant("Hint")!.GetComponent<Text>()!.Value);
        // The demo has to earn something first; otherwise finding nothing stored at the end would
        // prove nothing.
        _game.Until(() => PlayerScoreUGUI.playerDistance(_game.Runtime) > 520f && Keeper.playerCoin() > 0f, 90f,
            "the demo runs past the first achievement and takes coins");
        Assert.Equal(PlayerControls.GameState.Playing, Runner.CurrentGameState);

        switch (press)
        {
            case "key": _game.Input.Press(Key.Space); break;
            case "click": _game.Input.Click(new Vec2(300f, 300f)); break;
            default: _game.Input.Press(Key.PadA); break;
        }

        // Runner would return the new menu's player after the reload, so the demo's own is kept to
        // watch it being destroyed.
        PlayerControls demoRunner = Runner;
        _game.Until(() => demoRunner.IsDestroyed && !Attract.Demo, 10f, "the press goes back to the menu");
        _game.Seconds(1f);
        Assert.Equal(PlayerControls.GameState.Stopped, Runner.CurrentGameState);
        Assert.False(Attract.DemoLabel!.ActiveSelf);

        PreferenceStore prefs = _game.Runtime.Prefs;
        Assert.Equal(keys, prefs.Count);
        // An equal count could hide one key replacing another, so the keys for money and results
        // are also checked by name.
        foreach (string key in new[] { "MoneyAvailable", "TotalCoins", "Score", "Coin", "Distance" })
        {
            Assert.False(prefs.HasKey(key), key);
        }

        // The player's own keys work again: Play starts a run that does count.
        _game.Input.Press(Key.Enter);
        _game.Until(() => Runner.CurrentGameState == PlayerControls.GameState.Playing, 10f, "the player's run");
        Assert.True(Keeper.CreditsRun);
    }

    [Fact]
    public void TheDemoRunnersDeathGoesBackToTheMenuWithoutUsingARevival()
    {
        // Gives the player two revivals, so that one being spent on the demo's death would show as
        // 1 at the end.
        _game.Runtime.Prefs.SetInt(PrefKeys.IsBought(StoreManager.RevivalId).Key, 0);
        _game.Runtime.Prefs.SetInt(PrefKeys.UnitsBought(StoreManager.RevivalId).Key, 2);
        _game.Until(() => Attract.Demo && Runner.CurrentGameState == PlayerControls.GameState.Playing, 30f, "the demo run");
        PlayerControls demoRunner = Runner;
        _game.Seconds(3f);
        // Calls the death check directly, without waiting for the autopilot to crash.
        GUIManagerUGUI._Instance(_game.Runtime)!.FncCheckDie();
        _game.Until(() => demoRunner.IsDestroyed, 10f, "the demo's death goes back to the menu");
        Assert.Equal(2, _game.Runtime.Prefs.GetInt(PrefKeys.UnitsBought(StoreManager.RevivalId).Key));
        Assert.False(_game.Runtime.Prefs.HasKey("MoneyAvailable"));
    }
}

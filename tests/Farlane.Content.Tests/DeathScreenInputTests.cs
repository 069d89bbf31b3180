using Farlane.Content.Scenes;
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Flow;
using Farlane.Game.Menus;
using Farlane.Game.Runner;
using Farlane.Game.Saves;
using Farlane.Game.Store;

namespace Farlane.Content.Tests;

/// <summary>
/// The death screen comes up by itself, while the player may still be pressing keys for the run: what was
/// pressed as it came up, and in its first moments, presses none of its buttons.
/// </summary>
public sealed class DeathScreenInputTests
{
    private static MenuGame CrashedWithRevivals(int revivals)
    {
        var g = new MenuGame();
        g.Runtime.Prefs.SetInt(PrefKeys.IsBought(StoreManager.RevivalId).Key, 0);
        g.Runtime.Prefs.SetInt(PrefKeys.UnitsBought(StoreManager.RevivalId).Key, revivals);
        g.ReachMainMenu();
        g.Key(Key.Enter);
        g.Seconds(GUIManagerUGUI.StartGameDelay + 0.5f);
        Assert.Equal(PlayerControls.GameState.Playing, Runner(g).CurrentGameState);
        g.Flow.FncCheckDie();
        for (int i = 0; i < 400 && !g.Flow.DeathGUI!.ActiveInHierarchy; i++)
        {
            g.Frames(1);
        }

        Assert.True(g.Flow.DeathGUI!.ActiveInHierarchy);
        return g;
    }

    private static PlayerControls Runner(MenuGame g) => g.Scene.FindWithTag(Tags.Player)!.GetComponent<PlayerControls>()!;

    private static int Revivals(MenuGame g) => g.Runtime.Prefs.GetInt(PrefKeys.UnitsBought(StoreManager.RevivalId).Key);

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.PadA)]
    [InlineData(Key.DownArrow)]
    public void KeysPressedAsTheDeathScreenComesUpPressNothingOnIt(Key key)
    {
        MenuGame g = CrashedWithRevivals(2);
        GameMenus menus = g.Scene.FindComponent<GameMenus>()!;
        Selectable? first = g.Focused;
        Assert.Same(menus.Revive, first);

        // Pressed in the frame it came up, then over and over through its first moments.
        for (int i = 0; i < (int)(UiSystem.ArmingSeconds * 60f) - 1; i += 2)
        {
            g.Input.Press(key);
            g.Frames(2);
        }

        Assert.Same(first, g.Focused);
        Assert.Equal(PlayerControls.GameState.Dead, Runner(g).CurrentGameState);
        Assert.Equal(GameScene.Name, g.Scene.Name);
        Assert.Equal(2, Revivals(g));

        // Once it has been up a moment, Enter revives.
        g.Frames(2);
        g.Input.Press(Key.Enter);
        g.Frames(1);
        Assert.Equal(PlayerControls.GameState.Playing, Runner(g).CurrentGameState);
        Assert.Equal(1, Revivals(g));
    }

    [Fact]
    public void AClickTheInstantTheDeathScreenComesUpPressesNothingOnIt()
    {
        MenuGame g = CrashedWithRevivals(1);
        Button mainMenu = g.Scene.FindComponent<GameMenus>()!.DeathMainMenu!;
        Vec2 at = mainMenu.ScreenRect(g.Runtime.Ui.ScreenSize).Center;
        g.Input.Click(at);
        g.Frames(3);
        Assert.Equal(0, mainMenu.ClickCount);
        Assert.Equal(GameScene.Name, g.Scene.Name);
        Assert.Equal(PlayerControls.GameState.Dead, Runner(g).CurrentGameState);
    }
    /// <summary>
    /// The HUD's power-up panel promises nothing on the death screen: it goes with the death, and a revival brings
    /// back what runs then: the revival's shield, which ends a power-up that still ran at the death.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ThePowerUpPanelGoesWithTheDeathAndShowsWhatRunsAfterARevival(bool magnetRunning)
    {
        var g = new MenuGame();
        g.Runtime.Prefs.SetInt(PrefKeys.IsBought(StoreManager.RevivalId).Key, 0);
        g.Runtime.Prefs.SetInt(PrefKeys.UnitsBought(StoreManager.RevivalId).Key, 1);
        g.ReachMainMenu();
        g.Key(Key.Enter);
        g.Seconds(GUIManagerUGUI.StartGameDelay + 0.5f);
        Game.PowerUps.PlayerPoweUpsUGUI powerUps = g.Scene.FindWithTag(Tags.Player)!.GetComponent<Game.PowerUps.PlayerPoweUpsUGUI>()!;
        Hud hud = g.Scene.FindComponent<HudMeters>()!.Hud!;
        if (magnetRunning)
        {
            powerUps.ActivateState(Game.PowerUps.PlayerPoweUpsUGUI.State.CoinMagnet);
            g.Frames(2);
            Assert.True(hud.PowerUp.ActiveInHierarchy);
        }

        g.Flow.FncCheckDie();
        g.Frames(2);
        Assert.False(hud.PowerUp.ActiveInHierarchy, "the panel goes with the death");
        g.Seconds(GUIManagerUGUI.DeathScreenDelay + UiSystem.ArmingSeconds + 0.2f);
        Assert.True(g.Flow.DeathGUI!.ActiveInHierarchy);
        Assert.False(hud.PowerUp.ActiveInHierarchy, "nothing is promised on the death screen");

        Assert.Same(g.Scene.FindComponent<GameMenus>()!.Revive, g.Focused);
        g.Key(Key.Enter);
        Assert.Equal(PlayerControls.GameState.Playing, Runner(g).CurrentGameState);
        Assert.True(hud.PowerUp.ActiveInHierarchy, "the revival brings the panel back");
        Assert.Equal(Game.PowerUps.PlayerPoweUpsUGUI.State.Invincible, powerUps.CurrentPowerState);
        Assert.Equal(HudMeters.InvincibleName, hud.PowerUpName.Value);
        Assert.Equal((int)MathF.Ceiling(powerUps.TimeLeft) + " s", hud.PowerUpTime.Value);
    }
}

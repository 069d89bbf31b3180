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
}

using Farlane.Engine;
using Farlane.Game.Autoplay;
using Farlane.Game.Common;
using Farlane.Game.Flow;
using Farlane.Game.Runner;

namespace Farlane.Content.Tests;

/// <summary>
/// The game tells the window when it may draw fewer frames and let the screen sleep: on the pause card, the
/// death screen and a demo nobody plays; never while a run is played, flown into or fallen out of.
/// </summary>
public class FramePacingTests
{
    [Fact]
    public void OnlyThePauseCardTheDeathScreenAndTheDemoAreIdle()
    {
        var g = new MenuGame();
        g.ReachMainMenu();
        g.Frames(1);
        Assert.False(g.Runtime.App.Idle, "the main menu in use");

        g.Key(Key.Enter);
        Assert.False(g.Runtime.App.Idle, "the fly-in");
        g.Seconds(GUIManagerUGUI.StartGameDelay + 0.5f);
        PlayerControls runner = g.Scene.FindWithTag(Tags.Player)!.GetComponent<PlayerControls>()!;
        Assert.Equal(PlayerControls.GameState.Playing, runner.CurrentGameState);
        Assert.False(g.Runtime.App.Idle, "a run being played");

        g.Key(Key.P);
        Assert.True(g.Runtime.App.Idle, "the pause card");
        g.Key(Key.P);
        Assert.False(g.Runtime.App.Idle, "the run resumed");

        g.Flow.FncCheckDie();
        g.Frames(1);
        Assert.False(g.Runtime.App.Idle, "the fall before the death screen");
        g.Seconds(GUIManagerUGUI.DeathScreenDelay + 0.2f);
        Assert.True(g.Flow.DeathGUI!.ActiveInHierarchy);
        Assert.True(g.Runtime.App.Idle, "the death screen");
    }

    [Fact]
    public void ADemoBehindTheMenuIsIdle()
    {
        var g = new MenuGame();
        g.ReachMainMenu();
        AttractMode attract = g.Scene.FindComponent<AttractMode>()!;
        for (int i = 0; i < 60 * 40 && !attract.Demo; i++)
        {
            g.Frames(1);
        }

        Assert.True(attract.Demo, "the demo started");
        g.Frames(1);
        Assert.True(g.Runtime.App.Idle);
    }
}

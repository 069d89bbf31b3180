/*
 * Lets the autopilot play the registered game by itself, from the first scene through the menus
 * into a run, and on again after a death. AutoGame puts in the input source and the saved revivals
 * before it loads scene 0, and from then on the tests only wait on its State, calling FncCheckDie
 * to end the run.
 */
using Farlane.Content.Scenes;
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Flow;
using Farlane.Game.Runner;
using Farlane.Game.Saves;
using Farlane.Game.Store;
using Farlane.Testing;
using GameState = Farlane.Game.Runner.PlayerControls.GameState;

namespace Farlane.Content.Tests;

public class AutopilotMenusTests
{
    private sealed class AutoGame : TestGame
    {
        public AutoGame(int revivals)
            : base(randomSource: new SeededRandom(9))
        {
            Runtime.Input.Source = new Autopilot(Runtime, null, 9);
            Runtime.Prefs.SetInt(PrefKeys.IsBought(StoreManager.RevivalId).Key, 0);
            Runtime.Prefs.SetInt(PrefKeys.UnitsBought(StoreManager.RevivalId).Key, revivals);
            GameContent.Register(Runtime);
            Runtime.LoadNow(0);
        }

        /// <summary>
        /// Looked up afresh on each read, because a load replaces the scene. Without a player it is
        /// null, and so is State, so a wait for Playing goes on.
        /// </summary>
        public PlayerControls? Runner => Scene.FindWithTag(Tags.Player)?.GetComponent<PlayerControls>();

        public GameState? State => Runner?.CurrentGameState;
    }

    [Fact]
    public void FromTheLoadingScreenItPressesPlayAndRuns()
    {
        var g = new AutoGame(0);
        g.Until(() => g.State == GameState.Playing, 8f, "the run");
        Assert.Equal(GameScene.Name, g.Scene.Name);
        Assert.False(g.Scene.FindComponent<GUIManagerUGUI>()!.MainMenuGUI!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void AfterADeathItRevivesWhenItHoldsARevivalElsePlaysAgainFromTheMenu(int revivals, bool revives)
    {
        var g = new AutoGame(revivals);
        g.Until(() => g.State == GameState.Playing, 8f, "the run");
        // Tells the outcomes apart: a revival goes on in this same scene object, while playing
        // again loads a new one.
        Scene run = g.Scene;
        g.Scene.FindComponent<GUIManagerUGUI>()!.FncCheckDie();
        g.Until(() => g.State == GameState.Playing || g.Scene != run, 6f, "the run again or the menu");
        if (revives)
        {
            Assert.Same(run, g.Scene);
            Assert.Equal(0, g.Runtime.Prefs.GetInt(PrefKeys.UnitsBought(StoreManager.RevivalId).Key));
            return;
        }

        Assert.NotSame(run, g.Scene);
        g.Until(() => g.Scene.Name == GameScene.Name && g.State == GameState.Playing, 10f, "a run from the menu");
        Assert.Equal(0, g.Errors);
    }
}

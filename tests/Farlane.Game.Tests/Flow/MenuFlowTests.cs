/*
 * Takes the game scene's menus through play, pause, resume, the quit panel and the way back to the
 * main menu. Each test builds its own FlowGame, calls the flow manager's handlers directly or
 * presses the back key, steps frames at 60 to the second, and then reads the runner's state, the
 * time scale and which objects are active. Play is a timed sequence counted from the press: doors
 * at 1 s, run at 2 s, camera at 3.5 s. Several tests act between two of those moments, so their
 * frame counts depend on that order.
 */
using Farlane.Engine;
using Farlane.Game.Flow;
using Farlane.Game.Runner;
using GameState = Farlane.Game.Runner.PlayerControls.GameState;

namespace Farlane.Game.Tests.Flow;

public class MenuFlowTests
{
    [Fact]
    public void AStartShowsTheMainMenuKeepsTheScreenAwakeAndAimsAt60Frames()
    {
        var g = new FlowGame();
        // The store is filled before the first frame, so that the start already finds these
        // values.
        g.Prefs.SetInt("TotalCoins", 42);
        g.Prefs.SetFloat("Score", 1234.5f);
        g.Frames(1);

        Assert.Same(g.Flow, GUIManagerUGUI._Instance(g.Runtime));
        Assert.Equal(60, g.Runtime.App.TargetFrameRate);
        Assert.False(g.Runtime.App.ScreenSleepAllowed);
        Assert.Equal(GameState.Stopped, g.State);
        Assert.True(g.Game.MainMenuGUI.ActiveInHierarchy);
        Assert.All(g.Game.CoinTexts, t => Assert.Equal("42", t.Value));
        // The score keeps its fraction on screen; it is not rounded to a whole number.
        Assert.All(g.Game.ScoreTexts, t => Assert.Equal("1234.5", t.Value));
        Assert.All(g.Game.FootSteps, o => Assert.False(o.ActiveSelf));

        // The coin total follows the store from frame to frame.
        g.Prefs.SetInt("TotalCoins", 43);
        g.Frames(1);
        Assert.All(g.Game.CoinTexts, t => Assert.Equal("43", t.Value));
    }

    [Fact]
    public void TwoGamesInOneProcessEachHaveTheirOwnFlowManager()
    {
        // Both games are alive at once, so a manager held in one shared static field would come
        // back from both lookups and fail the checks.
        var a = new FlowGame();
        var b = new FlowGame();
        Assert.Same(a.Flow, GUIManagerUGUI._Instance(a.Runtime));
        Assert.Same(b.Flow, GUIManagerUGUI._Instance(b.Runtime));
        Assert.NotSame(a.Flow, b.Flow);
    }

    [Fact]
    public void PlayOpensTheDoorsAt1SStartsTheRunAt2SAndHandsOverTheCameraAt35S()
    {
        var g = new FlowGame();
        g.Frames(1);
        FlowGame.Parts s = g.Game;

        g.Flow.hitMainMenuPlay();
        // Only the menu and the camera's animator change within the press itself; the later steps
        // wait for their time.
        Assert.False(s.MainMenuGUI.ActiveSelf);
        Assert.True(s.MainMenuCamera.GetComponent<Animator>()!.Enabled);

        // Each moment is pinned from both sides: after 59 frames nothing has happened, and the
        // 60th, at 1 s, starts the doors.
        g.Frames(59);
        Assert.All(s.Doors, d => Assert.False(d.GetComponent<Animator>()!.Enabled));
        g.Frames(1);
        Assert.All(s.Doors, d => Assert.True(d.GetComponent<Animator>()!.Enabled));

        g.Frames(59);
        Assert.Equal(GameState.Stopped, g.State);
        Assert.False(g.Flow.GameStarted);
        g.Frames(1);
        Assert.Equal(GameState.Playing, g.State);
        Assert.True(g.Flow.GameStarted);
        Assert.True(s.PlayTimeGUI.ActiveSelf);
        Assert.All(s.FootSteps, o => Assert.True(o.ActiveSelf));

        // The pause button shows from the next frame on.
        g.Frames(1);
        Assert.True(s.PauseGUI.ActiveSelf);

        // The run began at frame 120 and one frame has passed since, so 88 more make 209. The next
        // is frame 210, which is 3.5 s.
        g.Frames(88);
        Assert.False(s.MainMenuCamera.IsDestroyed);
        Assert.False(s.PlayerCamera.ActiveSelf);
        g.Frames(1);
        Assert.True(s.MainMenuCamera.IsDestroyed);
        Assert.True(s.PlayerCamera.ActiveSelf);
        Assert.True(s.StoppedSound.ActiveSelf);
        Assert.All(s.MenuOnly, o => Assert.False(o.ActiveSelf));

        // The stopped sound plays for 2 s.
        g.Frames(119);
        Assert.True(s.StoppedSound.ActiveSelf);
        g.Frames(1);
        Assert.False(s.StoppedSound.ActiveSelf);
        Assert.Equal(0, g.Log.ErrorCount);
    }

    [Fact]
    public void PlayPressedAgainDuringTheTransitionOrAfterItSchedulesNothingMore()
    {
        var g = new FlowGame();
        g.Frames(1);
        g.Flow.hitMainMenuPlay();
        // Play leaves three delayed calls waiting: the doors, the start of the run and the camera.
        // A second press that scheduled them again would raise this count.
        int pending = g.Runtime.Routines.PendingCallCount;
        Assert.Equal(3, pending);

        g.Seconds(0.5f);
        g.Flow.hitMainMenuPlay();
        Assert.Equal(pending, g.Runtime.Routines.PendingCallCount);

        g.Seconds(4f);
        g.Flow.hitMainMenuPlay();
        // The press comes at 4.5 s, after the last of the three steps but while the stopped sound
        // still plays, until 5.5 s. The calls are therefore asked for by name and not through the
        // total count.
        Assert.False(g.Flow.IsInvoking("OpenDoor") || g.Flow.IsInvoking("StartGame") || g.Flow.IsInvoking("ActiveCamera"));
        Assert.Equal(GameState.Playing, g.State);
        Assert.Equal(0, g.Log.ErrorCount);
    }

    [Fact]
    public void PausingDuringTheFirst2SOfTheTransitionDoesNothing()
    {
        var g = new FlowGame();
        g.Frames(1);
        g.Flow.hitMainMenuPlay();
        // At 1.5 s the doors are open but the runner is still Stopped, so there is no run to
        // pause. The single frame and the 0.5 s further down bring the clock just past 2 s, when
        // the run is due.
        g.Seconds(1.5f);

        g.Flow.hitGamePlayPause();
        g.Frames(1);
        Assert.Equal(GameState.Stopped, g.State);
        Assert.False(g.Game.PauseMenuGUI.ActiveSelf);
        Assert.Equal(1f, g.Runtime.Time.TimeScale);

        // The run still begins on time.
        g.Seconds(0.5f);
        Assert.Equal(GameState.Playing, g.State);
    }

    [Fact]
    public void PauseStopsTimeAndSilencesTheCharacterResumeBringsBothBack()
    {
        var g = new FlowGame();
        g.PlayUntilRunning();
        FlowGame.Parts s = g.Game;

        g.Flow.hitGamePlayPause();
        g.Frames(1);
        Assert.Equal(GameState.Pause, g.State);
        Assert.Equal(0f, g.Runtime.Time.TimeScale);
        Assert.False(s.PauseGUI.ActiveSelf);
        Assert.True(s.PauseMenuGUI.ActiveSelf);
        Assert.False(s.PrisnorSound.Enabled);

        // Paused frames do not bring the pause button back.
        g.Frames(3);
        Assert.False(s.PauseGUI.ActiveSelf);

        g.Flow.hitGamePlayResume();
        g.Frames(1);
        Assert.Equal(GameState.Playing, g.State);
        Assert.Equal(1f, g.Runtime.Time.TimeScale);
        Assert.True(s.PauseGUI.ActiveSelf);
        Assert.False(s.PauseMenuGUI.ActiveSelf);
        Assert.True(s.PrisnorSound.Enabled);
    }

    [Theory]
    [InlineData(GameState.Stopped)]
    [InlineData(GameState.Dead)]
    public void PauseAndResumeLeaveARunThatIsNeitherPlayedNorPausedAsItIs(GameState state)
    {
        var g = new FlowGame();
        g.PlayUntilRunning();
        // The state is forced onto a run already under way, so both handlers meet one they must
        // not act on. A resume that ignored it would put a dead runner back into play.
        g.Controls.CurrentGameState = state;

        g.Flow.hitGamePlayPause();
        Assert.Equal(state, g.State);
        Assert.False(g.Game.PauseMenuGUI.ActiveSelf);

        g.Flow.hitGamePlayResume();
        Assert.Equal(state, g.State);
        // The sound was on during the run and stays on, which shows that the pause did not get as
        // far as silencing it.
        Assert.True(g.Game.PrisnorSound.Enabled);
    }

    [Theory]
    [InlineData(GameState.Pause)]
    [InlineData(GameState.Dead)]
    public void TheRunStartsOnlyFromARunnerThatIsStopped(GameState state)
    {
        var g = new FlowGame();
        g.Frames(1);
        g.Flow.hitMainMenuPlay();
        g.Seconds(1f);
        // The state changes after the doors at 1 s and before the start at 2 s. By 2.5 s the start
        // has come due, found a runner that is not Stopped and left everything as it was.
        g.Controls.CurrentGameState = state;
        g.Seconds(1.5f);

        Assert.Equal(state, g.State);
        Assert.False(g.Flow.GameStarted);
        Assert.False(g.Game.PlayTimeGUI.ActiveSelf);
    }

    /// <summary>The quit panel holds a run still while it asks (a run went on behind it and died there); Stay lets it go on.</summary>
    [Fact]
    public void TheBackKeyDuringARunOpensTheQuitPanelAndHoldsTheRunStillUntilItGoes()
    {
        var g = new FlowGame();
        g.PlayUntilRunning();

        g.Input.Press(Key.Escape);
        g.Frames(1);
        Assert.True(g.Game.Quit.ActiveSelf);
        Assert.Same(g.Game.Quit.GetComponent<Animator>(), g.Game.Switcher.Open);
        Assert.Equal(GameState.Pause, g.State);
        // The runner may still have moved in the frame that read the key, so its position is taken
        // one frame later, once time stands still. That allows the exact comparison below.
        g.Frames(1);
        float z = g.Controls.Owner.Position.Z;

        g.Seconds(1f);
        Assert.Equal(GameState.Pause, g.State);
        Assert.Equal(0f, g.Runtime.Time.TimeScale);
        Assert.Equal(z, g.Controls.Owner.Position.Z);
        Assert.True(g.Game.Quit.ActiveSelf);

        g.Flow.QuitNO();
        g.Frames(1);
        Assert.Equal(GameState.Playing, g.State);
        g.Seconds(1f);
        Assert.Equal(1f, g.Runtime.Time.TimeScale);
        // A distance of more than 5 units in about a second shows that the runner is really
        // running again, not just released for a frame.
        Assert.True(g.Controls.Owner.Position.Z > z + 5f);
    }

    [Fact]
    public void TheBackKeyOpensTheQuitPanelAlsoWhilePaused()
    {
        var g = new FlowGame();
        g.PlayUntilRunning();
        g.Flow.hitGamePlayPause();
        g.Frames(1);

        g.Input.Press(Key.Escape);
        // Time is stopped by the pause, yet the panel has to finish sliding in. A slide driven by
        // scaled time would never end, and the panel would not reach offset zero.
        g.Frames(60);
        Assert.Equal(GameState.Pause, g.State);
        Assert.True(g.Game.Quit.ActiveSelf);
        Assert.False(g.Game.Switcher.Sliding);
        Assert.Equal(Vec2.Zero, g.Game.Quit.GetComponent<Image>()!.Offset);
    }

    [Fact]
    public void ConfirmingQuitsAndCancellingOpensTheMainMenuPanel()
    {
        var g = new FlowGame();
        g.Frames(1);
        g.Input.Press(Key.Escape);
        // A second is enough for the slide to end, and the panel that was replaced is switched off
        // by then.
        g.Seconds(1f);
        Assert.False(g.Game.MainMenu.ActiveSelf);

        // The same answer that lets a held run go on brings back the main menu panel when no run
        // has started.
        g.Flow.QuitNO();
        g.Seconds(1f);
        Assert.False(g.Runtime.App.QuitRequested);
        Assert.True(g.Game.MainMenu.ActiveSelf);
        Assert.False(g.Game.Quit.ActiveSelf);
        Assert.Same(g.Game.MainMenu.GetComponent<Animator>(), g.Game.Switcher.Open);

        g.Input.Press(Key.Escape);
        g.Frames(1);
        // One frame after the key the answer already counts; it need not wait for the panel to
        // settle.
        g.Flow.QuitYes();
        Assert.True(g.Runtime.App.QuitRequested);
    }

    [Fact]
    public void TheMenuExitButtonQuits()
    {
        var g = new FlowGame();
        g.Frames(1);
        // This button quits directly, without the quit panel asking first.
        g.Flow.hitMainMenuExit();
        Assert.True(g.Runtime.App.QuitRequested);
    }

    /// <summary>
    /// The operations are called by name through TryInvoke. Taking the names with nameof makes the
    /// rows follow a rename of the method.
    /// </summary>
    [Theory]
    [InlineData(nameof(GUIManagerUGUI.FncRateUs), GUIManagerUGUI.RateUsAddress)]
    [InlineData(nameof(GUIManagerUGUI.FncMoreGame), GUIManagerUGUI.MoreGamesAddress)]
    public void TheOutsideLinksOpenTheirFixedWebAddresses(string operation, string address)
    {
        var g = new FlowGame();
        g.Frames(1);
        Assert.True(g.Flow.TryInvoke(operation));
        Assert.Equal(new[] { address }, g.Runtime.App.OpenedUrls);
        Assert.StartsWith("https://", address);
        Assert.Equal(0, g.Log.WarningCount);
    }

    [Fact]
    public void LeavingToTheMenuWhilePausedReachesAFreshGameSceneAtNormalTime()
    {
        var g = new FlowGame(startOnLoadingScreen: true);
        g.Seconds(2.2f);
        Assert.Equal(FlowGame.GameScene, g.Runtime.Scene.Name);
        // The manager of the first game scene is kept, to show later that the reload built a new
        // one.
        GUIManagerUGUI first = g.Flow;

        g.PlayUntilRunning();
        g.Flow.hitGamePlayPause();
        g.Frames(1);
        Assert.Equal(0f, g.Runtime.Time.TimeScale);

        g.Flow.hitGamePlayMainMenu();
        // Time has to run again before the loading scene comes up, because its 2 s wait follows
        // the time scale. With 0 carried over, the loading screen would never go on.
        Assert.Equal(1f, g.Runtime.Time.TimeScale);
        g.Frames(1);
        Assert.Equal(FlowGame.LoadingScene, g.Runtime.Scene.Name);

        g.Seconds(2.2f);
        Assert.Equal(FlowGame.GameScene, g.Runtime.Scene.Name);
        g.Frames(1);
        Assert.NotSame(first, g.Flow);
        Assert.Same(g.Flow, GUIManagerUGUI._Instance(g.Runtime));
        // The fresh scene brings a runner that is Stopped and a manager that has not started a
        // run, so Play can begin from the top again.
        Assert.Equal(GameState.Stopped, g.State);
        Assert.False(g.Flow.GameStarted);
        Assert.True(g.Game.MainMenuGUI.ActiveInHierarchy);
        Assert.Equal(1f, g.Runtime.Time.TimeScale);
    }
}

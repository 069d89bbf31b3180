/*
 * Tests the path from a fatal hit through the delayed death screen to a revival, driving the flow
 * manager of a FlowGame. Hit only starts a wait, and the screen comes up 180 frames later if that
 * death still stands. FncRevive spends a stored unit, puts the runner back in play and must cancel
 * the waits left from the earlier death. Revivals are put in the preferences before the first
 * frame, and the run has to be going before a hit can bring the screen.
 */
using Farlane.Engine;
using Farlane.Game.Store;
using GameState = Farlane.Game.Runner.PlayerControls.GameState;
using PowerState = Farlane.Game.PowerUps.PlayerPoweUpsUGUI.State;

namespace Farlane.Game.Tests.Flow;

public class DeathAndRevivalTests
{
    /// <summary>
    /// The 3 s wait for the death screen, counted in frames of 1/60 s.
    /// </summary>
    private const int ScreenFrames = 180;

    /// <summary>
    /// The probe facing the obstacle reports every frame for half a second, so many death screens are
    /// waiting; runs until the first of them is up.
    /// </summary>
    private static void DieFacingTheObstacle(FlowGame g)
    {
        // Reports fall on 30 successive frames, so their waits end on frames 180 to 209 after the
        // first. The helper stops at frame 180, with 29 waits still pending.
        const int reports = 30;
        for (int i = 0; i < reports; i++)
        {
            g.Hit();
            g.Frames(1);
        }

        g.Frames(ScreenFrames - reports);
    }

    [Fact]
    public void TheDeathScreenShows3SAfterTheHitWithTheBestScoreStoredByThen()
    {
        var g = new FlowGame();
        g.Prefs.SetFloat("Score", 100f);
        g.PlayUntilRunning();

        // The camera, pause button and footsteps are checked with no frame in between, so the hit
        // itself must switch them.
        g.Hit();
        Assert.True(g.Game.DeathCamera.ActiveSelf);
        Assert.False(g.Game.PauseGUI.ActiveSelf);
        Assert.All(g.Game.FootSteps, o => Assert.False(o.ActiveSelf));

        // The end of the run records a new best in the meantime.
        g.Frames(1);
        g.Prefs.SetFloat("Score", 2500f);
        // With the frame above this makes 179, one short of the wait; the next frame completes it.
        g.Frames(ScreenFrames - 2);
        Assert.False(g.Game.DeathGUI.ActiveSelf);
        g.Frames(1);
        Assert.True(g.Game.DeathGUI.ActiveSelf);
        Assert.True(g.Flow.IsDie);
        Assert.All(g.Game.ScoreTexts, t => Assert.Equal("2500", t.Value));
        Assert.False(g.Game.PauseGUI.ActiveSelf);
    }

    [Fact]
    public void AHitBeforeTheRunBeganKillsButBringsNoDeathScreen()
    {
        var g = new FlowGame();
        g.Frames(1);
        g.Hit();
        // Longer than the 3 s wait, so a screen that was merely late would be seen.
        g.Seconds(4f);
        Assert.Equal(GameState.Dead, g.State);
        Assert.False(g.Game.DeathCamera.ActiveSelf);
        Assert.False(g.Game.DeathGUI.ActiveSelf);
    }

    [Theory]
    [InlineData(0, false, "")]
    [InlineData(1, true, "1 revival available")] // one is one revival, not "1 revivals"
    [InlineData(3, true, "3 revivals available")]
    public void TheRevivalButtonShowsWhileRevivalsAreHeldWithTheirNumber(int units, bool shown, string text)
    {
        var g = new FlowGame();
        g.GiveRevivals(units);
        // Starts the button in the wrong state, so the check passes only if the flow manager sets
        // it. ActiveSelf is read because the button's parent, the death screen, is inactive here.
        g.Game.RevivalButton.SetActive(!shown);
        g.Frames(1);
        Assert.Equal(shown, g.Game.RevivalButton.ActiveSelf);
        Assert.Equal(text, g.Game.RevivalText.Value);
    }

    [Fact]
    public void TheRevivalTextFollowsTheUnitsHeld()
    {
        var g = new FlowGame();
        g.GiveRevivals(2);
        g.Frames(1);
        Assert.Equal("2 revivals available", g.Game.RevivalText.Value);

        // The count is still 2, so the text has to be restored although the number did not change.
        g.Game.RevivalText.Value = "something else";
        g.Frames(1);
        Assert.Equal("2 revivals available", g.Game.RevivalText.Value);

        g.GiveRevivals(4);
        g.Frames(1);
        Assert.Equal("4 revivals available", g.Game.RevivalText.Value);
    }

    [Fact]
    public void TwoDeathsWithARevivalBetweenBringTheDeathScreenTwice()
    {
        var g = new FlowGame();
        g.GiveRevivals(2);
        g.PlayUntilRunning();

        DieFacingTheObstacle(g);
        Assert.True(g.Game.DeathGUI.ActiveSelf);

        // These effects are checked before another frame runs. The button is hidden even though
        // one of the two units is left.
        g.Flow.FncRevive();
        Assert.Equal(GameState.Playing, g.State);
        Assert.False(g.Game.DeathGUI.ActiveSelf);
        Assert.False(g.Flow.IsDie);
        Assert.False(g.Game.RevivalButton.ActiveSelf);
        Assert.Equal(1, g.Revivals);
        Assert.True(g.Game.PlayerCamera.ActiveSelf);
        Assert.False(g.Game.DeathCamera.ActiveSelf);

        // The checks still pending from the first death do not bring the screen back.
        g.Seconds(1f);
        Assert.False(g.Game.DeathGUI.ActiveSelf);
        Assert.True(g.Game.PauseGUI.ActiveSelf);

        // The second death gets a full wait of its own: nothing after 179 frames, the screen after
        // 180.
        g.Hit();
        g.Frames(ScreenFrames - 1);
        Assert.False(g.Game.DeathGUI.ActiveSelf);
        g.Frames(1);
        Assert.True(g.Game.DeathGUI.ActiveSelf);
        Assert.True(g.Flow.IsDie);
    }

    [Fact]
    public void ADeathSoonAfterARevivalWaitsItsOwn3SForTheScreen()
    {
        var g = new FlowGame();
        g.GiveRevivals(1);
        g.PlayUntilRunning();
        DieFacingTheObstacle(g);
        g.Flow.FncRevive();
        // One frame after the revival, 28 old waits are still to end, the last of them 28 frames
        // from now. The new hit makes the runner dead again, so checking only for a dead runner
        // would let an old wait show the screen early.
        g.Frames(1);
        g.Hit();

        // The checks of the first death that were still waiting would bring the screen up at once.
        g.Frames(ScreenFrames - 1);
        Assert.False(g.Game.DeathGUI.ActiveSelf);
        g.Frames(1);
        Assert.True(g.Game.DeathGUI.ActiveSelf);
    }

    [Fact]
    public void ADeathScreenStillWaitingWhenTheRunnerIsBackOnItsFeetStaysDown()
    {
        var g = new FlowGame();
        g.PlayUntilRunning();
        g.Hit();
        g.Seconds(1f);
        // Brings the runner back without FncRevive, so the waiting check itself has to notice that
        // the runner is alive.
        g.Controls.Respawn();
        g.Seconds(3f);
        Assert.Equal(GameState.Playing, g.State);
        Assert.False(g.Game.DeathGUI.ActiveSelf);
        Assert.False(g.Flow.IsDie);
    }

    [Fact]
    public void ARevivalWithNoUnitsOrASecondPressRevivesNothing()
    {
        var g = new FlowGame();
        g.GiveRevivals(1);
        g.PlayUntilRunning();
        g.Hit();
        g.Frames(ScreenFrames);

        g.Flow.FncRevive();
        Assert.Equal(GameState.Playing, g.State);
        // The runner is already playing, so this press must neither spend a unit nor take the
        // count below 0.
        g.Flow.FncRevive();
        Assert.Equal(0, g.Revivals);

        g.Hit();
        g.Frames(ScreenFrames);
        Assert.True(g.Game.DeathGUI.ActiveSelf);
        Assert.False(g.Game.RevivalButton.ActiveSelf);

        // Now the runner is dead but no unit is left: the store refuses with a warning, and the
        // death screen must stay up.
        g.Flow.FncRevive();
        g.Frames(1);
        Assert.Equal(GameState.Dead, g.State);
        Assert.True(g.Game.DeathGUI.ActiveSelf);
        Assert.Equal(0, g.Revivals);
        Assert.True(g.Log.Contains(LogLevel.Warning, StoreManager.NoUnitsMessage));
    }

    [Fact]
    public void ARevivalWhileTheRunnerLivesUsesNothing()
    {
        var g = new FlowGame();
        g.GiveRevivals(1);
        g.PlayUntilRunning();
        // The unit stays and no invincibility starts, so a living runner gets nothing from the
        // call.
        g.Flow.FncRevive();
        Assert.Equal(1, g.Revivals);
        Assert.Equal(PowerState.None, g.Game.PowerUps.CurrentPowerState);
    }

    [Theory]
    [InlineData(PowerState.None)]
    [InlineData(PowerState.CoinMagnet)]
    [InlineData(PowerState.FastRun)]
    [InlineData(PowerState.Invincible)]
    public void ARevivedRunStartsInvincibleWithItsDetectorsArmedAndItsFootstepsOn(PowerState running)
    {
        var g = new FlowGame();
        g.GiveRevivals(1);
        g.PlayUntilRunning();
        if (running != PowerState.None)
        {
            g.Game.PowerUps.ActivateState(running);
        }

        // These 2 s and the 3 s wait below add up to the 5 s of invincibility. In the Invincible
        // case the time must therefore start afresh at the revival rather than run on from the
        // first activation.
        g.Seconds(2f);
        // Set by hand because Hit goes straight to the flow manager; the revival has to clear it.
        g.Game.Detector.isDie = true;
        g.Hit();
        g.Frames(ScreenFrames);

        g.Flow.FncRevive();
        Assert.Equal(PowerState.Invincible, g.Game.PowerUps.CurrentPowerState);
        Assert.True(g.Game.Shield.ActiveSelf);
        Assert.False(g.Game.Detector.isDie);
        Assert.All(g.Game.FootSteps, o => Assert.True(o.ActiveSelf));

        // The invincibility lasts its whole time from the revival.
        g.Seconds(FlowGame.InvincibleSeconds - 0.1f);
        Assert.Equal(PowerState.Invincible, g.Game.PowerUps.CurrentPowerState);
        g.Seconds(0.2f);
        Assert.Equal(PowerState.None, g.Game.PowerUps.CurrentPowerState);
    }
}

/*
 * These tests pin down the life of a power-up in PlayerPoweUpsUGUI: ActivateState starts one
 * during play, giving bonus, sound and effect at once, and the frames that follow count its time
 * down and end it. PowerUpRoad supplies the runner, the effect objects and the sound count, and
 * its callback sets durations and speed schedule before the first frame. Most expected numbers are
 * counts of frames of 1/60 s. The later tests cover how a fast run borrows the speed target from
 * the distance schedule, and how a revival replaces whatever was running.
 */
using Farlane.Engine;
using Farlane.Game.PowerUps;
using Farlane.Game.Runner;
using State = Farlane.Game.PowerUps.PlayerPoweUpsUGUI.State;

namespace Farlane.Game.Tests.PowerUps;

public class PowerUpKeeperTests
{
    /// <summary>
    /// The bonuses are one, two and three times PowerUpRoad.Bonus. A fast run shows the same effect
    /// object as invincibility and also sets FastRun and AutoTurn.
    /// </summary>
    [Theory]
    [InlineData(State.Invincible, 100f, true, false, false)]
    [InlineData(State.CoinMagnet, 200f, false, true, false)]
    [InlineData(State.FastRun, 300f, true, false, true)]
    public void EachKindGivesItsBonusEffectAndSoundThenEndsItsEffect(State kind, float bonus, bool shield, bool magnet, bool fast)
    {
        var r = new PowerUpRoad();
        r.F.StartPlaying();
        r.F.Frames(5);
        float before = r.F.Score.playerScore();

        r.Powers.ActivateState(kind);

        Assert.Equal(kind, r.Powers.CurrentPowerState);
        // Exact equality works because no frame passes between the two readings; the run itself
        // also adds points as frames go by.
        Assert.Equal(before + bonus, r.F.Score.playerScore());
        Assert.Equal(1, r.SoundsPlayed);
        Assert.Equal(shield, r.Invincible.ActiveSelf);
        Assert.Equal(magnet, r.Magnet.ActiveSelf);
        Assert.Equal(fast, r.Controls.FastRun);
        Assert.Equal(fast, r.Controls.AutoTurn);

        r.F.Until(() => r.Powers.CurrentPowerState == State.None, 30f, "the power-up's end");
        Assert.False(r.Invincible.ActiveSelf);
        Assert.False(r.Magnet.ActiveSelf);
        Assert.False(r.Controls.FastRun);
        Assert.False(r.Controls.AutoTurn);
        // Still one: the end of a power-up makes no sound.
        Assert.Equal(1, r.SoundsPlayed);
    }

    [Fact]
    public void TheTimeLeftCountsDownThePowerUpsSecondsOfPlayAndIsNothingWithoutOne()
    {
        var r = new PowerUpRoad();
        r.F.StartPlaying();
        r.F.Frames(2);
        Assert.Equal(0f, r.Powers.TimeLeft);

        r.Powers.ActivateState(State.CoinMagnet);
        r.F.Seconds(1f);
        // The magnet lasts five seconds on this road, so one second of play leaves 4, compared to
        // one decimal.
        Assert.Equal(4f, r.Powers.TimeLeft, 1);

        r.F.Until(() => r.Powers.CurrentPowerState == State.None, 30f, "the power-up's end");
        Assert.Equal(0f, r.Powers.TimeLeft);
    }

    /// <summary>The shield the keeper holds rides on the invincibility effect wherever it stands, or else is one of the runner's own.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheKeeperHoldsTheShieldOnItsEffectOrElseTheRunnersOwn(bool effectAway)
    {
        InvincibilityShield? away = null;
        // The callback runs inside the RoadFixture constructor, when F is not assigned yet, so it
        // has to go through Road. It comes after the default effect is set and therefore replaces
        // it.
        var r = new PowerUpRoad(p =>
        {
            if (effectAway)
            {
                SceneObject effect = p.Road.Scene.CreateObject("EffectAway");
                away = effect.AddComponent<InvincibilityShield>();
                p.Powers.InvincibleParticles = effect;
            }
            else
            {
                // An effect object without a shield of its own.
                p.Powers.InvincibleParticles = p.Road.Scene.CreateObject("PlainEffect");
            }
        });
        r.F.Frames(1);

        if (effectAway)
        {
            Assert.Same(r.Powers, away!.Holder);
            Assert.Null(r.Shield.Holder);
        }
        else
        {
            // This shield sits on the first effect object, which is switched off, so the keeper's
            // search of the runner has to reach inactive children too.
            Assert.Same(r.Powers, r.Shield.Holder);
        }
    }

    /// <summary>With no closing blink to switch it by chance, the end of each power-up switches its own effect off.</summary>
    [Theory]
    [InlineData(State.Invincible)]
    [InlineData(State.CoinMagnet)]
    [InlineData(State.FastRun)]
    public void TheEndOfEachKindSwitchesItsEffectOffWhateverTheBlinkLeft(State kind)
    {
        var r = new PowerUpRoad();
        r.F.StartPlaying();
        r.F.Frames(2);
        // The blink waits for this interval between toggles, so it never toggles here, and an
        // effect found off at the end was switched off by the ending itself.
        r.Powers.AnimateInterval = float.MaxValue;
        r.Powers.ActivateState(kind);
        Assert.True(r.Invincible.ActiveSelf || r.Magnet.ActiveSelf);

        r.F.Until(() => r.Powers.CurrentPowerState == State.None, 30f, "the power-up's end");

        Assert.False(r.Invincible.ActiveSelf);
        Assert.False(r.Magnet.ActiveSelf);
    }

    [Theory]
    [InlineData(PlayerControls.GameState.Stopped)]
    [InlineData(PlayerControls.GameState.Pause)]
    [InlineData(PlayerControls.GameState.Dead)]
    public void NothingStartsOutsidePlay(PlayerControls.GameState state)
    {
        // Play is started first and the state then overwritten, so the state is the one thing left
        // that can refuse the power-up.
        var r = new PowerUpRoad();
        r.F.StartPlaying();
        r.Controls.CurrentGameState = state;
        float before = r.F.Score.playerScore();

        r.Powers.ActivateState(State.Invincible);

        Assert.Equal(State.None, r.Powers.CurrentPowerState);
        Assert.Equal(before, r.F.Score.playerScore());
        Assert.Equal(0, r.SoundsPlayed);
        Assert.False(r.Invincible.ActiveSelf);
    }

    [Fact]
    public void DurationZeroStillGivesBonusAndSoundAndEndsOnTheNextPlayingFrame()
    {
        var r = new PowerUpRoad(r => r.Powers.CoinMagnetDuration = 0f);
        r.F.StartPlaying();
        float before = r.F.Score.playerScore();
        // The start does not look at the duration: bonus, sound and effect come at once even for
        // zero seconds, and the time is first checked in the next frame.
        r.Powers.ActivateState(State.CoinMagnet);
        Assert.Equal(before + 200f, r.F.Score.playerScore());
        Assert.Equal(1, r.SoundsPlayed);
        Assert.True(r.Magnet.ActiveSelf);

        r.F.Frames(1);
        Assert.Equal(State.None, r.Powers.CurrentPowerState);
        Assert.False(r.Magnet.ActiveSelf);
    }

    [Fact]
    public void PauseStopsTheTimer()
    {
        // Half a second is 30 frames. Fifteen are played before the pause and ten after it, 25 in
        // all, so the magnet is still on; ten more make 35 and it is over. The 600 paused frames
        // would have ended it many times over.
        var r = new PowerUpRoad(r => r.Powers.CoinMagnetDuration = 0.5f);
        r.F.StartPlaying();
        r.Powers.ActivateState(State.CoinMagnet);
        r.F.Frames(15);
        r.Controls.CurrentGameState = PlayerControls.GameState.Pause;
        r.F.Frames(600);
        Assert.Equal(State.CoinMagnet, r.Powers.CurrentPowerState);

        r.Controls.CurrentGameState = PlayerControls.GameState.Playing;
        r.F.Frames(10);
        Assert.Equal(State.CoinMagnet, r.Powers.CurrentPowerState);
        r.F.Frames(10);
        Assert.Equal(State.None, r.Powers.CurrentPowerState);
    }

    /// <summary>Frames (of 1/60 s) until the effect object is first seen off while its power-up lasts, or -1.</summary>
    private static int FirstBlink(PowerUpRoad r, SceneObject effect)
    {
        int frames = 0;
        while (r.Powers.CurrentPowerState != State.None)
        {
            r.F.Frames(1);
            frames++;
            // The state is asked again after the frame because the frame that ends the power-up
            // also switches the effect off, and that must not count as a blink.
            if (r.Powers.CurrentPowerState != State.None && !effect.ActiveSelf)
            {
                return frames;
            }
        }

        return -1;
    }

    /// <summary>
    /// With 1.5 s the closing two seconds have begun at the start, and a toggle needs more than 0.1
    /// s: six frames make just 0.1, so the seventh toggles. With 5 s the blink starts after 3 s,
    /// 180 frames, giving 187, or 188 by rounding. The magnet does not blink, hence -1.
    /// </summary>
    [Theory]
    [InlineData(State.Invincible, 1.5f, 7, 7)]
    [InlineData(State.FastRun, 1.5f, 7, 7)]
    [InlineData(State.Invincible, 5f, 187, 188)]
    [InlineData(State.CoinMagnet, 1.5f, -1, -1)]
    [InlineData(State.CoinMagnet, 5f, -1, -1)]
    public void ClosingBlinkRunsThroughTheLastTwoSecondsOfTheShieldKindsOnly(State kind, float duration, int from, int to)
    {
        var r = new PowerUpRoad(r =>
        {
            r.Powers.InvincibleDuration = duration;
            r.Powers.FastRunDuration = duration;
            r.Powers.CoinMagnetDuration = duration;
        });
        r.F.StartPlaying();
        r.Powers.ActivateState(kind);
        SceneObject effect = kind == State.CoinMagnet ? r.Magnet : r.Invincible;

        int first = FirstBlink(r, effect);

        Assert.InRange(first, from, to);
    }

    [Fact]
    public void BlinkTogglesTheEffectAboutEveryTenthOfASecond()
    {
        var r = new PowerUpRoad(r => r.Powers.InvincibleDuration = 2f);
        r.F.StartPlaying();
        r.Powers.ActivateState(State.Invincible);
        int toggles = 0;
        bool last = r.Invincible.ActiveSelf;
        while (r.Powers.CurrentPowerState != State.None)
        {
            r.F.Frames(1);
            // The switch-off at the very end is left out by the state check, so just the blink's
            // own toggles are counted.
            if (r.Powers.CurrentPowerState != State.None && r.Invincible.ActiveSelf != last)
            {
                toggles++;
                last = r.Invincible.ActiveSelf;
            }
        }

        // Each toggle waits for more than 0.1 s: seven frames of 1/60 s.
        Assert.InRange(toggles, 16, 17);
        Assert.False(r.Invincible.ActiveSelf);
    }

    [Fact]
    public void FastRunEasesUpToItsSpeedWithTheScheduleFrozenThenBackDown()
    {
        var r = new PowerUpRoad(r =>
        {
            r.TwoLevelSchedule(40f);
            r.Powers.FastRunSpeed = 30f;
            r.Powers.FastRunDuration = 3f;
        });
        r.F.StartPlaying();
        // One second at a goal speed of 12 covers about 12 units, well inside the first level,
        // which ends at 40.
        r.F.Frames(60);
        Assert.Equal(12f, r.Controls.speed, 1);
        float scheduleAt = r.Controls.Distance;
        Assert.True(scheduleAt < 40f);

        r.Powers.ActivateState(State.FastRun);
        // Two seconds at up to 30 units a second could carry the runner over the level's end at
        // 40, so an unchanged Distance and a CurrentCount of 0 show that the schedule stands still
        // during a fast run.
        r.F.Frames(120);
        Assert.Equal(30f, r.Controls.speed, 1);
        Assert.Equal(scheduleAt, r.Controls.Distance);
        Assert.Equal(0, r.Controls.CurrentCount);
        Assert.Equal(30f, r.Controls.TargetSpeed);

        r.F.Until(() => r.Powers.CurrentPowerState == State.None, 30f, "the power-up's end");
        Assert.Equal(12f, r.Controls.TargetSpeed);
        r.F.Frames(60);
        // Compared to whole units, since the speed eases back down and need not have settled after
        // one second.
        Assert.Equal(12f, r.Controls.speed, 0);
        Assert.True(r.Controls.Distance > scheduleAt);
    }

    [Fact]
    public void PickupAfterAFastRunLeavesAScheduleChangeAlone()
    {
        var r = new PowerUpRoad(r =>
        {
            r.TwoLevelSchedule(30f);
            r.Powers.FastRunDuration = 0.5f;
            r.Powers.CoinMagnetDuration = 0.5f;
        });
        r.F.StartPlaying();
        r.Powers.ActivateState(State.FastRun);
        r.F.Until(() => r.Powers.CurrentPowerState == State.None, 30f, "the power-up's end");
        // The schedule moves on to 20 after the fast run is over. A keeper that put back the
        // target from before that run, 12, whenever a power-up starts or ends would fail the
        // checks below.
        r.F.Until(() => r.Controls.CurrentCount == 1, 30f, "the speed schedule's first step");
        Assert.Equal(20f, r.Controls.TargetSpeed);

        r.Powers.ActivateState(State.CoinMagnet);
        Assert.Equal(20f, r.Controls.TargetSpeed);
        r.F.Until(() => r.Powers.CurrentPowerState == State.None, 30f, "the power-up's end");
        Assert.Equal(20f, r.Controls.TargetSpeed);
        r.Powers.ActivateState(State.Invincible);
        Assert.Equal(20f, r.Controls.TargetSpeed);
    }

    // A revival ends a fast run outright (it starts its own invincibility): see the revival test below.
    [Fact]
    public void FastRunEndsAtTheSpeedOfTheScheduleLevelTheRunnerIsOnNowAfterABump()
    {
        var r = new PowerUpRoad(r =>
        {
            r.TwoLevelSchedule(30f);
            r.Powers.FastRunDuration = 2f;
        });
        r.F.StartPlaying();
        // The fast run has to begin on the second level, goal speed 20, so that the bump can take
        // the runner back to the first.
        r.F.Until(() => r.Controls.CurrentCount == 1, 30f, "the speed schedule's first step");
        r.Powers.ActivateState(State.FastRun);
        r.F.Frames(30);

        // ReduceSpeed steps the schedule back a level in the middle of the fast run. The run's own
        // target of 30 must survive that, and the end must pick up 12 rather than the 20 that held
        // when the run began.
        r.Controls.ReduceSpeed();

        Assert.Equal(0, r.Controls.CurrentCount);

        // The fast run goes on fast...
        r.F.Frames(30);
        Assert.Equal(State.FastRun, r.Powers.CurrentPowerState);
        Assert.Equal(30f, r.Controls.TargetSpeed);

        // ...and ends at the level the runner is on now, not the one it began on.
        r.F.Until(() => r.Powers.CurrentPowerState == State.None, 30f, "the power-up's end");
        Assert.Equal(12f, r.Controls.TargetSpeed);
        Assert.False(r.Controls.FastRun);
    }

    [Theory]
    [InlineData(State.Invincible)]
    [InlineData(State.CoinMagnet)]
    [InlineData(State.FastRun)]
    public void RevivalEndsAPowerUpThatWaitedOutTheDeathAndStartsAFreshInvincibility(State kind)
    {
        var r = new PowerUpRoad(r =>
        {
            r.Powers.InvincibleDuration = 3f;
            r.Powers.CoinMagnetDuration = 3f;
            r.Powers.FastRunDuration = 3f;
        });
        r.F.StartPlaying();
        r.Powers.ActivateState(kind);
        r.F.Frames(60);
        r.Controls.Die();
        // One second of the three is used up, and five seconds of death exceed the two left, so
        // finding the same kind still active shows that its time does not run while the runner is
        // dead.
        r.F.Frames(300);
        Assert.Equal(kind, r.Powers.CurrentPowerState);
        float score = r.F.Score.playerScore();

        // Whatever ran before, the revived runner is shielded for the whole of a new invincibility.
        r.Controls.Respawn();
        Assert.Equal(State.Invincible, r.Powers.CurrentPowerState);
        // The full bonus and a second sound come even when invincibility was already active, so
        // the revival really starts it anew and does not merely let the old one go on.
        Assert.Equal(score + PowerUpRoad.Bonus, r.F.Score.playerScore());
        Assert.Equal(2, r.SoundsPlayed);
        Assert.True(r.Invincible.ActiveSelf);
        Assert.False(r.Magnet.ActiveSelf);
        Assert.False(r.Controls.FastRun);
        Assert.False(r.Controls.AutoTurn);

        int frames = 0;
        r.F.Until(() =>
        {
            // The condition counts its own calls, about one a frame. A full three seconds is 180;
            // an invincibility that merely resumed would be over after about 120.
            frames++;
            return r.Powers.CurrentPowerState == State.None;
        }, 30f, "the power-up's end");

        Assert.InRange(frames, 179, 182);
    }

    [Fact]
    public void RevivalWithNoPowerUpStartsInvincibility()
    {
        var r = new PowerUpRoad();
        r.F.StartPlaying();
        r.F.Frames(10);
        r.Controls.Die();
        r.F.Frames(10);
        float before = r.F.Score.playerScore();

        r.Controls.Respawn();

        Assert.Equal(State.Invincible, r.Powers.CurrentPowerState);
        Assert.Equal(before + PowerUpRoad.Bonus, r.F.Score.playerScore());
        // With nothing active before the death, the one sound heard is that of the revival's own
        // invincibility.
        Assert.Equal(1, r.SoundsPlayed);
        Assert.True(r.Invincible.ActiveSelf);
    }
}

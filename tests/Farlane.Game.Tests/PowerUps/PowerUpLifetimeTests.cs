/*
 * These tests follow a power-up from start to end on a plain RoadFixture, with times given in
 * seconds of play. Start builds the road, puts a PlayerPoweUpsUGUI keeper and two hidden effect
 * objects on the runner, begins play and returns it all as a Run. Each test then calls
 * ActivateState, lets time pass, and checks the keeper's state, the effects and the runner's speed
 * target.
 */
using Farlane.Engine;
using Farlane.Game.PowerUps;
using Farlane.Game.Runner;
using Farlane.Game.Tests.Fixtures;
using State = Farlane.Game.PowerUps.PlayerPoweUpsUGUI.State;

namespace Farlane.Game.Tests.PowerUps;

public class PowerUpLifetimeTests
{
    private const float Duration = 3f;
    private const float FastRunSpeed = 30f;

    private sealed class Run
    {
        public required RoadFixture Road { get; init; }

        public required PlayerPoweUpsUGUI Powers { get; init; }

        public required SceneObject ShieldEffect { get; init; }

        public required SceneObject MagnetEffect { get; init; }

        /// <summary>
        /// Invincibility and the fast run share the shield effect, so two different kinds can give
        /// the same object here.
        /// </summary>
        public SceneObject Effect(State s) => s == State.CoinMagnet ? MagnetEffect : ShieldEffect;
    }

    /// <summary>The road with a power-up keeper on the runner: every power-up lasts three seconds; the schedule's speed is 10.</summary>
    private static Run Start()
    {
        // Filled in by the callback, which the RoadFixture constructor runs before it returns;
        // that is why they can be taken as non-null at the end. The keeper must have its durations
        // and effects before play starts.
        PlayerPoweUpsUGUI? powers = null;
        SceneObject? shield = null;
        SceneObject? magnet = null;
        var road = new RoadFixture(r =>
        {
            shield = r.Scene.CreateObject("InvincibleEffect", r.Runner);
            shield.SetActive(false);
            magnet = r.Scene.CreateObject("MagnetEffect", r.Runner);
            magnet.SetActive(false);
            powers = r.Runner.AddComponent<PlayerPoweUpsUGUI>();
            powers.InvincibleDuration = Duration;
            powers.CoinMagnetDuration = Duration;
            powers.FastRunDuration = Duration;
            powers.FastRunSpeed = FastRunSpeed;
            powers.InvincibleParticles = shield;
            powers.CoinMagnetParticle = magnet;
        });
        road.StartPlaying();
        road.Frames(1);
        return new Run { Road = road, Powers = powers!, ShieldEffect = shield!, MagnetEffect = magnet! };
    }

    [Theory]
    [InlineData(State.Invincible, State.CoinMagnet)]
    [InlineData(State.CoinMagnet, State.FastRun)]
    [InlineData(State.FastRun, State.Invincible)]
    public void APowerUpRunsItsDurationUnreplacedThenItsEndRuns(State kind, State second)
    {
        Run run = Start();
        PlayerControls c = run.Road.Controls;
        run.Powers.ActivateState(kind);
        Assert.Equal(kind, run.Powers.CurrentPowerState);
        Assert.True(run.Effect(kind).ActiveSelf);

        // A second power-up cannot take the place of the active one.
        run.Powers.ActivateState(second);
        Assert.Equal(kind, run.Powers.CurrentPowerState);
        Assert.Equal(kind == State.FastRun, c.FastRun);
        Assert.Equal(kind == State.FastRun, c.AutoTurn);
        Assert.Equal(kind == State.FastRun ? FastRunSpeed : 10f, c.TargetSpeed);
        // For a fast run followed by invincibility both effects are one object, rightly on, so
        // there is nothing to check.
        if (run.Effect(second) != run.Effect(kind))
        {
            Assert.False(run.Effect(second).ActiveSelf);
        }

        // Half a second in, 2.5 s remain, so the closing blink of the last two seconds has not
        // begun and the effect must be steadily on.
        run.Road.Host.RunSeconds(0.5f);
        Assert.True(run.Effect(kind).ActiveSelf);
        if (kind == State.FastRun)
        {
            Assert.True(c.speed > 20f, $"speed {c.speed} during the fast run");
        }

        // Brings the time to 0.5 + 2.4 = 2.9 s, just short of the three; the 0.2 s after it reach
        // 3.1 and pass the end. The margins of 0.1 s absorb the frame steps.
        run.Road.Host.RunSeconds(Duration - 0.6f);
        Assert.Equal(kind, run.Powers.CurrentPowerState);

        run.Road.Host.RunSeconds(0.2f);
        Assert.Equal(State.None, run.Powers.CurrentPowerState);
        Assert.False(run.ShieldEffect.ActiveSelf);
        Assert.False(run.MagnetEffect.ActiveSelf);
        Assert.False(c.FastRun);
        Assert.False(c.AutoTurn);
        Assert.Equal(10f, c.TargetSpeed);

        // Over, it leaves room for the next one.
        run.Powers.ActivateState(second);
        Assert.Equal(second, run.Powers.CurrentPowerState);
    }

    [Theory]
    [InlineData(PlayerControls.GameState.Stopped)]
    [InlineData(PlayerControls.GameState.Dead)]
    public void NoPowerUpStartsOutsidePlay(PlayerControls.GameState state)
    {
        Run run = Start();
        run.Road.Controls.CurrentGameState = state;
        run.Powers.ActivateState(State.CoinMagnet);
        Assert.Equal(State.None, run.Powers.CurrentPowerState);
        Assert.False(run.MagnetEffect.ActiveSelf);
    }

    [Fact]
    public void APowerUpWaitsOutADeathAndTheRevivalReplacesItWithItsShield()
    {
        Run run = Start();
        run.Powers.ActivateState(State.CoinMagnet);
        run.Road.Host.RunSeconds(1f);
        run.Road.Gui.FncCheckDie();
        // Two of the magnet's three seconds are left, so five seconds would end it if its time ran
        // on during the death.
        run.Road.Host.RunSeconds(5f);
        Assert.Equal(State.CoinMagnet, run.Powers.CurrentPowerState);

        run.Road.Controls.Respawn();
        // Respawn replaces the magnet within the call itself: no time passes before these checks,
        // although ActivateState would refuse a second power-up during play.
        Assert.Equal(State.Invincible, run.Powers.CurrentPowerState);
        Assert.True(run.ShieldEffect.ActiveSelf);
        Assert.False(run.MagnetEffect.ActiveSelf);
    }
}

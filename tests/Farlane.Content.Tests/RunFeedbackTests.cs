using Farlane.Content.Art;
using Farlane.Content.Scenes;
using Farlane.Content.Track;
using Farlane.Game.Obstacles;
using Farlane.Engine;
using Farlane.Game.Runner;
using Farlane.Game.Store;
using Farlane.Game.World;
using PowerUp = Farlane.Game.Score.PlayerPoweUpsUGUI.State;

namespace Farlane.Content.Tests;

/// <summary>
/// The run's feedback in the real game scene, played by the autopilot: each event heard (the plays the sound device
/// took) and shown (the effects' objects and the runner's pose), and reduce motion taking the motion out of it.
/// </summary>
public class RunFeedbackTests
{
    private sealed class Seen
    {
        public float MostLean;
        public bool SpeedLines;
        public bool Rim;
        public bool Freeze;
        public bool Flash;
        public float FlashAlpha;
        public float MostThrown;
        public float WidestView;
        public int Dust;
        public int Sparkles;
        public int Bursts;
        public bool EnemyGlow;

    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryEventOfARunIsHeardAndShownAndReduceMotionTakesTheMotionOut(bool gentle)
    {
        var run = new GameRun(4);
        var sound = new RecordingSoundDevice();
        run.Runtime.Sound.Device = sound;
        PrefKeys.ReduceMotion.Write(run.Runtime.Prefs, gentle ? 1 : 0);
        Assert.True(run.RunUntil(() => run.Runner.CurrentGameState == PlayerControls.GameState.Playing, 5f));
        SceneObject runner = run.Runner.Owner;
        RunFeedback fb = runner.GetComponent<RunFeedback>()!;
        Camera view = fb.GameplayCamera!;
        float calmView = view.FieldOfView;
        var seen = new Seen();
        run.Host.AfterFrame = _ =>
        {
            seen.MostLean = MathF.Max(seen.MostLean, MathF.Abs(fb.Lean));
            seen.SpeedLines |= fb.SpeedLines.Any(l => l.Owner.ActiveInHierarchy);
            seen.Rim |= fb.Rim!.Owner.ActiveInHierarchy;
            seen.Freeze |= fb.Freezing;
            if (fb.Flash!.Owner.ActiveInHierarchy)
            {
                seen.Flash = true;
                seen.FlashAlpha = MathF.Max(seen.FlashAlpha, fb.Flash.Color.A);
            }

            seen.MostThrown = MathF.Max(seen.MostThrown, fb.Thrown);
            seen.WidestView = MathF.Max(seen.WidestView, view.FieldOfView);
            seen.Dust = fb.Dust.Sum(p => p.Shown);
            seen.Sparkles = fb.Sparkles.Sum(p => p.Shown);
            seen.Bursts = fb.PowerBurst!.Shown;
            seen.EnemyGlow |= run.Runner.Enemy!.GetComponentInChildren<MeshRenderer>()!.Color.R > 0.8f && fb.ChaseEdge!.Owner.ActiveInHierarchy;
        };

        // On the bare road at the start: a jump lands with dust and a thump, a slide ends with dust.
        run.StopSteering();
        run.Host.Run(1);
        run.Input.Press(Key.UpArrow);
        Assert.True(run.RunUntil(() => seen.Dust == 1, 2f), "a landing raises dust");
        Assert.Contains(sound.Played, p => p.Clip == SoundBank.LandClip);
        run.Input.Press(Key.DownArrow);
        Assert.True(run.RunUntil(() => seen.Dust == 2, 2f), "the end of a slide raises dust");
        Assert.Single(sound.Played, p => p.Clip == SoundBank.LandClip);

        // The autopilot's run: coins in quick runs, lane changes, a milestone, the speed rising.
        run.Runtime.Input.Source = run.Autopilot;
        Assert.True(run.RunUntil(() => sound.Played.Any(p => p.Clip == SoundBank.CoinStepClip(2)) && fb.Leans > 2 && fb.Fanfares > 0, 80f),
            $"coins {fb.CoinsPinged}, leans {fb.Leans}, fanfares {fb.Fanfares}, distance {run.Distance}, state {run.Runner.CurrentGameState}");
        Assert.True(seen.Sparkles >= fb.CoinsPinged && fb.CoinsPinged > 3);
        Assert.Contains(sound.Played, p => p.Clip == SoundBank.FanfareClip);
        Assert.Contains(sound.Played, p => p.Clip == SoundBank.SwipeClip);

        // A power-up: its burst, the rim for its length and the ticks of its last two seconds.
        run.PowerUps.ActivateState(PowerUp.CoinMagnet);
        Assert.True(run.RunUntil(() => run.PowerUps.CurrentPowerState == PowerUp.None, 30f));
        run.Host.Run(2);
        Assert.Equal(1, seen.Bursts);
        Assert.True(seen.Rim);
        Assert.False(fb.Rim!.Owner.ActiveSelf, "the rim goes with the power-up");
        Assert.InRange(fb.Ticks, 3, 5);
        Assert.Contains(sound.Played, p => p.Clip == SoundBank.TickClip);

        // A stumble: the enemy glows and the chase sounds.
        run.StopSteering();
        run.Host.Run(1);
        run.Input.Press(Key.LeftArrow).Press(Key.LeftArrow, 3);
        Assert.True(run.RunUntil(() => fb.Stumbles > 0, 1f), "a change off the road's edge stumbles");
        run.Host.Run(3);
        Assert.Contains(sound.Played, p => p.Clip == SoundBank.ChaseClip);
        Assert.True(gentle || seen.EnemyGlow, "the enemy glows and the chase band shows");
        run.Host.RunSeconds(RunFeedback.EnemyFlashSeconds);
        Assert.False(fb.ChaseEdge!.Owner.ActiveSelf, "the chase band goes with the flash");

        // Then a blocker in its lane: the forward probe kills it five units short of it.
        run.Host.RunSeconds(2.5f);
        Assert.False(run.Runner.dead);
        SceneObject blocker = Lay(run, ObstacleCatalogue.LaneBlockerPool, ahead: 12f);
        Assert.True(run.RunUntil(() => run.Runner.dead, 3f));
        Assert.Same(blocker, run.Runner.KilledBy);
        SceneObject? killer = run.Runner.KilledBy;
        run.Host.RunSeconds(1f);
        Assert.Equal(1, fb.Hits);
        Assert.Contains(sound.Played, p => p.Clip == SoundBank.HitClip);
        Assert.True(seen.Flash);
        Assert.Equal(gentle ? RunFeedback.GentleFlashAlpha : RunFeedback.HitFlashAlpha, seen.FlashAlpha, 1);
        Assert.NotNull(killer);

        // The runner is thrown into what it hit, and the death camera faces between the two.
        float gap = runner.InverseTransformPoint(run.Runner.KilledAt).Z;
        Assert.InRange(gap, 3f, 5f);
        Assert.InRange(seen.MostThrown, gap - 0.6f, gap);
        DeathCameraSwing swing = fb.DeathSwing!;
        Assert.True(swing.Facing.Z > swing.Pivot.Z + gap * 0.3f, $"the death camera faces {swing.Facing}, the cause stood {gap} ahead");

        if (gentle)
        {
            Assert.Equal(0f, seen.MostLean);
            Assert.False(seen.SpeedLines);
            Assert.False(seen.Freeze);
            Assert.Equal(calmView, seen.WidestView, 2);
            Assert.All(sound.Played.Where(p => p.Clip == SoundBank.LandClip), p => Assert.True(p.Volume < 0.5f));
        }
        else
        {
            Assert.InRange(seen.MostLean, RunFeedback.LeanDegrees * 0.8f, RunFeedback.LeanDegrees);
            Assert.True(seen.SpeedLines, "speed lines as the speed rises");
            Assert.True(seen.Freeze, "the hit freezes the picture");
            Assert.True(seen.WidestView > calmView + 1f, $"the view widens with the speed ({seen.WidestView})");
        }
    }

    /// <summary>A free copy of the pool laid on the road <paramref name="ahead"/> units before the runner, in its lane.</summary>
    private static SceneObject Lay(GameRun run, int pool, float ahead)
    {
        PropPoolManager pools = run.Runtime.Scene.FindWithTag("PoolManager")!.GetComponent<PropPoolManager>()!;
        SceneObject copy = pools.pObstacle[pool].pools.First(p => !p.ActiveInHierarchy);
        SceneObject runner = run.Runner.Owner;
        copy.Position = runner.Position - new Vec3(0f, TrackMetrics.RunnerOriginHeight, 0f) + runner.Forward * ahead;
        copy.Rotation = runner.Rotation;
        copy.SetActive(true);
        return copy;
    }
}

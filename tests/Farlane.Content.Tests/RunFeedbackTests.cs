using Farlane.Content.Art;
using Farlane.Content.Scenes;
using Farlane.Content.Track;
using Farlane.Engine;
using Farlane.Game.Camera;
using Farlane.Game.Runner;
using Farlane.Game.Saves;
using Farlane.Testing;
using PowerUp = Farlane.Game.PowerUps.PlayerPoweUpsUGUI.State;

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
        public float MostTurnLean;
        public float MostStagger;

    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryEventOfARunIsHeardAndShownAndReduceMotionTakesTheMotionOut(bool gentle)
    {
        // A seed of the road of rules 2 whose runner, left unsteered after the stumble, meets nothing for a few seconds.
        var run = new GameRun(7);
        var sound = new RecordingSoundDevice();
        run.Runtime.Sound.Device = sound;
        PrefKeys.ReduceMotion.Write(run.Runtime.Prefs, gentle ? 1 : 0);
        run.Until(() => run.Runner.CurrentGameState == PlayerControls.GameState.Playing, 5f, "the run");
        SceneObject runner = run.Runner.Owner;
        RunFeedback fb = runner.GetComponent<RunFeedback>()!;
        Camera view = fb.GameplayCamera!;
        float calmView = view.FieldOfView;
        var seen = new Seen();
        run.Host.AfterFrame = _ =>
        {
            seen.MostLean = MathF.Max(seen.MostLean, MathF.Abs(fb.Lean));
            seen.MostTurnLean = MathF.Max(seen.MostTurnLean, MathF.Abs(fb.TurnLean));
            seen.MostStagger = MathF.Max(seen.MostStagger, fb.Stagger);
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
        run.Until(() => seen.Dust == 1, 2f, "a landing raises dust");
        Assert.Contains(sound.Played, p => p.Clip == SoundBank.LandClip);
        run.Input.Press(Key.DownArrow);
        run.Until(() => seen.Dust == 2, 2f, "the end of a slide raises dust");
        Assert.Single(sound.Played, p => p.Clip == SoundBank.LandClip);

        // The autopilot's run: coins in quick runs, lane changes, a milestone, the speed rising.
        run.Runtime.Input.Source = run.Autopilot;
        Assert.True(run.Within(() => sound.Played.Any(p => p.Clip == SoundBank.CoinStepClip(2)) && fb.Leans > 2 && fb.Fanfares > 0, 80f),
            $"coins {fb.CoinsPinged}, leans {fb.Leans}, fanfares {fb.Fanfares}, distance {run.Distance}, state {run.Runner.CurrentGameState}");
        Assert.True(seen.Sparkles >= fb.CoinsPinged && fb.CoinsPinged > 3);
        Assert.Contains(sound.Played, p => p.Clip == SoundBank.FanfareClip);
        Assert.Contains(sound.Played, p => p.Clip == SoundBank.SwipeClip);

        // A power-up: its burst, the rim for its length and the ticks of its last two seconds.
        run.PowerUps.ActivateState(PowerUp.CoinMagnet);
        run.Until(() => run.PowerUps.CurrentPowerState == PowerUp.None, 30f, "the power-up's end");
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
        run.Until(() => fb.Stumbles > 0, 1f, "a change off the road's edge stumbles");
        run.Host.Run(3);
        Assert.Contains(sound.Played, p => p.Clip == SoundBank.ChaseClip);
        Assert.True(gentle || seen.EnemyGlow, "the enemy glows and the chase band shows");
        run.Host.RunSeconds(RunFeedback.EnemyFlashSeconds);
        Assert.False(fb.ChaseEdge!.Owner.ActiveSelf, "the chase band goes with the flash");
        Assert.True(seen.MostStagger > 0.95f, $"the stumbling figure staggers ({seen.MostStagger})");

        // Then a blocker in its lane: the forward probe kills it five units short of it.
        run.Host.RunSeconds(2.5f);
        Assert.False(run.Runner.dead);
        SceneObject blocker = run.Lay(ObstacleCatalogue.LaneBlockerPool, ahead: 12f);
        run.Until(() => run.Runner.dead, 3f, "the crash");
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
            Assert.Equal(0f, seen.MostTurnLean);
            Assert.False(seen.SpeedLines);
            Assert.False(seen.Freeze);
            Assert.Equal(calmView, seen.WidestView, 2);
            Assert.All(sound.Played.Where(p => p.Clip == SoundBank.LandClip), p => Assert.True(p.Volume < 0.5f));

            // The run's older event sounds are quieter too: the whoosh, the hit.
            Assert.All(sound.Played.Where(p => p.Clip == SoundBank.SwipeClip), p => Assert.True(p.Volume < 0.45f, $"the whoosh at {p.Volume}"));
            Assert.All(sound.Played.Where(p => p.Clip == SoundBank.HitClip), p => Assert.True(p.Volume < 0.6f, $"the hit at {p.Volume}"));
        }
        else
        {
            Assert.InRange(seen.MostLean, RunFeedback.LeanDegrees * 0.8f, RunFeedback.LeanDegrees);
            Assert.Contains(sound.Played, p => p.Clip == SoundBank.SwipeClip && p.Volume > 0.55f);
            Assert.InRange(seen.MostTurnLean, RunFeedback.TurnLeanDegrees * 0.5f, RunFeedback.TurnLeanDegrees);
            Assert.True(seen.SpeedLines, "speed lines as the speed rises");
            Assert.True(seen.Freeze, "the hit freezes the picture");
            Assert.True(seen.WidestView > calmView + 1f, $"the view widens with the speed ({seen.WidestView})");
        }
    }

    /// <summary>
    /// The sounds of the run's events, mixed as a loudspeaker would play them into a WAV file and read back from it:
    /// each event's own tone rings out just after it and not just before, and a quick run of coins climbs in pitch.
    /// </summary>
    [Fact]
    public void TheEventsAreHeardInTheRecordedSoundFile()
    {
        var run = new GameRun(4);
        var mixer = new MixingSoundDevice();
        run.Runtime.Sound.Device = mixer;
        var events = new List<(string What, float At)>();
        RunFeedback? fb = null;
        int coins = 0, lands = 0, stumbles = 0, ticks = 0, fanfares = 0, hits = 0;
        run.Host.AfterFrame = rt =>
        {
            // A sound played in this frame starts where the track stands now.
            float now = mixer.Seconds;
            if (fb != null)
            {
                Note(ref coins, fb.CoinsPinged, "coin", now);
                Note(ref lands, fb.Dust.Sum(p => p.Shown), "land", now);
                Note(ref stumbles, fb.Stumbles, "chase", now);
                Note(ref ticks, fb.Ticks, "tick", now);
                Note(ref fanfares, fb.Fanfares, "fanfare", now);
                Note(ref hits, fb.Hits, "hit", now);
            }

            mixer.Advance(rt.Time.UnscaledDeltaTime);
        };

        void Note(ref int seen, int count, string what, float at)
        {
            if (count > seen)
            {
                events.Add((what + (count - 1), at));
            }

            seen = count;
        }

        run.Until(() => run.Runner.CurrentGameState == PlayerControls.GameState.Playing, 5f, "the run");
        run.Runtime.Scene.Find("Music")!.SetActive(false);
        fb = run.Runner.Owner.GetComponent<RunFeedback>()!;
        run.StopSteering();
        run.Host.Run(1);

        // Three coins in a row, a jump, a power-up to its end, a stumble, then the autopilot to a milestone, then a blocker.
        for (int i = 0; i < 3; i++)
        {
            run.Lay(ObstacleCatalogue.CoinPool, 5f + 2f * i);
        }

        run.Until(() => coins == 3, 2f, "three coins");
        run.Input.Press(Key.UpArrow);
        run.Until(() => lands == 1, 2f, "a landing");
        run.Runtime.Input.Source = run.Autopilot;
        run.PowerUps.ActivateState(PowerUp.CoinMagnet);
        run.Until(() => run.PowerUps.CurrentPowerState == PowerUp.None, 30f, "the power-up's end");
        run.StopSteering();
        run.Host.Run(1);
        run.Input.Press(Key.LeftArrow).Press(Key.LeftArrow, 3);
        run.Until(() => stumbles == 1, 1f, "a stumble");
        run.Runtime.Input.Source = run.Autopilot;
        run.Until(() => fanfares == 1, 60f, "a fanfare");
        run.StopSteering();
        run.Host.Run(1);
        run.Lay(ObstacleCatalogue.LaneBlockerPool, 12f);
        run.Until(() => hits == 1, 3f, "a hit");
        run.Host.RunSeconds(0.5f);

        string wav = Path.Combine(Path.GetTempPath(), $"farlane-feedback-{Environment.ProcessId}.wav");
        mixer.WriteWav(wav);
        float[] heard = MixingSoundDevice.ReadWav(wav);
        File.Delete(wav);
        float At(string what) => events.First(e => e.What == what).At;

        // Each event's tone, just after it against just before it.
        float coin = 1320f;
        float step = MathF.Pow(2f, 2f / 12f);
        (string What, float Hz)[] tones =
        {
            ("coin0", coin), ("coin1", coin * step), ("coin2", coin * step * step),
            ("tick0", 2400f), ("chase0", 196f), ("fanfare0", 523f), ("hit0", 195f), ("land0", 80f),
        };
        foreach ((string what, float hz) in tones)
        {
            float t = At(what);
            float after = MixingSoundDevice.Loudness(heard, t, 0.08f, hz);
            float before = MixingSoundDevice.Loudness(heard, t - 0.1f, 0.08f, hz);
            Assert.True(after > 0.01f && after > before * 2.5f, $"{what} at {t:F2} s: {hz} Hz at {after:F4} after, {before:F4} before");
        }

        // The second coin of the run pings a step above the first: its own pitch rings out louder than the first's.
        float second = At("coin1");
        Assert.True(MixingSoundDevice.Loudness(heard, second, 0.05f, coin * step) > MixingSoundDevice.Loudness(heard, second, 0.05f, coin * 1.01f) * 1.5f);
    }
}

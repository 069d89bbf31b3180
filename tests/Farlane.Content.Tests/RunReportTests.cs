/*
 * Checks what RunReporter gathers by observing a runtime after its frames and then building a
 * report. Two tests play the game scene through GameRun, one over two deaths and reloads and one
 * with a run that is not credited to the player. The third uses a bare scene with fixed figures,
 * so that each value in the report can be compared exactly. Play and Watch feed the reporter as
 * the frames pass, which matters because deaths and the furthest coordinate are built up from what
 * it observed.
 */
using Farlane.Content.Scenes;
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Runner;
using Farlane.Testing;

namespace Farlane.Content.Tests;

/// <summary>The report's deaths and runs, counted over scene reloads as a long autoplay session makes them.</summary>
public sealed class RunReportTests
{
    /// <summary>
    /// Two runs end in death and a third is still going when the report is built, so it must hold 2
    /// deaths but 3 runs.
    /// </summary>
    [Fact]
    public void DeathsAndRunsAreCountedOverSceneReloadsAndTheRunStillGoingIsListedLast()
    {
        var run = new GameRun(4);
        var reporter = new RunReporter();
        var expected = new List<RunSummary>();
        for (int i = 0; i < 2; i++)
        {
            Play(run, reporter, () => run.Distance > 40f, 60f, "the autopilot starts a run");
            run.StopSteering();
            Play(run, reporter, () => run.Runner.CurrentGameState == PlayerControls.GameState.Dead, 120f, "an unsteered runner meets something");
            // Goes on observing the dead runner for half a second: one death seen in many frames
            // must still count once.
            Watch(run, reporter, 0.5f);
            // Read before the reload below, which replaces the runner and the score keeper. The
            // casts drop the fractions, as the summary holds whole scores and coins.
            expected.Add(new RunSummary(run.Distance, (int)run.Keeper.playerScore(), (int)run.Keeper.playerCoin()));
            // Steering was stopped to bring about the crash, so the autopilot is put back as the
            // input before the next run.
            run.Runtime.Input.Source = run.Autopilot;
            run.Runtime.LoadNow(GameScene.Name);
            reporter.Observe(run.Runtime);
        }

        Play(run, reporter, () => run.Distance > 20f, 60f, "20 m");
        RunReport report = reporter.Build(run.Runtime, run.Runtime.Time.FrameCount);
        Assert.Equal(2, report.Deaths);
        Assert.Equal(3, report.Runs.Count);
        Assert.Equal(expected, report.Runs.Take(2));
        Assert.All(expected, r => Assert.True(r.Distance > 40f));
        // No frame passes between building the report and reading the distance here, so the two
        // can be compared exactly.
        Assert.Equal(run.Distance, report.Runs[2].Distance);

        // Building the report twice lists the same runs.
        Assert.Equal(3, reporter.Build(run.Runtime, run.Runtime.Time.FrameCount).Runs.Count);
    }

    [Fact]
    public void ADemoRunIsNoRunOfThePlayers()
    {
        var run = new GameRun(4);
        var reporter = new RunReporter();
        // The run is played to a crash like the others; only this flag makes the reporter leave
        // out both the run and its death.
        run.Keeper.CreditsRun = false;
        Play(run, reporter, () => run.Distance > 20f, 60f, "20 m");
        run.StopSteering();
        Play(run, reporter, () => run.Runner.CurrentGameState == PlayerControls.GameState.Dead, 120f, "the crash");
        RunReport report = reporter.Build(run.Runtime, run.Runtime.Time.FrameCount);
        Assert.Equal(0, report.Deaths);
        Assert.Empty(report.Runs);
    }

    /// <summary>
    /// Supplies known figures through IRunStats, so the report can be checked without playing a
    /// run.
    /// </summary>
    private sealed class FixedStats : Behaviour, IRunStats
    {
        public string? RunState { get; init; }

        public float? RunDistance { get; init; }

        public int? Score { get; init; }

        public int? Coins { get; init; }

        public int? LiveTrackPieces { get; init; }
    }

    [Fact]
    public void TheReportCarriesTheScenesFiguresTheRunnersFurthestCoordinateAndTheLogsProblemsCountingRepeats()
    {
        var g = new TestGame(sceneName: "bench");
        var reporter = new RunReporter();
        g.Frames();
        reporter.Observe(g.Runtime);
        // With no object tagged as the player yet, the coordinate is null and not zero.
        Assert.Null(reporter.Build(g.Runtime, 1).LargestRunnerCoordinate);

        g.Scene.CreateObject("stats").AddComponent(new FixedStats { RunState = "Playing", RunDistance = 12.5f, Score = 40, Coins = 3, LiveTrackPieces = 6 });
        SceneObject runner = g.Scene.CreateObject("runner");
        runner.Tag = Tags.Player;
        // The figure is the largest size of any one axis, sign dropped, over all observed
        // positions: 50 after the first, 200 after the second, and still 200 after the third,
        // which is nearer the origin.
        foreach (Vec3 p in new[] { new Vec3(1f, -50f, 3f), new Vec3(-200f, 0f, 0f), new Vec3(5f, 5f, 5f) })
        {
            runner.Position = p;
            g.Frames();
            reporter.Observe(g.Runtime);
        }

        // Three equal warnings become one entry with its count, the single error gets no count,
        // and the info line appears in neither list.
        for (int i = 0; i < 3; i++)
        {
            g.Log.Warning("the road is thin");
        }

        g.Log.Error("no road");
        g.Log.Info("a road");

        RunReport report = reporter.Build(g.Runtime, 77);
        Assert.Equal("bench", report.Scene);
        Assert.Equal(77, report.Frames);
        Assert.Equal(200f, report.LargestRunnerCoordinate);
        Assert.Equal(("Playing", 12.5f, 40, 3, 6), (report.RunState, report.RunDistance, report.Score, report.Coins, report.LiveTrackPieces));
        Assert.Equal(["no road"], report.Errors);
        Assert.Equal(["the road is thin (3 times)"], report.Warnings);
        Assert.Equal(0, report.Deaths);
        Assert.Empty(report.Runs);

        // The runner's own state, where it carries one, is what the report gives.
        runner.AddComponent(new PlayerControls { Enabled = false });
        // The stats object still says "Playing", so "Stopped" can only come from the runner's
        // PlayerControls. It was added disabled, and the report reads its state all the same.
        Assert.Equal("Stopped", reporter.Build(g.Runtime, 78).RunState);
    }

    /// <summary>
    /// Observes before testing the condition, so the frame that ends the wait, such as the one of
    /// the death, has been seen by the reporter too.
    /// </summary>
    private static void Play(GameRun run, RunReporter reporter, Func<bool> done, float seconds, string what) =>
        run.Until(() =>
        {
            reporter.Observe(run.Runtime);
            return done();
        }, seconds, what);

    /// <summary>Frames for a span of game time, each seen by the reporter as the host sees it.</summary>
    private static void Watch(GameRun run, RunReporter reporter, float seconds)
    {
        // Part frames are dropped from the count. Each pass observes before it steps, so the call
        // after the loop is needed for the last frame.
        for (int i = 0; i < (int)(seconds / GameRun.DefaultFrameTime); i++)
        {
            reporter.Observe(run.Runtime);
            run.Frames(1);
        }

        reporter.Observe(run.Runtime);
    }
}

/*
 * Checks when RunHistoryKeeper puts a run into the history and what the record then holds. Game
 * adds a score component and a keeper to a FlowGame; the tests drive that game by frames, hits and
 * menu calls, then read the result from the runtime's RunHistoryStore. A run can end by leaving
 * the scene or through the static EndRun, and the two may follow one another, so much here is
 * about one run giving one record.
 */
using Farlane.Engine;
using Farlane.Game.History;
using Farlane.Game.Score;
using Farlane.Game.Tests.Flow;

namespace Farlane.Game.Tests.History;

public class RunHistoryKeeperTests
{
    /// <summary>The flow game with a score keeper on the runner and the history keeper, in memory.</summary>
    private static FlowGame Game(out RunHistoryKeeper keeper)
    {
        var g = new FlowGame();
        g.Controls.Owner.AddComponent<PlayerScoreUGUI>();
        keeper = g.Runtime.Scene.CreateObject("History").AddComponent<RunHistoryKeeper>();
        return g;
    }

    /// <summary>
    /// The three endings share one set of checks. In the last one the runner dies before the menu
    /// is chosen, and death and leaving together must still give a single record.
    /// </summary>
    [Theory]
    [InlineData("menu")]
    [InlineData("quit")]
    [InlineData("death then menu")]
    public void ARunIsKeptOnceWhenItEndsWithItsFigures(string end)
    {
        FlowGame g = Game(out RunHistoryKeeper keeper);
        g.PlayUntilRunning();
        g.Seconds(2f);
        // Read before the run ends. The game may go on for a few frames after this, so the record
        // may show up to 1 more.
        float distance = PlayerScoreUGUI.playerDistance(g.Runtime);
        if (end == "death then menu")
        {
            g.Hit();
            g.Frames(2);
        }

        if (end == "quit")
        {
            RunHistoryKeeper.EndRun(g.Runtime);
            // The second call finds the run already kept and must add nothing.
            RunHistoryKeeper.EndRun(g.Runtime);
        }
        else
        {
            g.Flow.hitGamePlayMainMenu();
            g.Frames(1);
        }

        RunHistoryStore store = RunHistoryStore.For(g.Runtime);
        RunRecord run = Assert.Single(store.History.Runs);
        Assert.InRange(run.Distance, distance, distance + 1f);
        Assert.True(run.Score > 100f);
        Assert.Equal(g.Runtime.SceneSeed, run.Seed);
        Assert.Equal(0, run.Revivals);
        Assert.Null(run.Daily);
        // The time must parse without regard to the machine's culture, and the Z checked next
        // marks it as UTC.
        Assert.True(DateTime.TryParse(run.When, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal, out _));
        Assert.EndsWith("Z", run.When);

        // Quitting after the run was kept, or leaving the scene after quitting, keeps nothing more.
        RunHistoryKeeper.EndRun(g.Runtime);
        Assert.Single(store.History.Runs);
        GC.KeepAlive(keeper);
    }

    /// <summary>The record holds the run's own coins and the world the road was laying when it ended.</summary>
    [Fact]
    public void ARunKeepsItsCoinsAndWorld()
    {
        FlowGame g = Game(out RunHistoryKeeper keeper);
        // A road stream that lays nothing of its own: only the world it is in counts here.
        var stream = g.Runtime.Scene.CreateObject("Stream").AddComponent<Farlane.Game.World.WorldManager>();
        stream.Enabled = false;
        stream.currentWorld = 1;
        keeper.Stream = stream;
        g.PlayUntilRunning();
        PlayerScoreUGUI score = g.Controls.Owner.GetComponent<PlayerScoreUGUI>()!;
        // Two coin calls of 3 and 4 must add up to the 7 in the record.
        score.addCoin(3f);
        score.addCoin(4f);
        g.Frames(2);
        RunHistoryKeeper.EndRun(g.Runtime);

        RunRecord run = Assert.Single(RunHistoryStore.For(g.Runtime).History.Runs);
        Assert.Equal((7f, 1), (run.Coins, run.World));
    }

    /// <summary>
    /// The scene runs for 30 frames but play is not started, so neither leaving it nor EndRun has a
    /// run to keep.
    /// </summary>
    [Fact]
    public void ASceneLeftWithoutPlayingKeepsNoRun()
    {
        FlowGame g = Game(out _);
        g.Frames(30);
        g.Flow.hitGamePlayMainMenu();
        g.Frames(1);
        RunHistoryKeeper.EndRun(g.Runtime);
        Assert.Equal(0, RunHistoryStore.For(g.Runtime).History.Count);
    }

    [Fact]
    public void ADemoRunThatCreditsNothingIsNotKeptEither()
    {
        FlowGame g = Game(out _);
        // With this off, the same steps that keep a run elsewhere leave the history empty.
        g.Controls.Owner.GetComponent<PlayerScoreUGUI>()!.CreditsRun = false;
        g.PlayUntilRunning();
        g.Seconds(2f);
        g.Flow.hitGamePlayMainMenu();
        g.Frames(1);
        RunHistoryKeeper.EndRun(g.Runtime);
        Assert.Equal(0, RunHistoryStore.For(g.Runtime).History.Count);
    }

    [Fact]
    public void RevivalsContinueTheRunAndAreCounted()
    {
        FlowGame g = Game(out RunHistoryKeeper keeper);
        g.GiveRevivals(2);
        g.PlayUntilRunning();
        // Two rounds of death and revival; the frames between let the game act on each before the
        // next step.
        for (int i = 0; i < 2; i++)
        {
            g.Hit();
            g.Frames(2);
            g.Flow.FncRevive();
            g.Frames(2);
        }

        Assert.Equal(2, keeper.Revivals);
        // The third death is not followed by a revival, so the record still says 2.
        g.Hit();
        g.Frames(2);
        RunHistoryKeeper.EndRun(g.Runtime);
        Assert.Equal(2, Assert.Single(RunHistoryStore.For(g.Runtime).History.Runs).Revivals);
    }

    [Fact]
    public void TheRunKeepsTheReplayTheRuntimeRecordsWithItsFigures()
    {
        FlowGame g = Game(out _);
        // Set before play starts, because the replay's frame count is compared with the frames the
        // runtime has run in all.
        g.Runtime.Recorder = new ReplayRecorder();
        g.PlayUntilRunning();
        RunHistoryKeeper.EndRun(g.Runtime);
        RunHistoryStore store = RunHistoryStore.For(g.Runtime);
        RunRecord run = store.Last!;
        Replay replay = store.LoadReplay(run, out _)!;
        Assert.Equal(g.Runtime.Time.FrameCount, replay.FrameCount);
        // The replay carries the run's figures as facts, and they must equal the record's exactly,
        // without a tolerance.
        Assert.Equal(run.Distance, replay.Fact(RunHistoryKeeper.DistanceFact));
        Assert.Equal(run.Score, replay.Fact(RunHistoryKeeper.ScoreFact));
        Assert.Equal(run.Coins, replay.Fact(RunHistoryKeeper.CoinsFact));
    }
}

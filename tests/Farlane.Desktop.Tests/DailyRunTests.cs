/*
 * Ties the daily run to the UTC date from both ends: the date text must give a fixed seed, and a
 * run started through that seed must be kept under its day and play back to the same distance and
 * score.
 */
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.History;
using Farlane.Game.Runner;

namespace Farlane.Desktop.Tests;

public class DailyRunTests
{
    private static readonly DateTime Noon = new(2025, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    [Theory]
    [InlineData(2025, 3, 1, 0, 0, "2025-03-01")]
    [InlineData(2025, 3, 1, 23, 59, "2025-03-01")]
    [InlineData(2025, 3, 2, 0, 0, "2025-03-02")]
    public void TheDayIsTheUTCDateAndItsSeedAFixedHashOfIt(int y, int m, int d, int h, int min, string day)
    {
        var at = new DateTime(y, m, d, h, min, 0, DateTimeKind.Utc);
        Assert.Equal(day, DailyRun.Day(at));
        // Thirty seconds later is still the same day even for the 23:59 case (23:59:30), so the
        // seed may not change.
        Assert.Equal(DailyRun.Seed(day), DailyRun.Seed(DailyRun.Day(at.AddSeconds(30))));
        // The same on every machine and every start: not a hash that changes per process.
        Assert.Equal(902779738, DailyRun.Seed("2025-03-01"));
        Assert.NotEqual(DailyRun.Seed("2025-03-01"), DailyRun.Seed("2025-03-02"));
    }

    [Fact]
    public void TheDailyButtonReloadsTheSceneWithTheDaysSeedAndTheRunStartsByItselfAndReplays()
    {
        // Nobody presses a key: only the daily run's own start sets the runner going.
        var game = new ReplayRoad(seed: 2, autopilot: false);
        game.Record(60);
        Assert.Equal(PlayerControls.GameState.Stopped, Runner(game).CurrentGameState);

        Assert.Equal("2025-03-01", DailyRun.Start(game.Runtime, Noon));
        game.Record(1);
        Assert.Equal(DailyRun.Seed("2025-03-01"), game.Runtime.SceneSeed);
        // These 1800 frames must be enough for the unsteered runner to finish, because the next
        // check wants exactly one run in the history.
        game.Record(30 * 60);

        RunRecord run = Assert.Single(game.History.History.Runs);
        Assert.Equal("2025-03-01", run.Daily);
        Assert.Equal(DailyRun.Seed("2025-03-01"), run.Seed);
        // Five hours after noon is 17:00 on the same UTC day, so the same record comes back; a day
        // later is 2025-03-02, which has no run.
        Assert.Same(run, DailyRun.BestOfDay(game.Runtime, Noon.AddHours(5)));
        Assert.Null(DailyRun.BestOfDay(game.Runtime, Noon.AddDays(1)));

        // Seed 1 is neither the first game's seed nor the day's, so matching results have to come
        // from the replay.
        var again = new ReplayRoad(seed: 1, game.History.LoadReplay(run, out _));
        again.Play();
        Assert.Equal("2025-03-01", again.History.Last!.Daily);
        Assert.Equal(run.Distance, again.History.Last.Distance);
        Assert.Equal(run.Score, again.History.Last.Score);
    }

    private static PlayerControls Runner(ReplayRoad game) => game.Runtime.Scene.FindWithTag(Tags.Player)!.GetComponent<PlayerControls>()!;
}

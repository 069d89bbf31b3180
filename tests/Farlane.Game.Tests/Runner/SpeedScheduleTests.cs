/*
 * Checks how the runner's speed follows SpeedDist, a list of records that each hold the distance
 * at which a level ends and the speed of that level. CurrentCount is the index of the current
 * record, and TargetSpeed and nextChangeDistance hold its values while the schedule runs
 * undisturbed. Each playing frame adds to Distance, moves on at most one record when the end is
 * reached, and eases speed toward its goal. A Distance of 0 in a record means that it has no end.
 * Bumps, fast runs, speed limits and revivals change these same fields, so the tests set them
 * directly and then run frames.
 */
using Farlane.Engine;
using Farlane.Game.PowerUps;
using Farlane.Game.Runner;
using Farlane.Game.Tests.Fixtures;

namespace Farlane.Game.Tests.Runner;

public class SpeedScheduleTests
{
    /// <summary>
    /// Replaces the fixture's schedule during setup, before the first frame reads it. Called
    /// without records, it leaves the list empty.
    /// </summary>
    private static RoadFixture Road(params (float Distance, float Speed)[] schedule) =>
        new(r =>
        {
            r.Controls.SpeedDist.Clear();
            foreach ((float d, float s) in schedule)
            {
                r.Controls.SpeedDist.Add(new SpeedandDistance(d, s));
            }
        });

    [Fact]
    public void PassingSeveralThresholdsInOneFrameAdvancesOneRecordPerFrame()
    {
        RoadFixture road = Road((1f, 10f), (2f, 20f), (0f, 30f));
        road.StartPlaying();
        // A Distance of 5 is already past both ends, 1 and 2, yet each frame moves on one record
        // only.
        road.Controls.Distance = 5f;

        road.Frames(1);
        Assert.Equal(1, road.Controls.CurrentCount);
        Assert.Equal(20f, road.Controls.TargetSpeed);
        Assert.Equal(2f, road.Controls.nextChangeDistance);

        road.Frames(1);
        Assert.Equal(2, road.Controls.CurrentCount);
        Assert.Equal(30f, road.Controls.TargetSpeed);
        Assert.Equal(0f, road.Controls.nextChangeDistance);

        // The last record's 0 is not taken as an end already passed, though 5 is greater than 0,
        // so the index stays within the list.
        road.Frames(5);
        Assert.Equal(2, road.Controls.CurrentCount);
    }

    [Fact]
    public void SingleRecordHoldsItsSpeedForTheWholeRun()
    {
        RoadFixture road = Road((0f, 14f));
        road.StartPlaying();
        road.Frames(120);
        Assert.Equal(0, road.Controls.CurrentCount);
        Assert.Equal(14f, road.Controls.TargetSpeed);
        Assert.Equal(14f, road.Controls.speed, 1);
        Assert.True(road.Controls.Distance > 20f);
    }

    [Fact]
    public void FastRunHoldsTheScheduleButSpeedStillEases()
    {
        RoadFixture road = Road((1f, 10f), (0f, 20f));
        road.StartPlaying();
        road.Controls.FastRun = true;
        // The target is set by hand and must survive: a fast run adds nothing to Distance, so the
        // end at 1 is not reached. In 60 frames easing leaves about half a percent of the gap,
        // which puts the speed above 39.
        road.Controls.TargetSpeed = 40f;
        road.Frames(60);
        Assert.Equal(0f, road.Controls.Distance);
        Assert.Equal(0, road.Controls.CurrentCount);
        Assert.True(road.Controls.speed > 39f);
    }

    [Fact]
    public void SpeedLimitSetsTheGoalWhileTheScheduleAdvances()
    {
        RoadFixture road = Road((5f, 10f), (0f, 30f));
        road.StartPlaying();
        // The limit replaces the goal of the easing but not TargetSpeed, which still moves on to
        // 30. Even at about 4 units a second, two seconds are enough to pass the end at 5.
        road.Controls.isSpeedLimited = true;
        road.Controls.LimitedSpeed = 4f;
        road.Frames(120);
        Assert.Equal(1, road.Controls.CurrentCount);
        Assert.Equal(30f, road.Controls.TargetSpeed);
        Assert.Equal(4f, road.Controls.speed, 1);
    }

    [Fact]
    public void EasingFollowsLerpOfFiveTimesFrameTime()
    {
        RoadFixture road = Road((0f, 20f));
        road.StartPlaying();
        float before = road.Controls.speed;
        road.Frames(1);
        float dt = 1f / 60f;
        // The share closed is 5/60, a twelfth: from 10 toward 20 one frame gives about 10.83.
        Assert.Equal(before + (20f - before) * 5f * dt, road.Controls.speed, 4);
        // Distance grows by the speed from before the easing, so the order of the two steps within
        // the frame matters.
        Assert.Equal(before * dt, road.Controls.Distance, 4);
    }

    // Record i ends at (i + 1) * 100 with speed (i + 1) * 10; the last has Distance 0.
    [Theory]
    [InlineData(0, 0, 10f, 10f, 0f, 100f)]
    [InlineData(1, 0, 10f, 10f, 0f, 200f)]
    [InlineData(2, 1, 20f, 20f, 100f, 300f)]
    public void BumpPenaltyDropsOneLevelAtOnceAndLeavesTheNextChange(
        int level, int expectedLevel, float expectedSpeed, float expectedTarget, float expectedDistance, float expectedNext)
    {
        RoadFixture road = Road((100f, 10f), (200f, 20f), (300f, 30f), (0f, 40f));
        // Lets the runner's start finish first, so that it does not overwrite the values set
        // below. The run is never set playing, so only ReduceSpeed changes them.
        road.Frames(1);
        PlayerControls c = road.Controls;
        c.CurrentCount = level;
        c.nextChangeDistance = c.SpeedDist[level].Distance;
        c.TargetSpeed = c.SpeedDist[level].Speed;
        c.speed = c.SpeedDist[level].Speed;
        // Places the runner 10 short of the end of its level, for example at 290 in level 2.
        c.Distance = c.SpeedDist[level].Distance - 10f;

        // From level 2 this goes back to level 1 and speed 20, and sets Distance to 100, where
        // level 1 begins. The next change stays at 300, not level 1's own 200. Level 0 has nothing
        // below it, so only its Distance goes back to 0.
        c.ReduceSpeed();

        Assert.Equal(expectedLevel, c.CurrentCount);
        Assert.Equal(expectedSpeed, c.speed);
        Assert.Equal(expectedTarget, c.TargetSpeed);
        Assert.Equal(expectedDistance, c.Distance);
        Assert.Equal(expectedNext, c.nextChangeDistance);
    }

    [Fact]
    public void AfterABumpFromLevelTwoTheScheduleCatchesUpOverTwoFrames()
    {
        RoadFixture road = Road((100f, 10f), (200f, 20f), (300f, 30f), (0f, 40f));
        road.StartPlaying();
        PlayerControls c = road.Controls;
        c.Distance = 250f;
        road.Frames(2);
        Assert.Equal(2, c.CurrentCount);

        c.ReduceSpeed();
        Assert.Equal(1, c.CurrentCount);
        // The bump kept the next change at 300. Reaching it leads to level 2, whose own end is
        // also 300, so the following frame moves on to level 3.
        c.Distance = 300f;
        road.Frames(1);
        Assert.Equal(2, c.CurrentCount);
        road.Frames(1);
        Assert.Equal(3, c.CurrentCount);
        Assert.Equal(40f, c.TargetSpeed);
    }

    [Fact]
    public void EmptyScheduleWarnsOnceAndKeepsTheStartingSpeed()
    {
        RoadFixture road = Road();
        road.StartPlaying();
        road.Frames(120);
        // One warning for 120 frames: an empty list is reported once and not in each frame.
        Assert.Equal(1, road.Log.WarningCount);
        Assert.Contains("SpeedDist is empty", road.Log.Entries[0].Message);
        Assert.Equal(0, road.Log.ErrorCount);
        Assert.Equal(10f, road.Controls.speed, 3);
        Assert.True(road.Runner.Position.Z > 15f);
    }

    [Fact]
    public void WithAnEmptyScheduleAFastRunsEndAndARevivalSaySoAndKeepTheStartingSpeed()
    {
        var r = new Farlane.Game.Tests.PowerUps.PowerUpRoad(p => p.Road.Controls.SpeedDist.Clear());
        RoadFixture road = r.F;
        road.StartPlaying();
        road.Frames(5);
        r.Powers.ActivateState(Farlane.Game.PowerUps.PlayerPoweUpsUGUI.State.FastRun);
        road.Frames(60);
        Assert.Equal(r.Powers.FastRunSpeed, road.Controls.TargetSpeed);
        // The fast run ends by itself. With no record to return to, the target goes back to the
        // speed from before it.
        road.Until(() => r.Powers.CurrentPowerState == Farlane.Game.PowerUps.PlayerPoweUpsUGUI.State.None, 30f, "the fast run's end");
        Assert.Equal(10f, road.Controls.TargetSpeed);
        Assert.Contains(road.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("SpeedDist is empty; the fast run ends at the speed it began at, 10"));

        road.Gui.FncCheckDie();
        road.Frames(5);
        // A target that differs from the starting speed, so that the check after Respawn can tell
        // a reset from a value left alone.
        road.Controls.TargetSpeed = 25f;
        road.Controls.Respawn();
        Assert.Equal(10f, road.Controls.TargetSpeed);
        Assert.Contains(road.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("SpeedDist is empty; the revived runner keeps its starting speed 10"));
        road.Frames(120);
        Assert.Equal(PlayerControls.GameState.Playing, road.Controls.CurrentGameState);
        Assert.Equal(10f, road.Controls.speed, 2);
        Assert.Equal(0, road.Log.ErrorCount);
    }

    [Fact]
    public void ScheduleWhoseLastRecordHasADistanceStopsAtTheEndOfTheList()
    {
        // The last record ends at 2 instead of having no end, and Distance 50 is past it. The
        // index must stay at 1, with a warning and the next change set to 0.
        RoadFixture road = Road((1f, 10f), (2f, 20f));
        road.StartPlaying();
        road.Controls.Distance = 50f;
        road.Frames(10);
        Assert.Equal(1, road.Log.WarningCount);
        Assert.Contains("last SpeedDist record has Distance 2", road.Log.Entries[0].Message);
        Assert.Equal(0, road.Log.ErrorCount);
        Assert.Equal(1, road.Controls.CurrentCount);
        Assert.Equal(20f, road.Controls.TargetSpeed);
        Assert.Equal(0f, road.Controls.nextChangeDistance);
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(12.5f)]
    public void LevelHoldsUntilTheDistanceReachesItsEnd(float end)
    {
        RoadFixture road = Road((end, 10f), (0f, 30f));
        road.StartPlaying();
        PlayerControls c = road.Controls;
        int frames = 0;
        while (c.CurrentCount == 0)
        {
            Assert.True(c.Distance < end, $"still at level 0 with Distance {c.Distance}");
            Assert.Equal(10f, c.TargetSpeed);
            road.Frames(1);
            frames++;
            // Stops the loop after ten seconds of play if the level never changes.
            Assert.True(frames < 600, "the level never changed");
        }

        // The change came in the first frame that reached the end, not before.
        Assert.True(c.Distance >= end);
        // Taking off one frame's travel gives roughly the Distance of the frame before, which must
        // still lie short of the end.
        Assert.True(c.Distance - c.speed * road.Host.FrameTime < end + 0.01f, $"changed late, at Distance {c.Distance}");
        // Guards against a change at the very start: at 10 units a second a frame covers about
        // 0.17, so even the end at 3 takes some 18 frames.
        Assert.True(frames > 10, $"changed after {frames} frames");
        Assert.Equal(30f, c.TargetSpeed);
    }
}

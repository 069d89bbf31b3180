/*
 * Checks how a single road piece behaves as the runner passes it: when it asks the stream for the
 * next piece, what its entry and exit volumes do, and when it goes back to its pool. The fixture
 * holds one scene piece and a runner that does not move by itself, so each test sets the runner's
 * position and then runs frames to let the piece react. Moves are followed by two frames where a
 * volume has to notice them, because a physics step is longer than a frame. A piece's yes flag is
 * true while it still has to signal and false once it has.
 */
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Runner;
using Farlane.Game.Tests.Fixtures;
using Farlane.Game.World;

namespace Farlane.Game.Tests.World;

public class TrackObjectTests
{
    /// <summary>One scene piece at the origin and a runner that stays where the test puts it (stopped, kinematic).</summary>
    private static RoadFixture OnePiece(Action<RoadFixture, TrackObject>? configure = null, Vec3? runnerAt = null) =>
        new(r =>
        {
            // A kinematic body is not moved by gravity or contacts, so the runner stays put
            // between the moves a test makes. The default place, 100 units before the piece, is
            // too far away to make it signal.
            r.Body.IsKinematic = true;
            r.Runner.Position = runnerAt ?? new Vec3(0f, 0f, -100f);
            configure?.Invoke(r, r.ScenePieces[0]);
        }, scenePieces: 1);

    /// <summary>
    /// Adds a child at a position relative to the piece. Given a size, the child also gets a
    /// trigger box, which an exit volume needs to notice the runner.
    /// </summary>
    private static SceneObject Child(RoadFixture r, TrackObject piece, string name, Vec3 local, Vec3? triggerSize = null)
    {
        SceneObject o = r.Scene.CreateObject(name, piece.Owner);
        o.LocalPosition = local;
        if (triggerSize is Vec3 size)
        {
            o.AddComponent(new BoxCollider { IsTrigger = true, Size = size });
        }

        return o;
    }

    /// <summary>
    /// The piece ends at Z 20. From -40 the runner is 60 units from that end and nothing happens;
    /// from -29.9 it is 49.9 units away and the next piece is laid at the end.
    /// </summary>
    [Fact]
    public void PieceSignalsOnceWhenTheRunnerComesWithinSignalDistance()
    {
        RoadFixture road = OnePiece(runnerAt: new Vec3(0f, 0f, -40f));
        TrackObject piece = road.ScenePieces[0];
        road.Frames(5);
        Assert.True(piece.yes);
        Assert.Equal(0, road.LivePooledPieces());

        road.Runner.Position = new Vec3(0f, 0f, -29.9f);
        road.Frames(1);
        Assert.False(piece.yes);
        Assert.Equal(1, road.LivePooledPieces());
        Assert.Equal(new Vec3(0f, 0f, 20f), road.Stream.Worlds[0].tracks[0].pools[0].Position);

        // The runner stays within range for 30 more frames; the count stays at one because the
        // signal has been used up.
        road.Frames(30);
        Assert.Equal(1, road.LivePooledPieces());
        Assert.Equal(0, road.Log.ErrorCount);
    }

    /// <summary>
    /// The straight end at Z 20 is only 5 units from the runner, so a plain piece would signal at
    /// once. This one needs canCreate as well, and then measures to the turn point at 100: 85 units
    /// is too far, 40 units is near enough.
    /// </summary>
    [Fact]
    public void TurnPieceWaitsForItsTurnTriggerAndMeasuresToItsFirstBranchPoint()
    {
        RoadFixture road = OnePiece((r, p) =>
        {
            p.HasTurns = true;
            p.nextTrackPoints[0] = Child(r, p, "TurnPoint", new Vec3(0f, 0f, 100f));
        }, new Vec3(0f, 0f, 15f));
        TrackObject piece = road.ScenePieces[0];
        road.Frames(10);
        Assert.True(piece.yes);

        piece.canCreate = true;
        road.Frames(5);
        Assert.True(piece.yes);

        road.Runner.Position = new Vec3(0f, 0f, 60f);
        road.Frames(1);
        Assert.False(piece.yes);
        // The turn point serves for the distance only; the new piece is still laid at the piece's
        // normal end.
        Assert.Equal(new Vec3(0f, 0f, 20f), road.Stream.Worlds[0].tracks[0].pools[0].Position);
    }

    /// <summary>
    /// The fork lays a piece at each branch point, and hasEnteredCheck holds both back until the
    /// runner enters one. Otherwise both would signal, since their ends are within range from the
    /// fork, and road would be laid beyond a branch that is not taken.
    /// </summary>
    [Fact]
    public void BranchPiecesAreHeldUntilEnteredAndTheUntakenBranchGoesBackAtOnce()
    {
        Quat turned = Mathx.Euler(0f, 30f, 0f);
        RoadFixture road = OnePiece((r, p) =>
        {
            p.UseMultipleRefPoints = true;
            p.numPoints = 2;
            p.nextTrackPoints[0] = Child(r, p, "Branch0", new Vec3(-10f, 0f, 20f));
            p.nextTrackPoints[1] = Child(r, p, "Branch1", new Vec3(10f, 0f, 20f));
            p.nextTrackPoints[1]!.LocalRotation = turned;
            p.ExitTriggers[0] = Child(r, p, "Exit0", new Vec3(-10f, 1f, 19f), new Vec3(4f, 4f, 2f));
            p.ExitTriggers[1] = Child(r, p, "Exit1", new Vec3(10f, 1f, 19f), new Vec3(4f, 4f, 2f));
        }, new Vec3(0f, 1f, 5f));
        TrackObject fork = road.ScenePieces[0];
        road.Frames(1);

        TrackObject b0 = fork.TrackObjects[0]!, b1 = fork.TrackObjects[1]!;
        Assert.NotSame(b0, b1);
        Assert.True(b0.hasEnteredCheck && b1.hasEnteredCheck);
        Assert.Equal(new Vec3(-10f, 0f, 20f), b0.Owner.Position);
        Assert.True(Mathx.Angle(turned, b1.Owner.Rotation) < 0.01f);

        // Within reach of both branch pieces' ends, but neither has been entered.
        road.Runner.Position = new Vec3(0f, 1f, 17f);
        road.Frames(10);
        Assert.True(b0.yes && b1.yes);
        Assert.Equal(2, road.LivePooledPieces());

        // The runner is put into the second exit volume and then one unit onto the branch behind
        // it. The second point is given in the branch's own space because that piece is turned by
        // 30 degrees.
        road.Runner.Position = new Vec3(10f, 1f, 19f);
        road.Frames(2);
        road.Runner.Position = b1.Owner.TransformPoint(new Vec3(0f, 1f, 1f));
        road.Frames(2);

        Assert.False(b0.Owner.ActiveSelf);
        // The branch sent back must be ready for its next use, so its signal is restored and its
        // hold released.
        Assert.True(b0.yes);
        Assert.False(b0.hasEnteredCheck);
        Assert.True(b1.Owner.ActiveSelf);
        Assert.False(b1.yes);
        Assert.Same(b1.target, road.Stream.CurrentTarget);
        Assert.DoesNotContain(b0.Owner, road.Stream.Worlds[0].tracks[0].pools.FindAll(c => c.ActiveInHierarchy));

        // Six seconds outlast the five-second wait that started when the runner left the fork.
        road.Frames(6 * 60);
        Assert.False(fork.Owner.ActiveSelf);
    }

    /// <summary>
    /// A junction piece is armed by its turn trigger. Back in its pool (recycled behind the runner, or an
    /// untaken branch sent back) it is disarmed, so when it is laid again it waits for its own trigger.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AJunctionPieceBackInItsPoolWaitsForItsTurnTriggerWhenLaidAgain(bool untakenBranch)
    {
        TrackObject? junction = null;
        RoadFixture road = OnePiece((r, p) =>
        {
            if (untakenBranch)
            {
                p.UseMultipleRefPoints = true;
                p.numPoints = 2;
                p.nextTrackPoints[0] = Child(r, p, "Branch0", new Vec3(-10f, 0f, 20f));
                p.nextTrackPoints[1] = Child(r, p, "Branch1", new Vec3(10f, 0f, 20f));
                // Both branches become junction pieces here, so the one that is kept does not
                // signal either while it is unarmed, and the count of live pieces stays steady.
                r.Stream.Worlds[0] = RoadFixture.NewWorld(3, 6, RoadFixture.PieceTemplate("Junction", t =>
                {
                    t.HasTurns = true;
                    t.nextTrackPoints[0] = t.NextTrackRefPoint;
                }));
            }
            else
            {
                junction = p;
                p.HasTurns = true;
                p.nextTrackPoints[0] = Child(r, p, "TurnPoint", new Vec3(0f, 0f, 20f));
            }
        }, new Vec3(0f, 1f, 5f));
        road.Frames(1);
        if (untakenBranch)
        {
            TrackObject fork = road.ScenePieces[0];
            junction = fork.TrackObjects[0]!;
            junction.canCreate = true;
            // The argument is the branch to keep, so branch 0, the junction armed just above, is
            // sent back.
            fork.destroyOtherTracks(1);
        }
        else
        {
            // Armed by its trigger, it signals; then the runner leaves it and it goes back to its pool.
            junction!.canCreate = true;
            road.Frames(1);
            Assert.False(junction.yes);
            road.Runner.Position = new Vec3(0f, 1f, 19f);
            road.Frames(2);
            road.Runner.Position = new Vec3(0f, 1f, 25f);
            road.Frames(2);
            road.Seconds(junction.DestroyTimer + 0.5f);
        }

        Assert.False(junction!.Owner.ActiveSelf);
        Assert.True(junction.yes);
        Assert.False(junction.canCreate);

        // Laid again with the runner right at its end: no signal before the trigger arms it.
        int live = road.LivePooledPieces();
        // The piece is placed so that the runner stands 10 units along it and 1 above it, well
        // within signal distance. Clearing the hold leaves the missing trigger as the only thing
        // that can keep it quiet.
        junction.Owner.Position = road.Runner.Position - new Vec3(0f, 1f, 10f);
        junction.Owner.SetActive(true);
        junction.hasEnteredCheck = false;
        road.Frames(5);
        Assert.True(junction.yes);
        // In the branch case the junction is itself a pooled copy, so switching it on adds one to
        // the count. In the other case it belongs to the scene and is not counted.
        Assert.Equal(live + (untakenBranch ? 1 : 0), road.LivePooledPieces());
    }

    /// <summary>
    /// The times are seconds after the runner leaves the piece, and -1 gives frame -60, which the
    /// loop does not reach. Dying at 2 and reviving at 4 still recycles the piece, because only the
    /// state at the end of the five-second wait counts.
    /// </summary>
    [Theory]
    [InlineData(-1f, -1f, true)]
    [InlineData(2f, -1f, false)]
    [InlineData(2f, 4f, true)]
    public void PieceStaysWhenTheRunnerIsDeadAtTheEndOfTheWait(float dieAt, float reviveAt, bool recycled)
    {
        RoadFixture road = OnePiece(runnerAt: new Vec3(0f, 1f, 19f));
        TrackObject piece = road.ScenePieces[0];
        road.Frames(2);
        road.Runner.Position = new Vec3(0f, 1f, 25f);
        road.Frames(2);
        Assert.True(piece.Owner.ActiveSelf);

        for (int f = 1; f <= 330; f++)
        {
            if (f == (int)(dieAt * 60f))
            {
                road.Controls.dead = true;
            }

            if (f == (int)(reviveAt * 60f))
            {
                road.Controls.dead = false;
            }

            road.Frames(1);
            // Frame 290 is about 4.8 seconds in, just before the wait ends; the loop stops at 330
            // frames, or 5.5 seconds.
            if (f == 290)
            {
                Assert.True(piece.Owner.ActiveSelf);
            }
        }

        Assert.Equal(!recycled, piece.Owner.ActiveSelf);
        Assert.Equal(recycled, piece.yes);
    }

    /// <summary>
    /// The first exit starts a five-second wait. The second comes 120 frames later, and a wait
    /// restarted there would end near frame 420. The last check is made at frame 304, about 5.07
    /// seconds after the first exit, so it passes only if the first wait was kept.
    /// </summary>
    [Fact]
    public void LeavingThePieceAgainDuringTheWaitKeepsTheFirstWait()
    {
        RoadFixture road = OnePiece(runnerAt: new Vec3(0f, 1f, 19f));
        TrackObject piece = road.ScenePieces[0];
        road.Frames(2);
        road.Runner.Position = new Vec3(0f, 1f, 25f);
        road.Frames(2);

        // Back into the exit volume and out again two seconds later.
        road.Frames(116);
        road.Runner.Position = new Vec3(0f, 1f, 19f);
        road.Frames(2);
        road.Runner.Position = new Vec3(0f, 1f, 25f);
        road.Frames(2);
        Assert.True(piece.Owner.ActiveSelf);

        // Five seconds after the first exit the piece is back in its pool.
        road.Frames(182);
        Assert.False(piece.Owner.ActiveSelf);
        Assert.True(piece.yes);
    }

    [Fact]
    public void SpeedLimitIsSetOnEntryAgainOnLeavingTheEntryAndClearedAtTheExit()
    {
        RoadFixture road = OnePiece((_, p) =>
        {
            p.LimitSpeed = true;
            p.LimitedSpeed = 7f;
        }, new Vec3(0f, 1f, 1f));
        PlayerControls c = road.Controls;
        road.Frames(2);
        Assert.True(c.isSpeedLimited);
        Assert.Equal(7f, c.LimitedSpeed);

        // The limit is taken off by hand, so that the next check can pass only if leaving the
        // entry volume sets it again.
        c.isSpeedLimited = false;
        road.Runner.Position = new Vec3(0f, 1f, 10f);
        road.Frames(2);
        Assert.True(c.isSpeedLimited);

        road.Runner.Position = new Vec3(0f, 1f, 19f);
        road.Frames(2);
        road.Runner.Position = new Vec3(0f, 1f, 25f);
        road.Frames(2);
        Assert.False(c.isSpeedLimited);
    }

    /// <summary>
    /// The mover covers about 5 units in the first second, from Z 5 to about 10. Entering the piece
    /// puts it back on its first waypoint, heading for the second.
    /// </summary>
    [Fact]
    public void EnteringAPieceResetsItsWaypointRoute()
    {
        WaypointFollower? mover = null;
        RoadFixture road = OnePiece((r, p) =>
        {
            SceneObject m = Child(r, p, "Mover", new Vec3(0f, 0f, 5f));
            mover = m.AddComponent(new WaypointFollower { Speed = 5f });
            mover.Waypoints.Add(Child(r, p, "W0", new Vec3(0f, 0f, 5f)));
            mover.Waypoints.Add(Child(r, p, "W1", new Vec3(0f, 0f, 15f)));
            p.UseWaypoint = true;
            p.WaypointProgress = mover;
        });
        road.Frames(60);
        Assert.True(mover!.Owner.Position.Z > 9f);

        // Two frames, so that a physics step (0.02 s) falls between them.
        road.Runner.Position = new Vec3(0f, 1f, 1f);
        road.Frames(2);
        Assert.Same(road.ScenePieces[0].target, road.Stream.CurrentTarget);
        // The upper bound leaves 0.25 units, or 0.05 seconds at speed 5, for movement after the
        // reset.
        Assert.InRange(mover.Owner.Position.Z, 5f, 5.25f);
        Assert.Equal(1, mover.CurrentIndex);
    }

    /// <summary>
    /// Three errors after 120 frames show that the message is not repeated each frame. The runner
    /// does not depend on the manager and keeps moving.
    /// </summary>
    [Fact]
    public void WithoutAGameManagerEachPieceReportsItOnce()
    {
        var road = new RoadFixture(r => r.GameManager.Tag = Tags.Untagged);
        road.StartPlaying();
        road.Frames(120);
        Assert.Equal(3, road.Log.Count(LogLevel.Error));
        Assert.True(road.Log.Contains(LogLevel.Error, "Could not find the GameManager"));
        Assert.True(road.Runner.Position.Z > 10f);
    }

    /// <summary>
    /// The exit timer tells the two uses apart. It was set to 5 on the first use, and DestroyTimer
    /// is changed to 1 before the second; a timer still at 5, and a single behaviour on each
    /// volume, show that nothing was added or set up again.
    /// </summary>
    [Fact]
    public void ReusedCopyKeepsTheVolumeBehavioursOfItsFirstUse()
    {
        RoadFixture road = OnePiece();
        // With its signal used up, the scene piece stays quiet and the first free copy is the one
        // the test lays by hand.
        road.ScenePieces[0].yes = false;
        road.Frames(1);
        WorldManager wm = road.Stream;
        wm.receiveSignal(new Vec3(0f, 0f, 40f), Quat.Identity, new List<int>());
        SceneObject copy = wm.Worlds[0].tracks[0].pools[0];
        road.Frames(1);
        TrackObject piece = copy.GetComponent<TrackObject>()!;
        piece.DestroyTimer = 1f;
        copy.SetActive(false);

        wm.receiveSignal(new Vec3(0f, 0f, 60f), Quat.Identity, new List<int>());
        Assert.Same(copy, wm.Worlds[0].tracks[0].pools[0]);
        Assert.True(copy.ActiveSelf);
        road.Frames(2);

        var exits = new List<destroyself>();
        copy.FindChild("Exit")!.GetComponents(exits);
        var entries = new List<TriggerEnter>();
        copy.FindChild("Enter")!.GetComponents(entries);
        Assert.Single(exits);
        Assert.Single(entries);
        Assert.Equal(5f, exits[0].timer);
        Assert.Equal(LayerSet.IgnoreRaycastLayer, copy.FindChild("Exit")!.Layer);
    }

    /// <summary>
    /// A body with another tag goes the runner's whole way through the piece. The piece must not
    /// take it for the runner, so the target, the speed limit and the recycling are left alone.
    /// </summary>
    [Theory]
    [InlineData(Tags.Untagged)]
    [InlineData(Tags.Hit)]
    [InlineData(Tags.Wall)]
    public void OnlyTheRunnerTriggersAPiece(string tag)
    {
        RoadFixture road = OnePiece((_, p) =>
        {
            p.LimitSpeed = true;
            p.LimitedSpeed = 7f;
            p.yes = false;
        });
        TrackObject piece = road.ScenePieces[0];
        SceneObject other = road.Scene.CreateObject("Other");
        other.Tag = tag;
        other.Position = new Vec3(0f, 1f, -10f);
        other.AddComponent(new BoxCollider { Size = new Vec3(1f, 2f, 1f) });
        other.AddComponent(new RigidBody { IsKinematic = true });
        road.Frames(2);
        SceneObject? target = road.Stream.CurrentTarget;

        // Through the entry volume, along the piece and out through the exit volume.
        foreach (float z in new[] { 1f, 10f, 19f, 25f })
        {
            other.Position = new Vec3(0f, 1f, z);
            road.Frames(2);
            Assert.False(piece.CurrentState);
            Assert.False(road.Controls.isSpeedLimited);
        }

        road.Host.RunSeconds(piece.DestroyTimer + 1f);
        Assert.Same(target, road.Stream.CurrentTarget);
        Assert.True(piece.Owner.ActiveSelf);
        // Recycling sets yes back to true, so a value still false confirms that the piece did not
        // pass through its pool.
        Assert.False(piece.yes);
    }
}

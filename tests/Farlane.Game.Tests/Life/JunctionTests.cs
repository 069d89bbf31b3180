using Farlane.Engine;
using Farlane.Game.Runner;
using Farlane.Game.Tests.Fixtures;

namespace Farlane.Game.Tests.Life;

public class JunctionTests
{
    private sealed class Junction
    {
        public required RoadFixture Road { get; init; }

        public required PlayerTurnTrigger Trigger { get; init; }

        public required SceneObject LeftTarget { get; init; }

        public required SceneObject RightTarget { get; init; }
    }

    /// <summary>
    /// A junction trigger around the runner's start (or <paramref name="ahead"/> units along the road), a little
    /// off to the side and raised, so the snap shows.
    /// </summary>
    private static Junction Build(PlayerTurnTrigger.Type type, bool customTargets, bool rightTargetSet = true, float ahead = 1f)
    {
        // Filled inside the fixture's callback, which has to run before the RoadFixture
        // constructor returns, because the values are read straight after it.
        PlayerTurnTrigger? trigger = null;
        SceneObject? left = null;
        SceneObject? right = null;
        var road = new RoadFixture(f =>
        {
            left = f.Scene.CreateObject("LeftTarget");
            left.Rotation = Mathx.Euler(0f, -90f, 0f);
            right = f.Scene.CreateObject("RightTarget");
            right.Rotation = Mathx.Euler(0f, 90f, 0f);
            SceneObject t = f.Scene.CreateObject("TurnTrigger");
            // The offsets of 0.4 and 3 units make a missing sideways snap or a wrong change of
            // height measurable. The box below reaches 3 units either way in z, so at ahead 1 the
            // runner starts inside it and at 38 it is about 35 units short.
            t.Position = f.Runner.Position + new Vec3(0.4f, 3f, ahead);
            // The roads after the junction start at the junction point.
            left.Position = t.Position with { Y = 0f };
            right.Position = t.Position with { Y = 0f };
            t.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vec3(6f, 8f, 6f) });
            trigger = t.AddComponent<PlayerTurnTrigger>();
            trigger.TrackObjectScript = f.ScenePieces[0];
            trigger.type = type;
            trigger.UseCustomTargets = customTargets;
            trigger.LeftTarget = left;
            trigger.RightTarget = rightTargetSet ? right : null;
        });
        return new Junction { Road = road, Trigger = trigger!, LeftTarget = left!, RightTarget = right! };
    }

    public enum Want
    {
        NoTurn,
        Left,
        Right,
    }

    /// <summary>
    /// Which object Stream.CurrentTarget must be after the key frame. Piece is the first scene
    /// piece's own target, used when the trigger has no custom targets; Unchanged is whatever was
    /// current before the key.
    /// </summary>
    public enum NewTarget
    {
        Unchanged,
        Piece,
        LeftTarget,
        RightTarget,
    }

    /// <summary>
    /// Without custom targets the new target comes from the piece, with them from the side turned
    /// to. Both without custom targets is missing here because it logs an error instead of turning,
    /// which has its own test below.
    /// </summary>
    [Theory]
    // Fast run turns by itself; a two-sided junction then always goes left.
    [InlineData(PlayerTurnTrigger.Type.Left, false, true, Key.None, Want.Left, NewTarget.Piece)]
    [InlineData(PlayerTurnTrigger.Type.Right, false, true, Key.None, Want.Right, NewTarget.Piece)]
    [InlineData(PlayerTurnTrigger.Type.Both, true, true, Key.None, Want.Left, NewTarget.LeftTarget)]
    // The matching arrow turns; the wrong one does nothing.
    [InlineData(PlayerTurnTrigger.Type.Right, false, false, Key.RightArrow, Want.Right, NewTarget.Piece)]
    [InlineData(PlayerTurnTrigger.Type.Right, false, false, Key.LeftArrow, Want.NoTurn, NewTarget.Unchanged)]
    [InlineData(PlayerTurnTrigger.Type.Left, true, false, Key.LeftArrow, Want.Left, NewTarget.LeftTarget)]
    [InlineData(PlayerTurnTrigger.Type.Both, true, false, Key.RightArrow, Want.Right, NewTarget.RightTarget)]
    [InlineData(PlayerTurnTrigger.Type.Left, false, false, Key.None, Want.NoTurn, NewTarget.Unchanged)]
    public void TurnsAtJunctions(PlayerTurnTrigger.Type type, bool custom, bool autoTurn, Key key, Want want, NewTarget target)
    {
        Junction j = Build(type, custom);
        RoadFixture f = j.Road;
        f.StartPlaying();
        f.Frames(2);
        // Being inside the volume is enough to arm the trigger and lock the lanes; no key or
        // AutoTurn is involved yet.
        Assert.True(j.Trigger.canrotate);
        Assert.False(f.Controls.canChangeSlot);
        SceneObject? before = f.Stream.CurrentTarget;
        float height = f.Runner.Position.Y;

        // Set only after the checks above, since an automatic turn during the first two frames
        // would already have used up canrotate.
        f.Controls.AutoTurn = autoTurn;
        if (key != Key.None)
        {
            f.Input.Press(key);
        }

        f.Frames(1);

        bool turned = want != Want.NoTurn;
        // A turn uses up the trigger, so canrotate and isRotating must be opposites here. A wrong
        // key or no key leaves it armed.
        Assert.Equal(!turned, j.Trigger.canrotate);
        Assert.Equal(turned, f.Controls.isRotating);
        SceneObject? expected = target switch
        {
            NewTarget.Piece => f.ScenePieces[0].target,
            NewTarget.LeftTarget => j.LeftTarget,
            NewTarget.RightTarget => j.RightTarget,
            _ => before,
        };
        Assert.Same(expected, f.Stream.CurrentTarget);
        if (!turned)
        {
            return;
        }

        // Snapped onto the junction point, at its own height.
        Vec3 jp = j.Trigger.Owner.Position;
        Assert.Equal(jp.X, f.Runner.Position.X, 3);
        Assert.Equal(jp.Z, f.Runner.Position.Z, 3);
        Assert.Equal(height, f.Runner.Position.Y, 3);
        // The turn has only begun, so its goal is checked rather than the runner's heading: +z
        // rotated by the goal gives x = -1 for left and +1 for right.
        Vec3 goal = Vec3.Transform(Vec3.UnitZ, f.Controls.rotateQuaternion);
        Assert.Equal(want == Want.Left ? -1f : 1f, goal.X, 3);
    }

    /// <summary>
    /// The sideways key is read before the frame's physics step: pressed in the frame whose step brings the runner
    /// into the junction, it was pressed before the junction and changes lane, and turns nothing; a frame later it
    /// turns, and changes no lane. One key, one move.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(1, 0, true)]
    public void ASidewaysKeyAtTheJunctionsEdgeEitherChangesLaneOrTurns(int afterEntry, int lane, bool turns)
    {
        // Where the runner comes in: the frame whose step sets the trigger's flag.
        Junction probe = Build(PlayerTurnTrigger.Type.Right, true, ahead: 8f);
        probe.Road.StartPlaying();
        int entry = probe.Road.Until(() => probe.Trigger.canrotate, 5f, "the runner in the junction") - 1;

        Junction j = Build(PlayerTurnTrigger.Type.Right, true, ahead: 8f);
        RoadFixture f = j.Road;
        f.StartPlaying();
        f.Frames(entry + afterEntry);
        f.Input.Press(Key.RightArrow);
        f.Frames(1);

        Assert.True(j.Trigger.canrotate != turns, $"entered in frame {entry}, key {afterEntry} frames after");
        Assert.Equal(turns, f.Controls.isRotating);
        Assert.Equal(lane, f.Controls.CurrentSlot);
        Assert.False(f.Controls.ishaking);
    }

    /// <summary>A one-sided junction with targets of its own sounds the swipe while the runner is in it; one that follows the piece's target is silent.</summary>
    [Theory]
    [InlineData(PlayerTurnTrigger.Type.Left, true, true)]
    [InlineData(PlayerTurnTrigger.Type.Right, true, true)]
    [InlineData(PlayerTurnTrigger.Type.Left, false, false)]
    [InlineData(PlayerTurnTrigger.Type.Right, false, false)]
    public void AJunctionWithItsOwnTargetsSoundsTheSwipe(PlayerTurnTrigger.Type type, bool custom, bool sounds)
    {
        Junction j = Build(type, custom);
        RoadFixture f = j.Road;
        SceneObject swipe = f.Scene.CreateObject("SwipSound");
        swipe.SetActive(false);
        f.Gui.SwipSound = swipe;
        f.StartPlaying();
        f.Frames(2);

        Assert.True(j.Trigger.canrotate);
        Assert.Equal(sounds, swipe.ActiveSelf);
    }

    [Fact]
    public void TurnWhilePausedIsIgnoredAndStaysArmed()
    {
        Junction j = Build(PlayerTurnTrigger.Type.Left, false);
        RoadFixture f = j.Road;
        f.StartPlaying();
        f.Frames(2);
        // Paused after arming and before the key, so only the game state can hold the turn back.
        f.Controls.CurrentGameState = PlayerControls.GameState.Pause;
        f.Input.Press(Key.LeftArrow);
        f.Frames(1);
        Assert.True(j.Trigger.canrotate);
        Assert.False(f.Controls.isRotating);
    }

    [Fact]
    public void RightTurnWithNoRightTargetKeepsTheOldTarget()
    {
        // Only the target is missing, so the turn itself must still start while the stream keeps
        // following the object it had.
        Junction j = Build(PlayerTurnTrigger.Type.Both, true, rightTargetSet: false);
        RoadFixture f = j.Road;
        f.StartPlaying();
        f.Frames(2);
        SceneObject? before = f.Stream.CurrentTarget;
        f.Input.Press(Key.RightArrow);
        f.Frames(1);
        Assert.True(f.Controls.isRotating);
        Assert.Same(before, f.Stream.CurrentTarget);
    }

    [Fact]
    public void TwoSidedJunctionWithoutCustomTargetsSaysSoEveryFrame()
    {
        Junction j = Build(PlayerTurnTrigger.Type.Both, false);
        RoadFixture f = j.Road;
        f.StartPlaying();
        f.Frames(2);
        // Counted as a difference, so errors logged during start-up do not matter: three frames
        // must add exactly three.
        int before = f.Log.Count(LogLevel.Error);
        f.Input.Press(Key.LeftArrow);
        f.Frames(3);
        Assert.Equal(before + 3, f.Log.Count(LogLevel.Error));
        Assert.True(f.Log.Contains(LogLevel.Error, PlayerTurnTrigger.BothSidedError));
        Assert.False(f.Controls.isRotating);
    }

    [Fact]
    public void TurnCompletesAndLanesComeBackAfterLeaving()
    {
        // The right target faces +x, the way the road goes on after the junction.
        Junction j = Build(PlayerTurnTrigger.Type.Right, true);
        RoadFixture f = j.Road;
        f.StartPlaying();
        f.Frames(2);
        f.Input.Press(Key.RightArrow);
        f.Frames(60);

        Assert.False(f.Controls.isRotating);
        // A dot product above 0.99 allows about 8 degrees between the heading and +x.
        Assert.True(Vec3.Dot(f.Runner.Forward, Vec3.UnitX) > 0.99f);
        Assert.Equal(LayerSet.IgnoreRaycastLayer, j.Trigger.Owner.Layer);
        Assert.True(f.ScenePieces[0].canCreate);

        // Moving the volume away is leaving it: lane changes are allowed again.
        j.Trigger.Owner.Position += new Vec3(0f, 100f, 0f);
        f.Frames(2);
        Assert.False(j.Trigger.canrotate);
        Assert.True(f.Controls.canChangeSlot);
    }

    [Theory]
    [InlineData(Key.LeftArrow, -1)]
    [InlineData(Key.RightArrow, 1)]
    public void JunctionAheadTurnsNothingBeforeTheRunnerIsInside(Key key, int slot)
    {
        // 38 units ahead: the runner is far outside the volume, so the key is a lane change.
        Junction j = Build(PlayerTurnTrigger.Type.Both, true, ahead: 38f);
        RoadFixture f = j.Road;
        f.StartPlaying();
        f.Frames(2);
        Assert.False(j.Trigger.canrotate);
        Assert.True(f.Controls.canChangeSlot);
        SceneObject? before = f.Stream.CurrentTarget;
        // Kept to tell a normal step from a snap: one frame of running covers less than 1 unit,
        // while a snap onto the junction would cover about 38.
        float z = f.Runner.Position.Z;

        f.Input.Press(key);
        f.Frames(1);

        Assert.False(f.Controls.isRotating);
        Assert.Same(before, f.Stream.CurrentTarget);
        Assert.True(f.Runner.Position.Z - z < 1f, $"the runner jumped from z {z} to {f.Runner.Position.Z}");
        Assert.Equal(slot, f.Controls.CurrentSlot);
        f.Frames(60);
        // Slot -1 ends one lane offset to the left of the centre line and slot 1 one to the right,
        // still facing +z.
        Assert.Equal(slot * RoadFixture.LaneOffset, f.Runner.Position.X, 1);
        Assert.True(Vec3.Dot(f.Runner.Forward, Vec3.UnitZ) > 0.99f);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(5f)]
    public void TurnEasesOnTheSpotAtTurnSpeedRefusesLanesAndEndsUnderOneDegree(float turnSpeed)
    {
        Junction j = Build(PlayerTurnTrigger.Type.Right, true);
        RoadFixture f = j.Road;
        f.StartPlaying();
        f.Frames(2);
        f.Controls.TurnSpeed = turnSpeed;
        // The heading step would turn the runner too; with it still, the turn alone sets the rotation.
        f.Controls.RotSpeed = 0f;

        f.Input.Press(Key.RightArrow);
        f.Frames(1);
        Assert.True(f.Controls.isRotating);
        Vec3 at = f.Runner.Position;
        // The frame that starts the turn only sets the goal, so the full 90 degrees are still left
        // to go.
        float expected = Mathx.Angle(f.Body.Rotation, f.Controls.rotateQuaternion);
        Assert.Equal(90f, expected, 1);

        int frames = 0;
        while (f.Controls.isRotating)
        {
            if (frames == 2)
            {
                // Leaving the volume gives the lanes back, but not while the turn goes on.
                j.Trigger.Owner.Position += new Vec3(0f, 100f, 0f);
            }

            if (frames == 6)
            {
                Assert.True(f.Controls.canChangeSlot);
                f.Input.Press(Key.LeftArrow);
            }

            f.Frames(1);
            frames++;
            // Each frame takes off the same share of the angle that is left. If turnSpeed *
            // FrameTime were 0.2, the angle would go 90, 72, 57.6 and drop below 1 degree on the
            // 21st frame.
            expected *= 1f - turnSpeed * f.Host.FrameTime;
            float angle = Mathx.Angle(f.Body.Rotation, f.Controls.rotateQuaternion);
            // The last frame is compared as well, so the turn has to stop just short of its goal
            // instead of jumping the rest of the way.
            Assert.Equal(expected, angle, 0.05f);
            Assert.Equal(expected >= 1f, f.Controls.isRotating);
            // Only the lane pull acts, a fraction of the way to the old centre line; no forward run.
            Assert.True(Vec3.Distance(at, f.Runner.Position) < 0.5f, $"moved from {at} to {f.Runner.Position} while turning");
            Assert.True(frames < 300, "the turn never ended");
        }

        // More than 10 frames also proves that the lane key at frame 6 was pressed during the
        // turn; otherwise slot 0 below would say nothing about a refusal.
        Assert.True(frames > 10, $"the turn took {frames} frames");
        Assert.Equal(0, f.Controls.CurrentSlot);
        Assert.False(f.Controls.ishaking);

        // Turned, it runs on along the new direction.
        f.Frames(30);
        Assert.True(f.Runner.Position.X - at.X > 3f);
    }
}

/*
 * Plays short scripted runs on a fresh RoadFixture and checks how touches, arrow keys and device
 * tilt become lane changes, steering offsets, bumps and shakes. A test builds the road, with a
 * setup callback for values that must be in place before the first frame, starts the run, queues
 * input, advances whole frames and then reads the runner's state. Input takes effect only when a
 * frame runs, so the frame counts are part of what is checked. Frames last a sixtieth of a second
 * unless a test passes its own frame time.
 */
using Farlane.Engine;
using Farlane.Game.Runner;
using Farlane.Game.Tests.Fixtures;

namespace Farlane.Game.Tests.Runner;

public class LaneAndSwipeTests
{
    /// <summary>What the runner did with this frame's swipe, as a swipe code.</summary>
    private static int Reaction(RoadFixture road, int slotBefore)
    {
        // Jump and slide are tested before the lane, so a lane change made during either one is
        // not reported.
        PlayerControls c = road.Controls;
        if (road.Animator.GetBool("Jump"))
        {
            return 1;
        }

        if (c.isSliding)
        {
            return 2;
        }

        // From slot 0, ending in slot 1 gives 3 and ending in slot -1 gives 4. An unchanged slot,
        // or a jump of two lanes, gives 0.
        return (c.CurrentSlot - slotBefore) switch
        {
            1 => 3,
            -1 => 4,
            _ => 0,
        };
    }

    /// <summary>
    /// The rows put the threshold at 50, measured along the finger's path: (100,100) to (130,140)
    /// is a 30-40-50 triangle, so it is still no swipe. The larger axis picks the direction: 60
    /// across and 115 up reads as up.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, 100f, 200f, 1)]
    [InlineData(100f, 100f, 100f, 0f, 2)]
    [InlineData(100f, 100f, 200f, 100f, 3)]
    [InlineData(100f, 100f, 0f, 100f, 4)]
    [InlineData(100f, 100f, 200f, 200f, 3)] // dy = dx counts as sideways
    [InlineData(100f, 100f, 0f, 0f, 4)]
    [InlineData(100f, 100f, 100f, 150f, 0)] // exactly the threshold is not a swipe
    [InlineData(100f, 100f, 150f, 100f, 0)]
    [InlineData(100f, 100f, 130f, 140f, 0)]
    [InlineData(100f, 100f, 160f, 215f, 1)]
    public void SwipeIsReadWhenTheFingerLifts(float x0, float y0, float x1, float y1, int expected)
    {
        var road = new RoadFixture();
        road.StartPlaying();
        road.Frames(2);
        // The touch is spread over three frames. The first two bring only its start and its move,
        // and must cause nothing even though the finger is already past the threshold; the third
        // brings the lift.
        road.Input.Touch(TouchPhase.Began, new Vec2(x0, y0));
        road.Input.Touch(TouchPhase.Moved, new Vec2(x1, y1), 1);
        road.Input.Touch(TouchPhase.Ended, new Vec2(x1, y1), 2);

        road.Frames(2);
        Assert.Equal(0, Reaction(road, 0));

        road.Frames(1);
        Assert.Equal(expected, Reaction(road, 0));
    }

    [Fact]
    public void EveryCallInAFrameGetsTheSameCode()
    {
        var road = new RoadFixture();
        road.StartPlaying();
        road.Frames(2);
        road.Input.Swipe(new Vec2(100f, 100f), new Vec2(300f, 100f));
        road.Frames(2);
        Assert.Equal(1, road.Controls.CurrentSlot);

        // Asked again later in the same frame (as a junction turn does), the answer stands.
        Assert.Equal(3, road.Controls.AndroidControls(0));
        // A different argument gets the same 3, and asking does not use the swipe up.
        Assert.Equal(3, road.Controls.AndroidControls(1));
    }

    /// <summary>
    /// The second and third rows prove the order. Left first from slot 1 would end back in 1
    /// without a bump, and from -1 it would bump and end in 0. The first row ends in 0 either way.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 0, true)] // right bumps in the right lane, then left moves to the centre
    [InlineData(-1, -1, false)] // right to the centre, then left again
    public void BothArrowKeysInOneFrameAreHandledRightFirst(int startSlot, int endSlot, bool bumped)
    {
        var road = new RoadFixture();
        road.StartPlaying();
        road.Controls.CurrentSlot = startSlot;
        road.Input.Press(Key.RightArrow).Press(Key.LeftArrow);
        road.Frames(1);
        Assert.Equal(endSlot, road.Controls.CurrentSlot);
        Assert.Equal(bumped, road.Controls.ishaking);
    }

    [Theory]
    [InlineData(1, Key.RightArrow)]
    [InlineData(-1, Key.LeftArrow)]
    public void ChangingPastTheOuterLaneBumps(int slot, Key key)
    {
        // Two speed levels are needed to see the penalty. At about 10 units a second, ten frames
        // cover some 1.7 units, past the first level's end at 1, so the runner is in level 1 when
        // it bumps.
        var road = new RoadFixture(r =>
        {
            r.Controls.SpeedDist.Clear();
            r.Controls.SpeedDist.Add(new SpeedandDistance(1f, 10f));
            r.Controls.SpeedDist.Add(new SpeedandDistance(0f, 20f));
        });
        road.StartPlaying();
        road.Frames(10);
        Assert.Equal(1, road.Controls.CurrentCount);
        road.Controls.CurrentSlot = slot;
        // A run opens with a stumble, so the flag is cleared here; otherwise the check below would
        // pass without any bump.
        road.Controls.isStumbling = false;

        road.Input.Press(key);
        road.Frames(1);

        Assert.Equal(slot, road.Controls.CurrentSlot);
        Assert.True(road.Controls.ishaking);
        Assert.True(road.Controls.isStumbling);
        Assert.Equal(0, road.Controls.CurrentCount);
        // The speed is exactly the lower level's within the frame of the bump, so it is set at
        // once and not eased down.
        Assert.Equal(10f, road.Controls.speed);
    }

    [Theory]
    [InlineData(1.2f, Key.RightArrow, 0)]
    [InlineData(-1.2f, Key.LeftArrow, 0)]
    [InlineData(2.5f, Key.RightArrow, 1)] // the wall is beyond the probe's reach
    public void AWallBesideTheRunnerBlocksTheChange(float wallX, Key key, int expectedSlot)
    {
        var road = new RoadFixture();
        road.StartPlaying();
        road.Frames(1);
        Vec3 p = road.Runner.Position;
        // The wall is 0.5 thick, so its centre lies 0.25 beyond wallX and its near face exactly at
        // wallX: for 1.2 it spans 1.2 to 1.7 from the runner. Its length of 40 keeps it alongside
        // while the runner moves forward.
        road.AddWall(new Vec3(p.X + wallX + MathF.Sign(wallX) * 0.25f, p.Y, p.Z), new Vec3(0.5f, 2f, 40f));
        road.Controls.isStumbling = false;

        road.Input.Press(key);
        road.Frames(1);

        Assert.Equal(expectedSlot, road.Controls.CurrentSlot);
        // A blocked change counts as a stumble, while a free one leaves the flag cleared above.
        Assert.Equal(expectedSlot == 0, road.Controls.isStumbling);
    }

    [Fact]
    public void ShakeHoldsForItsDuration()
    {
        // Half a second is 30 frames. The shake must still be on after 26 frames and gone after
        // 36. Starting in slot 1 makes the right key bump instead of changing lane.
        var road = new RoadFixture(r => r.Controls.ShakeDuration = 0.5f);
        road.StartPlaying();
        road.Controls.CurrentSlot = 1;
        road.Input.Press(Key.RightArrow);
        road.Frames(1);
        Assert.True(road.Controls.ishaking);
        road.Frames(25);
        Assert.True(road.Controls.ishaking);
        road.Frames(10);
        Assert.False(road.Controls.ishaking);
    }

    [Fact]
    public void AlignmentPullsAFifthOfTheGapEachPhysicsStep()
    {
        // One physics step per frame, far from the origin where the position slerp is nearly a straight pull.
        var road = new RoadFixture(r =>
        {
            // A kinematic body, no speed and a schedule of speed 0 leave the lane pull as the only
            // thing that moves the runner.
            r.Body.IsKinematic = true;
            r.Runner.Position = new Vec3(0f, 1f, 2000f);
            r.StartTarget.Position = new Vec3(0f, 0f, 2000f);
            r.Controls.speed = 0f;
            r.Controls.SpeedDist.Clear();
            r.Controls.SpeedDist.Add(new SpeedandDistance(0f, 0f));
        }, frameTime: 0.02f);
        road.StartPlaying();
        road.Input.Press(Key.RightArrow);
        road.Frames(1);
        Assert.Equal(1, road.Controls.CurrentSlot);
        // The frame that takes the key changes the slot but leaves the place at 0, so the pulls
        // are counted from the next frame.
        Assert.Equal(0f, road.Runner.Position.X, 4);

        float gap = RoadFixture.LaneOffset;
        for (int step = 0; step < 4; step++)
        {
            road.Frames(1);
            // Each step leaves four fifths of the gap: 0.8, 0.64, 0.512, then about 0.41 of the
            // lane offset. Two decimals allow for the slerp not being quite straight.
            gap *= 0.8f;
            Assert.Equal(RoadFixture.LaneOffset - gap, road.Runner.Position.X, 2);
        }
    }

    [Fact]
    public void LaneChangeCarriesTheRunnerToTheLaneWhileItRuns()
    {
        var road = new RoadFixture();
        road.StartPlaying();
        road.Input.Press(Key.LeftArrow);
        road.Frames(90);
        Assert.Equal(-1, road.Controls.CurrentSlot);
        Assert.Equal(-RoadFixture.LaneOffset, road.Runner.Position.X, 2);
        Assert.True(road.Runner.Position.Z > 15f);
    }

    /// <summary>
    /// The rows fit an offset of six times the tilt: 0.25 gives 1.5, while 0.9 would give 5.4 and
    /// is held at 3.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0f, 1.5f)]
    [InlineData(-0.25f, 0f, -1.5f)]
    [InlineData(0.9f, 0f, 3f)] // clamped to leftvalue
    [InlineData(0.9f, 1.2f, 0f)] // a wall on the tilt side keeps the last offset
    [InlineData(-0.9f, -1.2f, 0f)]
    [InlineData(-0.25f, 1.2f, -1.5f)] // a wall on the other side does not
    [InlineData(0.25f, -1.2f, 1.5f)]
    public void FreeModeSteersByTilt(float tilt, float wallX, float expectedOffset)
    {
        var road = new RoadFixture(r => r.Controls.TrackType = PlayerControls.TrackTypeEnum.FreeHorizontalMovement);
        road.StartPlaying();
        road.Frames(1);
        if (wallX != 0f)
        {
            // The wall's near face stands wallX aside.
            Vec3 p = road.Runner.Position;
            road.AddWall(new Vec3(p.X + wallX + MathF.Sign(wallX) * 0.25f, p.Y, p.Z), new Vec3(0.5f, 2f, 40f));
        }

        // No tilt was given before this point, so the last offset that a blocked row keeps is 0.
        road.Input.Acceleration = new Vec3(tilt, 0f, 0f);
        road.Frames(1);
        Assert.Equal(expectedOffset, road.Controls.HorizontalMoveValue, 4);
        Assert.Equal(expectedOffset, road.Controls.PartialDist, 4);
    }

    [Theory]
    [InlineData(Key.RightArrow, 2f)]
    [InlineData(Key.LeftArrow, -2f)]
    public void FreeModeSideKeyAlwaysBumps(Key key, float offset)
    {
        // No wall is placed: in free mode the side key itself is the bump, on either side.
        var road = new RoadFixture(r => r.Controls.TrackType = PlayerControls.TrackTypeEnum.FreeHorizontalMovement);
        road.StartPlaying();
        road.Frames(1);
        road.Controls.isStumbling = false;
        road.Input.Press(key);
        road.Frames(1);
        Assert.Equal(offset, road.Controls.HorizontalMoveValue);
        Assert.True(road.Controls.ishaking);
        Assert.True(road.Controls.isStumbling);
        road.Frames(1);
        // The offset of 2 lasts only for the frame of the key; the next frame steers by tilt
        // again, which is level here.
        Assert.Equal(0f, road.Controls.HorizontalMoveValue);

        // The bump's shake runs out.
        road.Frames((int)(road.Controls.ShakeDuration * 60f) + 2);
        Assert.False(road.Controls.ishaking);
    }

    /// <summary>Sets the run going in its start, after the runner's own start has stopped it: the first frame is played.</summary>
    private sealed class PlaysFromTheFirstFrame : Behaviour
    {
        /// <summary>
        /// Must be set before the scene's first frame, as Start uses it without a check.
        /// </summary>
        public PlayerControls? Runner;

        protected override void Start() => Runner!.CurrentGameState = PlayerControls.GameState.Playing;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFirstPlayingFrameTakesAJumpAndASwipe(bool swipe)
    {
        // StartPlaying is not called here; the added behaviour switches the state within the first
        // frame.
        var road = new RoadFixture(r => r.Scene.CreateObject("Starter").AddComponent(new PlaysFromTheFirstFrame { Runner = r.Controls }));
        if (swipe)
        {
            road.Input.Swipe(new Vec2(500f, 100f), new Vec2(400f, 100f));
        }
        else
        {
            road.Input.Press(Key.UpArrow);
        }

        road.Frames(1);
        Assert.Equal(0, road.Runtime.Time.FrameCount - 1);
        Assert.Equal(PlayerControls.GameState.Playing, road.Controls.CurrentGameState);
        // The key makes the runner jump in the very first frame, while the swipe changes the lane
        // by the end of the second.
        Assert.Equal(!swipe, road.Controls.jump);
        road.Frames(1);
        Assert.Equal(swipe ? -1 : 0, road.Controls.CurrentSlot);
    }

    [Theory]
    [InlineData(0.25f, 1.5f)]
    [InlineData(-0.25f, -1.5f)]
    [InlineData(-0.9f, -3f)] // no farther than leftvalue
    public void FreeModeTiltMovesTheRunnerTowardTheTilt(float tilt, float x)
    {
        var road = new RoadFixture(r => r.Controls.TrackType = PlayerControls.TrackTypeEnum.FreeHorizontalMovement);
        road.StartPlaying();
        road.Input.Acceleration = new Vec3(tilt, 0f, 0f);
        float z = road.Runner.Position.Z;
        road.Frames(90);
        // The runner eases toward its offset, so after a second and a half one decimal is as close
        // as the check asks.
        Assert.Equal(x, road.Runner.Position.X, 1);
        Assert.True(road.Runner.Position.Z - z > 10f);
    }

    [Fact]
    public void FreeModeBumpCostsALevelOfSpeed()
    {
        var road = new RoadFixture(r =>
        {
            r.Controls.TrackType = PlayerControls.TrackTypeEnum.FreeHorizontalMovement;
            r.Controls.SpeedDist.Clear();
            r.Controls.SpeedDist.Add(new SpeedandDistance(1f, 10f));
            r.Controls.SpeedDist.Add(new SpeedandDistance(0f, 20f));
        });
        road.StartPlaying();
        road.Frames(120);
        Assert.Equal(1, road.Controls.CurrentCount);
        Assert.True(road.Controls.speed > 19f);

        road.Input.Press(Key.RightArrow);
        road.Frames(1);
        Assert.Equal(0, road.Controls.CurrentCount);
        Assert.Equal(10f, road.Controls.TargetSpeed);
        // Easing alone closes a twelfth of the gap in a frame and would leave about 19.2 on the
        // way from 20 to 10, so a speed below 11 shows that the bump cut it directly.
        Assert.True(road.Controls.speed < 11f, $"speed {road.Controls.speed} after the bump");
    }
}

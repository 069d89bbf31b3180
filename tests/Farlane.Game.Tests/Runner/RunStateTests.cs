/*
 * Follows a run through its states, stopped, playing, paused and dead, and checks what the runner,
 * its model, its sound and the enemy do in each. Tests move between states by writing
 * CurrentGameState or calling StartPlaying, and the controls act on the new state when the next
 * frame runs. The runner's own start sets the state to Stopped, so a state written before the
 * first frame does not last. Timed behaviour is checked by counting frames of a sixtieth of a
 * second.
 */
using Farlane.Engine;
using Farlane.Game.Runner;
using Farlane.Game.Tests.Fixtures;

namespace Farlane.Game.Tests.Runner;

public class RunStateTests
{
    [Fact]
    public void BeforeTheFirstFrameTheRunnerIsStoppedAndDoesNotRun()
    {
        // Playing is set during setup on purpose: the runner's start overwrites it, so a full
        // second of frames leaves the runner at Z 2.
        var road = new RoadFixture(r => r.Controls.CurrentGameState = PlayerControls.GameState.Playing);
        road.Frames(60);
        Assert.Equal(PlayerControls.GameState.Stopped, road.Controls.CurrentGameState);
        Assert.Equal(2f, road.Runner.Position.Z, 3);
        Assert.Equal(new Vec3(0f, -20f, 0f), road.Runtime.Physics.Gravity);
        Assert.False(road.ModelSound.Enabled);
        Assert.Same(road.Runner, road.Controls.tempref!.Parent);
    }

    [Fact]
    public void FirstPlayingFrameStartsTheModelOnce()
    {
        var road = new RoadFixture();
        road.StartPlaying();
        road.Frames(1);
        Assert.True(road.Animator.GetBool("GameStart"));
        Assert.True(road.ModelSound.Enabled);

        // Switching the sound off by hand shows whether the start step runs again: if it did, one
        // of the next five frames would turn the sound back on.
        road.ModelSound.Enabled = false;
        road.Frames(5);
        Assert.False(road.ModelSound.Enabled);
    }

    [Fact]
    public void PauseStopsTimeAndTheResumedFrameIgnoresSwipes()
    {
        var road = new RoadFixture();
        road.StartPlaying();
        road.Frames(10);
        road.Controls.CurrentGameState = PlayerControls.GameState.Pause;
        road.Frames(1);
        Assert.Equal(0f, road.Runtime.Time.TimeScale);
        // Read after the frame that took the pause, since that frame is the one that sets the time
        // scale to 0. From then on the place must not change at all, hence the exact comparison.
        float z = road.Runner.Position.Z;
        road.Frames(30);
        Assert.Equal(z, road.Runner.Position.Z);

        road.Input.Touch(TouchPhase.Began, new Vec2(100f, 100f));
        road.Frames(1);
        road.Controls.CurrentGameState = PlayerControls.GameState.Playing;
        // The finger goes down during the pause and lifts in the frame that resumes. Its 200 to
        // the right would normally mean slot 1, but that frame must drop it.
        road.Input.Touch(TouchPhase.Ended, new Vec2(300f, 100f));
        road.Frames(1);
        Assert.Equal(1f, road.Runtime.Time.TimeScale);
        Assert.Equal(0, road.Controls.CurrentSlot);

        // Keys are not disarmed, and the next frame takes swipes again.
        road.Input.Press(Key.RightArrow);
        road.Frames(1);
        Assert.Equal(1, road.Controls.CurrentSlot);
        // This swipe to the left takes the runner from slot 1 back to 0, and needs two frames to
        // be read.
        road.Input.Swipe(new Vec2(300f, 100f), new Vec2(100f, 100f));
        road.Frames(2);
        Assert.Equal(0, road.Controls.CurrentSlot);
        Assert.True(road.Runner.Position.Z > z);
    }

    [Fact]
    public void EveryRunOpensWithAStumbleThatShowsTheEnemy()
    {
        SceneObject? enemy = null;
        var road = new RoadFixture(r =>
        {
            enemy = r.Scene.CreateObject("Enemy", r.Runner);
            enemy.AddComponent<Animator>().Enabled = false;
            enemy.SetActive(false);
            r.Controls.Enemy = enemy;
            r.Controls.UseEnemy = true;
            r.Controls.enemyPosition = new Vec3(0f, 0f, -2f);
            r.Controls.enemybackPosition = new Vec3(0f, 0f, -6f);
        });
        road.StartPlaying();
        // Nothing has hit the runner and no key was pressed, so the stumble comes from the start
        // of the run itself.
        road.Frames(1);
        Assert.True(enemy!.ActiveSelf);
        Assert.True(enemy.GetComponent<Animator>()!.Enabled);
        road.Frames(60);
        Assert.InRange(enemy.LocalPosition.Z, -6f, -2f);

        // About four seconds into the run the stumble is over and the enemy is switched off again.
        road.Frames(3 * 60);
        Assert.False(enemy.ActiveSelf);
        Assert.False(road.Controls.isStumbling);
    }

    [Theory]
    [InlineData(PlayerControls.GameState.Stopped)]
    [InlineData(PlayerControls.GameState.Playing)]
    [InlineData(PlayerControls.GameState.Pause)]
    [InlineData(PlayerControls.GameState.Dead)]
    public void RunnerAboveAJumpsReachIsPutBackInEveryState(PlayerControls.GameState state)
    {
        // The kinematic body keeps gravity from moving the runner between placing it and checking
        // it.
        var road = new RoadFixture(r => r.Body.IsKinematic = true);
        // The first frame must pass before the state is written, or the runner's start would
        // replace it with Stopped.
        road.Frames(1);
        road.Controls.CurrentGameState = state;

        road.Runner.LocalPosition = new Vec3(0.5f, 6f, 3f);
        road.Frames(1);
        // Only the height is reset, from 6 to 1.64; the sideways place is kept. With 4.9 left
        // alone below, the limit lies somewhere between 4.9 and 6.
        Assert.Equal(1.64f, road.Runner.LocalPosition.Y, 3);
        Assert.Equal(0.5f, road.Runner.LocalPosition.X, 1);

        // The top of a jump from a long block's top (1.2 above the road) is not a throw.
        var block = new RoadFixture(r => r.Body.IsKinematic = true);
        block.Frames(1);
        block.Controls.CurrentGameState = state;
        block.Runner.LocalPosition = new Vec3(0.5f, 4.9f, 3f);
        block.Frames(1);
        Assert.Equal(4.9f, block.Runner.LocalPosition.Y, 3);
    }

    [Fact]
    public void JumpNeedsGroundAndComesBackOnLanding()
    {
        var road = new RoadFixture();
        road.StartPlaying();
        // A few frames let the runner find the ground, without which CanJump would not be set.
        road.Frames(5);
        Assert.True(road.Controls.CanJump);
        road.Input.Press(Key.UpArrow);
        road.Frames(1);
        Assert.True(road.Controls.jump);
        Assert.False(road.Controls.CanJump);
        Assert.True(road.Animator.GetBool("Jump"));

        // Up and back down under gravity: well within a second.
        road.Frames(60);
        Assert.True(road.Controls.CanJump);
        Assert.False(road.Animator.GetBool("Jump"));
    }

    [Fact]
    public void SlideLastsSlideTime()
    {
        // Half a second is 30 frames: the slide is still on after 28 and over after 32.
        var road = new RoadFixture(r => r.Controls.SlideTime = 0.5f);
        road.StartPlaying();
        road.Input.Press(Key.DownArrow);
        road.Frames(1);
        Assert.True(road.Controls.isSliding);
        Assert.True(road.Animator.GetBool("Slide"));
        road.Frames(27);
        Assert.True(road.Controls.isSliding);
        road.Frames(4);
        Assert.False(road.Controls.isSliding);
        Assert.False(road.Animator.GetBool("Slide"));
    }

    [Fact]
    public void HeadingTurnsTowardTheStreamsTarget()
    {
        var road = new RoadFixture();
        road.StartPlaying();
        road.Frames(3);
        Assert.Same(road.ScenePieces[0].target, road.Stream.CurrentTarget);
        // A quarter turn about Y points the target along +X. The heading is eased, so it gets a
        // second to arrive and a small tolerance.
        road.Stream.CurrentTarget!.Rotation = Mathx.Euler(0f, 90f, 0f);
        road.Frames(60);
        Assert.True(Mathx.Angle(road.Runner.Forward, Vec3.UnitX) < 0.2f);
    }
}

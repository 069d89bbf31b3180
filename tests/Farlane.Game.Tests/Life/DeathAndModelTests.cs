/*
 * Drives a runner on a road fixture through jumps, death and revival, and reads its model, sounds,
 * enemy and particles after a number of frames. The callback given to the fixture sets up the
 * extra objects and the control settings; the test then steps frames and checks. Death comes from
 * FncCheckDie or from setting the dead flag by hand, and the model's animation events are called
 * directly on a PlayerController added to the model.
 */
using Farlane.Engine;
using Farlane.Game.Runner;
using Farlane.Game.Tests.Fixtures;

namespace Farlane.Game.Tests.Life;

/// <summary>What death does to the runner's model, sounds and enemy, and what a model without animations keeps.</summary>
public class DeathAndModelTests
{
    [Theory]
    [InlineData(PlayerControls.GameState.Stopped)]
    [InlineData(PlayerControls.GameState.Pause)]
    [InlineData(PlayerControls.GameState.Dead)]
    public void JumpSoundFollowsTheRiseInEveryState(PlayerControls.GameState state)
    {
        SceneObject? sound = null;
        var road = new RoadFixture(r =>
        {
            sound = r.Scene.CreateObject("JumpSound", r.Runner);
            sound.SetActive(false);
            r.Controls._JumpSound = sound;
        });
        road.Frames(1);
        road.Controls.CurrentGameState = state;
        // The flag is set without a key press and outside the Playing state, so the sound can only
        // be following the flag.
        road.Controls.jump = true;
        road.Frames(1);
        Assert.True(sound!.ActiveSelf);

        road.Controls.jump = false;
        road.Frames(1);
        Assert.False(sound.ActiveSelf);
    }

    [Fact]
    public void DeathSilencesTheModelSoundsTheHitAndBringsTheEnemyUp()
    {
        SceneObject? enemy = null;
        SoundSource? hit = null;
        var road = new RoadFixture(r =>
        {
            enemy = r.Scene.CreateObject("Enemy", r.Runner);
            enemy.AddComponent<Animator>();
            r.Controls.Enemy = enemy;
            r.Controls.UseEnemy = true;
            r.Controls.enemyPosition = new Vec3(0f, 0f, -1f);
            r.Controls.enemybackPosition = new Vec3(0f, 0f, -8f);
            r.Controls.StumbleDuration = 0.1f;
            hit = r.Runner.AddComponent(new SoundSource());
            // Starts disabled, so that finding it enabled later is the work of the death.
            hit.Enabled = false;
            r.Controls._HitSound = hit;
        });
        road.StartPlaying();
        road.Frames(30);
        // The enemy is off after 30 frames of running, which makes its return after the death
        // visible.
        Assert.False(enemy!.ActiveSelf);
        Assert.True(road.ModelSound.Enabled);

        road.Gui.FncCheckDie();
        Assert.False(road.ModelSound.Enabled);
        Assert.True(hit!.Enabled);
        Assert.True(road.Body.IsKinematic);
        // Death puts the runner at height 2, and the kinematic body stays there: the position is
        // still the same 120 frames later.
        Assert.Equal(2f, road.Runner.LocalPosition.Y);
        Vec3 diedAt = road.Runner.Position;

        road.Frames(120);
        Assert.True(enemy.ActiveSelf);
        Assert.True(enemy.GetComponent<Animator>()!.GetBool("IsPistol"));
        // The enemy has come to enemyPosition, one unit behind the runner, and not to
        // enemybackPosition, eight units behind.
        Assert.Equal(-1f, enemy.LocalPosition.Z, 2);
        Assert.Equal(diedAt, road.Runner.Position);
    }

    [Fact]
    public void WithAnimationsDisabledTheModelIsLeftAloneButItsSoundStarts()
    {
        var road = new RoadFixture(r => r.Controls.DisableAnimations = true);
        road.Frames(1);
        // An offset and a turn that no default would give, so a write to the model by the game
        // would show.
        var away = new Vec3(0.3f, -0.4f, 0.2f);
        road.Model.LocalPosition = away;
        road.Model.LocalRotation = Mathx.Euler(0f, 30f, 0f);
        Quat turned = road.Model.LocalRotation;
        road.StartPlaying();
        road.Frames(10);
        road.Input.Press(Key.UpArrow);
        road.Frames(10);
        road.Input.Press(Key.DownArrow);
        road.Frames(10);
        Assert.True(road.ModelSound.Enabled);
        Assert.True(road.Controls.isSliding);

        // With animations disabled, death also leaves the runner's height alone instead of setting
        // it to 2.
        float y = road.Runner.LocalPosition.Y;
        road.Gui.FncCheckDie();
        Assert.Equal(y, road.Runner.LocalPosition.Y);
        road.Frames(5);

        // Start, jump, slide and death have all happened by now, and none of them may have set its
        // parameter.
        foreach (string p in new[] { "GameStart", "Jump", "Slide", "Dead" })
        {
            Assert.False(road.Animator.GetBool(p), p);
        }

        Assert.Equal(away, road.Model.LocalPosition);
        Assert.Equal(turned, road.Model.LocalRotation);

        // The revival still sets its two parameters.
        road.Controls.Respawn();
        Assert.True(road.Animator.GetBool("GameStart"));
    }

    [Fact]
    public void EveryPlayingFrameSeenDeadLeavesOneDeathParticle()
    {
        int made = 0;
        var burst = new Template("Burst", s =>
        {
            made++;
            return s.CreateObject("Burst");
        });
        var road = new RoadFixture(r => r.Controls.DeathParticle = burst);
        road.StartPlaying();
        road.Frames(5);
        Assert.Equal(0, made);

        // Dead but still Playing: the state the death screen's revival control may find.
        road.Controls.dead = true;
        road.Frames(4);
        Assert.Equal(4, made);
        Assert.True(road.Controls.isStumbling);

        // The count now stands still although the runner is still dead: a burst needs both the
        // dead flag and the Playing state.
        road.Controls.CurrentGameState = PlayerControls.GameState.Dead;
        road.Frames(4);
        Assert.Equal(4, made);
    }

    [Fact]
    public void DiePositionWritesTheWorldPositionRaisedByOneIntoTheLocalOne()
    {
        var road = new RoadFixture();
        road.Frames(1);
        PlayerController relay = road.Model.AddComponent(new PlayerController { _PlayerControls = road.Controls });
        road.Runner.Position = new Vec3(1f, 1f, 10f);
        // The model's world position is now (1, 0, 10), and raised by one it is (1, 1, 10).
        // Written as a local position under the runner at (1, 1, 10), that puts the model at (2,
        // 2, 20) in the world.
        road.Model.LocalPosition = new Vec3(0f, -1f, 0f);

        relay.FncDiePosition();

        Assert.Equal(new Vec3(1f, 1f, 10f), road.Model.LocalPosition);
        Assert.Equal(new Vec3(2f, 2f, 20f), road.Model.Position);
    }

    [Fact]
    public void JumpDownEventEndsTheRiseAndAllowsTheNextJump()
    {
        var road = new RoadFixture();
        road.StartPlaying();
        road.Frames(20);
        PlayerController relay = road.Model.AddComponent(new PlayerController { _PlayerControls = road.Controls });
        road.Input.Press(Key.UpArrow);
        road.Frames(2);
        Assert.True(road.Controls.jump);
        Assert.False(road.Controls.CanJump);

        // The upward event must leave the rise alone; only the downward one ends it.
        relay.FncJumpUp();
        Assert.True(road.Controls.jump);

        // Called two frames after the jump was seen to start, so the event itself gives the jump
        // back, without waiting for a landing.
        relay.FncJumpDown();
        Assert.False(road.Controls.jump);
        Assert.True(road.Controls.CanJump);
        Assert.False(road.Animator.GetBool("Jump"));
    }
}

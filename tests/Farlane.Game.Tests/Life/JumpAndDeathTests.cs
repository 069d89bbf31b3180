/*
 * Drives the runner on a small test road through jumps, deaths and revivals, and checks how the
 * probes, cameras, power-ups and cleared obstacles respond. Most tests build the road with Road,
 * whose frames last one physics step of 0.02 s, so frame counts can be read as times: 50 frames
 * are one second. Boxes placed by Box serve as obstacles. Deaths come from such a box or from
 * calling FncCheckDie directly, and Respawn is the way back. Tests that need a single detector
 * build a RoadFixture themselves and add just that one.
 */
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.PowerUps;
using Farlane.Game.Runner;
using Farlane.Game.Score;
using Farlane.Game.Tests.Fixtures;

namespace Farlane.Game.Tests.Life;

public class JumpAndDeathTests
{
    /// <summary>A road where every frame is exactly one physics step, with the runner's probes on a head-high child.</summary>
    private static RoadFixture Road(Action<RoadFixture>? configure = null) => new(f =>
    {
        // The probes sit on a child 0.5 above the runner's centre, so they can see a box that the
        // runner's own collider would pass beneath.
        SceneObject probe = f.Scene.CreateObject("Probe", f.Runner);
        probe.LocalPosition = new Vec3(0f, 0.5f, 0f);
        probe.AddComponent<DetectRaycasting>();
        probe.AddComponent<Raycasting>();
        f.Runner.AddComponent<OnCollisionDetection>();
        configure?.Invoke(f);
    }, frameTime: 0.02f);

    /// <summary>
    /// Places an obstacle by its centre in world space, so its near face lies half its depth
    /// closer. A box 4 ahead and 0.5 deep begins at 3.75.
    /// </summary>
    private static SceneObject Box(RoadFixture f, string tag, Vec3 position, Vec3 size, int layer = 0)
    {
        SceneObject o = f.Scene.CreateObject(tag + "Box");
        o.Tag = tag;
        o.Layer = layer;
        o.Position = position;
        o.AddComponent(new BoxCollider { Size = size });
        return o;
    }

    [Fact]
    public void RiseStopsAboveJumpHeightAndGravityReturnsOneStepLater()
    {
        RoadFixture f = Road();
        f.StartPlaying();
        // Gives the runner 0.6 s to settle on the road, since a jump is accepted only from the
        // ground.
        f.Frames(30);
        Assert.True(f.Controls.CanJump);

        // The key is read in the per-frame step, after that frame's physics step: the rise starts in the next one.
        f.Input.Press(Key.UpArrow);
        f.Frames(1);
        Assert.True(f.Controls.jump);
        Assert.True(f.Animator.GetBool("Jump"));
        float lastY = f.Runner.Position.Y;
        int risingSteps = 0;
        while (true)
        {
            f.Frames(1);
            if (!f.Controls.jump)
            {
                break;
            }

            Assert.False(f.Body.UseGravity);
            Assert.True(f.Runner.Position.Y > lastY);
            lastY = f.Runner.Position.Y;
            risingSteps++;
            // The limit turns a rise that does not end into a failed test instead of an endless
            // loop.
            Assert.True(risingSteps < 50, "the rise never ended");
        }

        // The step that ended the rise still rose and kept gravity off; the next one switches it on.
        Assert.True(f.Runner.Position.Y > f.Controls.JumpHeight, $"top of the rise at {f.Runner.Position.Y}");
        Assert.False(f.Body.UseGravity);
        // The speed the rise used up is back at its stored value, ready for the next jump.
        Assert.Equal(f.Controls.CacheJumpSpeed, f.Controls.JumpSpeed);
        f.Frames(1);
        Assert.True(f.Body.UseGravity);

        // Falls back and lands: jumping is allowed again.
        f.Frames(60);
        Assert.Equal(1f, f.Runner.Position.Y, 1);
        Assert.True(f.Controls.CanJump);
        Assert.False(f.Animator.GetBool("Jump"));
    }

    [Fact]
    public void JumpWithNoGroundBelowHoversWithGravityOff()
    {
        RoadFixture f = Road();
        f.StartPlaying();
        f.Frames(5);
        // Nothing counts as ground any more: as if no ground lay within 100 units below.
        f.Controls.GroundLayer = LayerSet.Empty;
        // The jump is started through the fields and not by a key, because with no ground layer
        // the usual check for standing on the ground could not be relied on.
        f.Controls.jump = true;
        f.Controls.CanJump = false;
        float y = f.Runner.Position.Y;
        f.Frames(10);
        Assert.True(f.Controls.jump);
        Assert.False(f.Body.UseGravity);
        // The height is unchanged after ten steps: the jump neither rises nor ends, and gravity
        // stays off with it.
        Assert.Equal(y, f.Runner.Position.Y, 3);
    }

    /// <summary>
    /// Which box the test below puts in front of the runner.
    /// </summary>
    public enum Danger
    {
        /// <summary>Something ahead that only the forward probe sees.</summary>
        ProbeOnly,
        /// <summary>A "Wall" two units ahead.</summary>
        Wall,
        /// <summary>A "Hit" box the runner touches.</summary>
        Touching,
    }

    /// <summary>
    /// Sliding or being in the air saves the runner from the first danger alone. The wall and the
    /// touching box kill in both states.
    /// </summary>
    [Theory]
    [InlineData(Danger.ProbeOnly, false, false, true)]
    [InlineData(Danger.ProbeOnly, true, false, false)]
    [InlineData(Danger.ProbeOnly, false, true, false)]
    [InlineData(Danger.Wall, true, false, true)]
    [InlineData(Danger.Wall, false, true, true)]
    [InlineData(Danger.Touching, true, false, true)]
    [InlineData(Danger.Touching, false, true, true)]
    public void SlidingAndJumpingOnlyHideFromTheForwardProbe(Danger danger, bool sliding, bool inTheAir, bool dies)
    {
        RoadFixture f = Road();
        // Play is not started, so the runner stands still and the box keeps the distance it was
        // given. It also explains the Stopped state expected of a survivor.
        f.Frames(1);
        Vec3 p = f.Runner.Position;
        switch (danger)
        {
            case Danger.ProbeOnly:
                // High above the runner's box, right in front of the head-high probe.
                Box(f, Tags.Untagged, p + new Vec3(0f, 0.5f, 4f), new Vec3(4f, 0.4f, 0.5f));
                break;
            case Danger.Wall:
                // The near face is 1.75 ahead: within the wall probe's reach, yet clear of the
                // runner's body.
                Box(f, Tags.Wall, p + new Vec3(0f, 0.5f, 2f), new Vec3(4f, 3f, 0.5f));
                break;
            case Danger.Touching:
                // The near face is 0.35 from the runner's centre, near enough for contact without
                // any movement.
                Box(f, Tags.Hit, p + new Vec3(0f, 0f, 0.6f), new Vec3(4f, 1f, 0.5f));
                break;
        }

        f.Controls.isSliding = sliding;
        if (inTheAir)
        {
            // Being in the air is shown through the animator's flag alone. No rise takes place, so
            // the runner stays at the same height in all cases.
            f.Animator.SetBool("Jump", true);
        }

        f.Frames(3);
        Assert.Equal(dies, f.Controls.dead);
        Assert.Equal(dies ? PlayerControls.GameState.Dead : PlayerControls.GameState.Stopped, f.Controls.CurrentGameState);
    }

    /// <summary>
    /// The runner dies in both cases; the flag decides just whether the camera, the delayed screen
    /// and IsDie follow.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DeathShowsTheDeathCameraAndScreenOnlyOnceTheGameStarted(bool started)
    {
        SceneObject? deathCam = null;
        SceneObject? deathGui = null;
        RoadFixture f = Road(f =>
        {
            deathCam = f.Scene.CreateObject("DeathCamera");
            deathCam.SetActive(false);
            deathGui = f.Scene.CreateObject("DeathGUI");
            deathGui.SetActive(false);
            f.Gui._DeathCamera = deathCam;
            f.Gui.DeathGUI = deathGui;
        });
        f.Frames(1);
        f.Gui.GameStarted = started;

        f.Gui.FncCheckDie();

        Assert.True(f.Controls.dead);
        Assert.Equal(PlayerControls.GameState.Dead, f.Controls.CurrentGameState);
        Assert.True(f.Body.IsKinematic);
        Assert.Equal(started, deathCam!.ActiveSelf);
        Assert.Equal(started, f.Gui.IsInvoking("FncDeath"));
        // 149 frames make 2.98 s and two more make 3.02 s, which brackets a delay of three seconds
        // before the screen shows.
        f.Frames(149);
        Assert.False(deathGui!.ActiveSelf);
        f.Frames(2);
        Assert.Equal(started, deathGui.ActiveSelf);
        Assert.Equal(started, f.Gui.IsDie);
    }

    [Fact]
    public void ASecondReportWhileDeadKillsNobodyAgain()
    {
        RoadFixture f = Road();
        f.Frames(1);
        // Counted beforehand, because the road may have routines of its own; the first report must
        // add exactly one, and the reports that follow must not restart it.
        int before = f.Runtime.Routines.RunningCount;

        f.Gui.FncCheckDie();
        Assert.Equal(before + 1, f.Runtime.Routines.RunningCount);
        Assert.Equal(2f, f.Runner.LocalPosition.Y);
        Assert.True(f.Animator.GetBool("Dead"));
        Assert.False(f.Animator.GetBool("GameStart"));

        // The shake runs out while the reports go on: they neither start it over nor lift the runner again.
        f.Runner.LocalPosition += new Vec3(0f, 1f, 0f);
        // Switched on by hand as well, so a report that ran the death steps again would show by
        // turning it off.
        f.ModelSound.Enabled = true;
        // Enough frames to outlast the shake by ten: a shake of 1 s would give 50 + 10 = 60
        // reports.
        int reports = (int)(f.Controls.ShakeDuration / 0.02f) + 10;
        for (int i = 0; i < reports; i++)
        {
            f.Gui.FncCheckDie();
            f.Frames(1);
        }

        Assert.False(f.Controls.ishaking);
        Assert.Equal(3f, f.Runner.LocalPosition.Y);
        Assert.True(f.ModelSound.Enabled);
    }

    [Fact]
    public void ADeathMidJumpEndsTheRiseSoTheRevivedRunnerComesDown()
    {
        SceneObject? sound = null;
        RoadFixture f = Road(f =>
        {
            // The sound object starts inactive, so finding it inactive after the death means
            // something only because the jump in between uses it.
            sound = f.Scene.CreateObject("JumpSound", f.Runner);
            sound.SetActive(false);
            f.Controls._JumpSound = sound;
        });
        f.StartPlaying();
        f.Frames(30);
        f.Input.Press(Key.UpArrow);
        f.Frames(4);
        // Makes sure the death really falls in the rise: standing height is 1, so above 1.2 the
        // runner has left the ground.
        Assert.True(f.Controls.jump && f.Runner.Position.Y > 1.2f, "the runner is rising");

        f.Gui.FncCheckDie();
        f.Frames(1);
        Assert.False(f.Controls.jump);
        Assert.False(sound!.ActiveSelf);
        Assert.Equal(f.Controls.CacheJumpSpeed, f.Controls.JumpSpeed);

        // Taken after the death, so it includes the lift to the dead height. It is the ceiling
        // that the revived runner must stay under.
        float diedAt = f.Runner.Position.Y;
        f.Controls.Respawn();
        float highest = f.Runner.Position.Y;
        for (int i = 0; i < 60; i++)
        {
            f.Frames(1);
            // The peak over all 60 frames is kept, as a rise that went on after revival could be
            // over again by the last frame.
            highest = MathF.Max(highest, f.Runner.Position.Y);
        }

        // Died lifted to the dead height, it comes back where it was in the air, and falls from there.
        Assert.True(highest < diedAt, $"rose to {highest} after dying at {diedAt}");
        Assert.Equal(1f, f.Runner.Position.Y, 2);
        Assert.True(f.Controls.CanJump);
    }

    [Fact]
    public void RevivalFromLevelThreeRestartsTheScheduleBehindWhereTheRunnerDied()
    {
        RoadFixture f = Road(f =>
        {
            // The fixture's own schedule is replaced with known records of distance and speed, so
            // the values after revival can be named: record 0 changes at 5 and runs at 10.
            f.Controls.SpeedDist.Clear();
            f.Controls.SpeedDist.Add(new SpeedandDistance(5f, 10f));
            f.Controls.SpeedDist.Add(new SpeedandDistance(10f, 12f));
            f.Controls.SpeedDist.Add(new SpeedandDistance(15f, 14f));
            f.Controls.SpeedDist.Add(new SpeedandDistance(0f, 16f));
        });
        f.StartPlaying();
        // Runs on until the last record is reached, so that going back to record 0 is a visible
        // change.
        while (f.Controls.CurrentCount < 3)
        {
            f.Frames(1);
        }

        // Puts the runner's slot off centre, so the 0 expected after revival is a real reset.
        f.Controls.CurrentSlot = 1;
        f.Gui.FncCheckDie();
        f.Frames(5);
        Vec3 diedAt = f.Runner.Position;

        f.Controls.Respawn();

        Assert.Equal(PlayerControls.GameState.Playing, f.Controls.CurrentGameState);
        Assert.False(f.Controls.dead);
        Assert.False(f.Body.IsKinematic);
        Assert.Equal(0, f.Controls.CurrentCount);
        Assert.Equal(0, f.Controls.CurrentSlot);
        Assert.Equal(10f, f.Controls.TargetSpeed);
        Assert.Equal(5f, f.Controls.nextChangeDistance);
        Assert.Equal(0f, f.Controls.Distance);
        // The runner comes back BackUpOnRevivalDistance behind the place of its death, while its
        // counted distance starts again from 0.
        Assert.Equal(diedAt.Z - f.Controls.BackUpOnRevivalDistance, f.Runner.Position.Z, 3);
        Assert.False(f.Animator.GetBool("Dead"));
        Assert.True(f.Animator.GetBool("GameStart"));

        // The next change comes at record 0's distance and leads to record 1.
        while (f.Controls.CurrentCount == 0)
        {
            f.Frames(1);
        }

        // Record 1 holds 12, so the schedule is being walked again from its start.
        Assert.Equal(12f, f.Controls.TargetSpeed);
    }

    /// <summary>
    /// Both cases end up invincible after revival. The one without the shield component still dies
    /// at the same obstacle, so it is the component that saves the runner, not the power state.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RevivalInFrontOfTheKillingObstacleSurvivesWithTheShield(bool shield)
    {
        SceneObject? obstacle = null;
        PlayerPoweUpsUGUI? powers = null;
        RoadFixture f = Road(f =>
        {
            powers = f.Runner.AddComponent<PlayerPoweUpsUGUI>();
            powers.InvincibleDuration = 4f;
            SceneObject effect = f.Scene.CreateObject("InvincibleEffect", f.Runner);
            effect.SetActive(false);
            // The component sits on the effect object, which is inactive at the start, so it has
            // no part in the first death.
            if (shield)
            {
                effect.AddComponent<InvincibilityShield>();
            }

            powers.InvincibleParticles = effect;
        });
        f.StartPlaying();
        f.Frames(10);
        obstacle = Box(f, Tags.Hit, f.Runner.Position + new Vec3(0f, 0.5f, 6f), new Vec3(4f, 0.4f, 0.5f));
        // Waits for a real collision course to end in death, and gives up after 3 s.
        f.Until(() => f.Controls.dead, 3f, "the runner reaching the obstacle");

        f.Frames(10);
        f.Controls.Respawn();
        Assert.Equal(PlayerPoweUpsUGUI.State.Invincible, powers!.CurrentPowerState);
        // 0.4 s, time enough to meet the obstacle again, or for the shield to clear it.
        f.Frames(20);

        Assert.Equal(!shield, f.Controls.dead);
        // Clearing means switching the obstacle's object off; without the shield it stays on.
        Assert.Equal(!shield, obstacle.ActiveSelf);
        if (shield)
        {
            // Once the runner is well past, the cleared obstacle is back for the next use of its piece.
            f.Frames(300);
            Assert.False(f.Controls.dead);
            Assert.True(obstacle.ActiveSelf);
        }
    }

    /// <summary>
    /// What happens to an obstacle between the shield clearing it and the moment it would be
    /// switched on again.
    /// </summary>
    public enum Takeover
    {
        Untouched,
        BackInItsPool,
        PieceRecycled,
    }

    [Theory]
    [InlineData(Takeover.Untouched, true)]
    [InlineData(Takeover.BackInItsPool, false)]
    [InlineData(Takeover.PieceRecycled, false)]
    public void ClearedObstacleComesBackOnlyIfNobodyTookItOverMeanwhile(Takeover takeover, bool backOn)
    {
        SceneObject? piece = null;
        SceneObject? obstacle = null;
        RoadFixture f = Road(f =>
        {
            piece = f.Scene.CreateObject("Piece");
            // The centre is 7 ahead and within the shield's reach, so two frames are enough to
            // clear it.
            obstacle = Box(f, Tags.Hit, f.Runner.Position + new Vec3(0f, 0.5f, 7f), new Vec3(4f, 0.4f, 0.5f));
            obstacle.SetParent(piece, true);
            f.Scene.CreateObject("Shield", f.Runner).AddComponent<InvincibilityShield>();
        });
        f.StartPlaying();
        f.Frames(2);
        Assert.False(obstacle!.ActiveSelf);

        if (takeover == Takeover.BackInItsPool)
        {
            // The seeder's recycle hands the free copy back to the shared pool.
            obstacle.SetParent(f.Scene.CreateObject("Pool"), true);
        }
        else if (takeover == Takeover.PieceRecycled)
        {
            // The whole piece goes out of use while the obstacle stays its child.
            piece!.SetActive(false);
        }

        f.Frames(300);

        Assert.False(f.Controls.dead);
        // ActiveSelf is the obstacle's own flag, so an inactive piece above it does not by itself
        // make this false.
        Assert.Equal(backOn, obstacle.ActiveSelf);
        // The list on the runner is empty in all three cases: an obstacle that someone else took
        // over is forgotten, not kept waiting.
        Assert.Equal(0, f.Runner.GetComponent<ClearedObstacles>()!.Count);
    }

    [Fact]
    public void AJumpKeepsTheRunnerRunningForward()
    {
        RoadFixture f = Road(r =>
        {
            // A single record at speed 10 keeps the speed steady, so the way covered can be worked
            // out.
            r.Controls.SpeedDist.Clear();
            r.Controls.SpeedDist.Add(new SpeedandDistance(0f, 10f));
        });
        f.StartPlaying();
        f.Frames(30);
        f.Input.Press(Key.UpArrow);
        f.Frames(1);
        Assert.True(f.Controls.jump);
        float z = f.Runner.Position.Z;

        // Ten physics steps of 0.02 s at speed 10, rising all the while.
        f.Frames(10);
        Assert.Equal(2f, f.Runner.Position.Z - z, 1);
        Assert.True(f.Runner.Position.Y > 1.5f, $"did not rise: y {f.Runner.Position.Y}");
    }

    /// <summary>
    /// Run with and without animations, because landing must give the jump back in both.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheJumpComesBackOnlyOnLanding(bool disableAnimations)
    {
        RoadFixture f = Road(r => r.Controls.DisableAnimations = disableAnimations);
        f.StartPlaying();
        f.Frames(30);
        f.Input.Press(Key.UpArrow);
        f.Frames(1);
        Assert.False(f.Controls.CanJump);

        // The runner's centre stands 1 above the ground; contact means less than 1.2 below it.
        int airborne = 0;
        int frames = 0;
        bool riseEnded = false;
        while (!f.Controls.CanJump)
        {
            // The key is pressed again every fifth frame, rising and falling alike, to try for a
            // second jump at many heights.
            if (frames % 5 == 0)
            {
                // A second jump in the air is refused.
                f.Input.Press(Key.UpArrow);
            }

            f.Frames(1);
            frames++;
            Assert.True(frames < 200, "the runner never landed");
            if (f.Controls.CanJump)
            {
                break;
            }

            // Stays true once the rise has ended, so a jump flag that comes on again before
            // landing is caught by the next check.
            riseEnded |= !f.Controls.jump;
            Assert.False(riseEnded && f.Controls.jump, "a second jump started in the air");
            if (f.Runner.Position.Y > 1.3f)
            {
                airborne++;
            }
        }

        // Guards against a pass without a real jump: the runner must have spent more than ten
        // frames above 1.3.
        Assert.True(airborne > 10, $"only {airborne} frames in the air");
        Assert.True(f.Runner.Position.Y < 1.2f, $"the jump came back at height {f.Runner.Position.Y}");
        Assert.False(f.Animator.GetBool("Jump"));
    }

    [Fact]
    public void RevivalGivesBackTheLanesAndTheGameplayCamera()
    {
        SceneObject? playerCam = null;
        SceneObject? deathCam = null;
        var f = new RoadFixture(r =>
        {
            playerCam = r.Scene.CreateObject("PlayerCamera");
            deathCam = r.Scene.CreateObject("DeathCamera");
            deathCam.SetActive(false);
            r.Gui.PlayerCamera = playerCam;
            r.Gui._DeathCamera = deathCam;
        });
        f.StartPlaying();
        f.Frames(10);

        // It dies in the right lane inside a junction volume, where lane changes are held back.
        f.Controls.CurrentSlot = 1;
        // Blocks lane changes as at the moment of death. The left key further down works only if
        // revival lifts this.
        f.Controls.canChangeSlot = false;
        f.Gui.FncCheckDie();
        Assert.True(deathCam!.ActiveSelf);
        f.Frames(30);
        // Switched off by hand, so finding it on afterwards is the work of Respawn.
        playerCam!.SetActive(false);

        f.Controls.Respawn();
        Assert.True(playerCam.ActiveSelf);
        Assert.False(deathCam.ActiveSelf);
        f.Frames(60);
        // Slot 1 was set before the death, and the runner is back in the middle lane at X 0.
        Assert.Equal(0f, f.Runner.Position.X, 1);

        float z = f.Runner.Position.Z;
        f.Input.Press(Key.LeftArrow);
        f.Frames(60);
        Assert.Equal(-1, f.Controls.CurrentSlot);
        // One press to the left moves one lane from the middle, to minus LaneOffset; starting from
        // the right lane it would have ended at 0.
        Assert.Equal(-RoadFixture.LaneOffset, f.Runner.Position.X, 1);
        Assert.True(f.Runner.Position.Z - z > 5f);
    }

    /// <summary>
    /// A wall 2.5 away kills and one 3.5 away does not, so the reach ends between the two. At 2.5
    /// the other tags leave the runner alive, even Hit, which kills by touch.
    /// </summary>
    [Theory]
    [InlineData(Tags.Wall, 2.5f, true)]
    [InlineData(Tags.Wall, 3.5f, false)]
    [InlineData(Tags.Hit, 2.5f, false)]
    [InlineData(Tags.Untagged, 2.5f, false)]
    [InlineData(Tags.Player, 2.5f, false)]
    public void OnlyAWallWithinReachKillsThroughTheWallProbe(string tag, float ahead, bool dies)
    {
        // The wall probe is the one detector added here, so a death can be put down to it.
        var f = new RoadFixture(r => r.Scene.CreateObject("WallProbe", r.Runner).AddComponent<Raycasting>());
        f.Frames(1);

        // The runner stands still (the run has not started), so nothing but the probe meets the box; its near face is `ahead` away.
        Box(f, tag, f.Runner.Position + new Vec3(0f, 0f, ahead + 0.25f), new Vec3(4f, 0.4f, 0.5f));
        f.Frames(3);
        Assert.Equal(dies, f.Controls.dead);
    }

    /// <summary>
    /// The offsets are those of the box's centre. 3.5 to the side is within the band and 6 is not;
    /// 8 ahead is within and 12 is not. The box centred 3 behind is 7 deep and so reaches 0.5 ahead
    /// of the runner, yet it stays.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f, 0.5f, true)] // dead ahead
    [InlineData(3f, 4f, 0.5f, true)] // ahead in the next lane
    [InlineData(-3.5f, 8f, 0.5f, true)] // far ahead in the other lane
    [InlineData(3.5f, 0f, 0.5f, true)] // right beside
    [InlineData(-3f, 0.5f, 0.5f, true)]
    [InlineData(0f, -3f, 7f, false)] // behind, reaching forward into the band
    [InlineData(6f, 4f, 0.5f, false)] // off the road
    [InlineData(0f, 12f, 0.5f, false)] // beyond reach
    public void TheShieldClearsTheBandBesideAndAheadButNothingBehind(float dx, float dz, float depth, bool cleared)
    {
        // No hit detectors: only the shield's choice shows.
        var f = new RoadFixture(r => r.Scene.CreateObject("Shield", r.Runner).AddComponent<InvincibilityShield>(), frameTime: 0.02f);
        f.Frames(1);
        SceneObject obstacle = Box(f, Tags.Hit, f.Runner.Position + new Vec3(dx, 0f, dz), new Vec3(0.5f, 1f, depth));
        f.Frames(3);
        // A cleared box is switched off, not destroyed, so its own flag gives the answer.
        Assert.Equal(!cleared, obstacle.ActiveSelf);
    }
}

using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Runner;
using Farlane.Game.Tests.Fixtures;

namespace Farlane.Game.Tests.Life;

/// <summary>When a junction must not turn the runner: outside its volume, entered from the side, or while a turn is still under way.</summary>
public class TurnRefusalTests
{
    // One physics step per frame, so a trigger moved in one frame is left in the next.
    private const float Step = 0.02f;

    private sealed record Junction(RoadFixture Road, PlayerTurnTrigger Trigger);

    /// <summary>
    /// A right-hand junction whose road goes on along +x from the junction point. Its volume lies around the
    /// runner's start, or <paramref name="ahead"/> units further on; its approach is turned by <paramref name="approachYaw"/>.
    /// </summary>
    private static Junction Build(float approachYaw = 0f, float ahead = 0f, Action<RoadFixture>? configure = null)
    {
        PlayerTurnTrigger? trigger = null;
        var road = new RoadFixture(
            f =>
            {
                SceneObject t = f.Scene.CreateObject("TurnTrigger");
                t.Position = f.Runner.Position + new Vec3(0f, 0f, 1f + ahead);
                t.Rotation = Mathx.Euler(0f, approachYaw, 0f);
                SceneObject right = f.Scene.CreateObject("RightTarget");
                right.Position = t.Position with { Y = 0f };
                right.Rotation = Mathx.Euler(0f, 90f, 0f);
                t.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vec3(6f, 8f, 6f) });
                SceneObject ground = f.Scene.CreateObject("RightRoad");
                ground.Layer = Layers.Ground;
                ground.Position = right.Position + new Vec3(40f, -0.5f, 0f);
                ground.AddComponent(new BoxCollider { Size = new Vec3(80f, 1f, RoadFixture.RoadWidth) });
                trigger = t.AddComponent<PlayerTurnTrigger>();
                trigger.TrackObjectScript = f.ScenePieces[0];
                trigger.type = PlayerTurnTrigger.Type.Right;
                trigger.UseCustomTargets = true;
                trigger.RightTarget = right;
                configure?.Invoke(f);
            },
            frameTime: Step);
        return new Junction(road, trigger!);
    }

    /// <summary>Starts the run and gives the runner two frames to settle into the volume, or short of it.</summary>
    private static RoadFixture Run(Junction j)
    {
        j.Road.StartPlaying();
        j.Road.Frames(2);
        return j.Road;
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(40f, true)]
    [InlineData(-40f, true)]
    [InlineData(50f, false)]
    [InlineData(90f, false)]
    [InlineData(-90f, false)]
    [InlineData(180f, false)]
    public void OnlyAnEntryAlongTheApproachArmsTheTurn(float approachYaw, bool arms)
    {
        Junction j = Build(approachYaw);
        RoadFixture f = Run(j);
        Assert.Equal(arms, j.Trigger.canrotate);
        Assert.Equal(!arms, f.Controls.canChangeSlot);

        // The same key either turns the runner or, from a volume that did not count, changes lane.
        f.Input.Press(Key.RightArrow);
        f.Frames(1);
        Assert.Equal(arms, f.Controls.isRotating);
        Assert.Equal(arms ? 0 : 1, f.Controls.CurrentSlot);
    }

    [Fact]
    public void ARunnerCrossingTheVolumeAfterItsTurnIsNotTurnedAgainAndRunsOn()
    {
        Junction j = Build();
        RoadFixture f = Run(j);
        f.Input.Press(Key.RightArrow);
        f.Frames(60);
        Assert.False(f.Controls.isRotating);
        Assert.True(Vec3.Dot(f.Runner.Forward, Vec3.UnitX) > 0.99f);
        Assert.True(f.Controls.canChangeSlot, "the runner has left the volume");

        // The volume lies across the new road now, as the far side of a crossing does.
        SceneObject zone = j.Trigger.Owner;
        zone.Position = f.Runner.Position with { Y = zone.Position.Y } + new Vec3(5f, 0f, 0f);
        f.Frames(20);
        Assert.False(j.Trigger.canrotate);
        Assert.True(f.Controls.canChangeSlot);

        f.Input.Press(Key.RightArrow);
        f.Frames(1);
        Assert.False(f.Controls.isRotating);
        Assert.Equal(1, f.Controls.CurrentSlot);

        float x = f.Runner.Position.X;
        f.Frames(50);
        Assert.True(f.Runner.Position.X - x > 5f, $"the runner went {f.Runner.Position.X - x} units in a second");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AJunctionAheadDoesNotTurnARunnerOutsideIt(bool autoTurn)
    {
        Junction j = Build(ahead: 38f);
        RoadFixture f = Run(j);
        Assert.False(j.Trigger.canrotate);
        f.Controls.AutoTurn = autoTurn;
        float z = f.Runner.Position.Z;

        f.Input.Press(Key.RightArrow);
        f.Frames(1);
        Assert.False(f.Controls.isRotating);
        Assert.Equal(1, f.Controls.CurrentSlot);
        Assert.True(f.Runner.Position.Z - z < 1f, "the runner was not set onto the junction point");
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(10f)]
    [InlineData(20f)]
    public void ATurnEasesOnTheSpotAtTurnSpeedAndRefusesLanesAndOtherTurns(float turnSpeed)
    {
        // Without the heading step only the turn itself rotates the runner.
        Junction j = Build(configure: f =>
        {
            f.Controls.useTarget = false;
            f.Controls.TurnSpeed = turnSpeed;
        });
        RoadFixture f = Run(j);
        f.Input.Press(Key.RightArrow);
        f.Frames(1);
        Assert.True(f.Controls.isRotating);
        Quat goal = f.Controls.rotateQuaternion;
        Vec3 junction = f.Runner.Position;
        float angle = Mathx.Angle(f.Body.Rotation, goal);
        Assert.Equal(90f, angle, 1);

        // Leaving the volume gives the lanes back, so only the turn can refuse the lane key.
        j.Trigger.Owner.Position += new Vec3(0f, 100f, 0f);
        f.Frames(1);
        Assert.True(f.Controls.canChangeSlot);
        angle = Mathx.Angle(f.Body.Rotation, goal);
        f.Input.Press(Key.LeftArrow);

        // Another junction asking for a turn now is refused and stays armed.
        f.Controls.AutoTurn = true;
        bool armed = true;
        f.Controls.Rotate(junction + new Vec3(0f, 0f, 9f), ref armed, -1, null, null);
        Assert.True(armed);
        Assert.Equal(goal, f.Controls.rotateQuaternion);

        int frames = 2;
        while (f.Controls.isRotating)
        {
            f.Frames(1);
            frames++;
            float now = Mathx.Angle(f.Body.Rotation, goal);
            Assert.Equal(angle * (1f - turnSpeed * Step), now, 1);
            Assert.Equal(now >= 1f, f.Controls.isRotating);
            angle = now;
            Assert.Equal(junction.X, f.Runner.Position.X, 3);
            Assert.Equal(junction.Z, f.Runner.Position.Z, 3);
            Assert.Equal(0, f.Controls.CurrentSlot);
            Assert.True(frames < 200, "the turn never ended");
        }

        Assert.True(frames > 5, $"the turn took {frames} frames");
    }
}

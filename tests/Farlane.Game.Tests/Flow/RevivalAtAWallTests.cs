using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.PowerUps;
using Farlane.Game.Runner;
using GameState = Farlane.Game.Runner.PlayerControls.GameState;

namespace Farlane.Game.Tests.Flow;

public class RevivalAtAWallTests
{
    private const float WallZ = 20f;

    /// <summary>The near face of the wall, which is a unit thick.</summary>
    private const float WallFace = WallZ - 0.5f;

    /// <summary>The road's speed a little way into a run, at which a step takes the runner past the end of the zone.</summary>
    private const float RoadSpeed = 13f;

    /// <summary>
    /// The flow game's runner with its wall probe, running at a wall across the road; a junction in front of
    /// the wall turns left (or right), and the runner does not take it.
    /// </summary>
    /// <param name="asOnTheRoad">
    /// As the road's junction pieces and the runner are built: the probe also carries the forward probe (which
    /// kills at a wall too, from further away), the runner's box is as deep and its speed that of a run's start,
    /// the junction point stands 6.5 before the wall and its zone reaches from 6.5 before the point to 1.5 past
    /// it, so the runner dies just past the end of the zone.
    /// </param>
    private static FlowGame AtAJunction(PlayerTurnTrigger.Type side, bool junction = true, bool asOnTheRoad = false) => new(extra: (scene, parts) =>
    {
        SceneObject probe = scene.CreateObject("Probe", parts.Controls.Owner);
        probe.AddComponent<Raycasting>();
        if (asOnTheRoad)
        {
            probe.AddComponent<DetectRaycasting>();
            parts.Controls.SpeedDist[0] = new SpeedandDistance(0f, RoadSpeed);
            parts.Controls.Owner.GetComponent<BoxCollider>()!.Size = new Vec3(0.8f, 1.5f, 0.8f);
        }

        SceneObject wall = scene.CreateObject("Wall");
        wall.Tag = Tags.Wall;
        wall.AddComponent(new BoxCollider { Center = new Vec3(0f, 2f, WallZ), Size = new Vec3(20f, 4f, 1f) });
        if (!junction)
        {
            return;
        }

        SceneObject zone = scene.CreateObject("Junction");
        if (asOnTheRoad)
        {
            zone.Position = new Vec3(0f, 0f, WallFace - 6.5f);
            zone.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vec3(0f, 1.5f, (1.5f - 6.5f) / 2f), Size = new Vec3(10f, 3f, 8f) });
        }
        else
        {
            zone.Position = new Vec3(0f, 1f, WallZ - 4f);
            zone.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vec3(8f, 6f, 8f) });
        }

        SceneObject left = scene.CreateObject("LeftRoad");
        left.Rotation = Mathx.Euler(0f, -90f, 0f);
        SceneObject right = scene.CreateObject("RightRoad");
        right.Rotation = Mathx.Euler(0f, 90f, 0f);
        // The junction's piece stays switched off: the trigger only reads it.
        SceneObject piece = scene.CreateObject("Piece");
        piece.SetActive(false);
        zone.AddComponent(new PlayerTurnTrigger
        {
            TrackObjectScript = piece.AddComponent<Farlane.Game.World.TrackObject>(),
            type = side,
            UseCustomTargets = true,
            LeftTarget = left,
            RightTarget = right,
            CreateNextTrackDistanceCheck = 0f,
        });
    });

    [Theory]
    [InlineData(PlayerTurnTrigger.Type.Left, -1f, false)]
    [InlineData(PlayerTurnTrigger.Type.Right, 1f, false)]
    [InlineData(PlayerTurnTrigger.Type.Both, -1f, false)]
    [InlineData(PlayerTurnTrigger.Type.Left, -1f, true)]
    [InlineData(PlayerTurnTrigger.Type.Right, 1f, true)]
    [InlineData(PlayerTurnTrigger.Type.Both, -1f, true)]
    public void ARunnerRevivedAtTheWallOfAMissedTurnTakesTheTurnAndRunsOn(PlayerTurnTrigger.Type side, float towardX, bool asOnTheRoad)
    {
        FlowGame g = AtAJunction(side, asOnTheRoad: asOnTheRoad);
        g.GiveRevivals(2);
        g.PlayUntilRunning();
        g.Seconds(2.5f);
        Assert.Equal(GameState.Dead, g.State);
        Assert.True(g.Controls.Owner.Position.Z > (asOnTheRoad ? WallFace - 6.5f : WallZ - 4f), "the runner ran into the junction's wall");

        g.Seconds(3.2f);
        g.Flow.FncRevive();
        Assert.Equal(GameState.Playing, g.State);
        Vec3 forward = g.Controls.Owner.Forward;
        Assert.Equal(towardX, forward.X, 0.01f);

        // A revived run plays like a fresh one: off along the new road, with no second death.
        float x = g.Controls.Owner.Position.X;
        g.Seconds(1.5f);
        Assert.Equal(GameState.Playing, g.State);
        Assert.Equal(1, g.Revivals);
        Assert.True((g.Controls.Owner.Position.X - x) * towardX > 8f, "the runner ran along the road it turned onto");
    }

    [Theory]
    [InlineData(PlayerTurnTrigger.Type.Left, -1f, false)]
    [InlineData(PlayerTurnTrigger.Type.Right, 1f, false)]
    [InlineData(PlayerTurnTrigger.Type.Both, -1f, false)]
    [InlineData(PlayerTurnTrigger.Type.Left, -1f, true)]
    [InlineData(PlayerTurnTrigger.Type.Right, 1f, true)]
    [InlineData(PlayerTurnTrigger.Type.Both, -1f, true)]
    public void AnInvincibleRunnerThatDoesNotTurnIsTurnedAtTheJunctionPointAndRunsOn(PlayerTurnTrigger.Type side, float towardX, bool asOnTheRoad)
    {
        FlowGame g = AtAJunction(side, asOnTheRoad: asOnTheRoad);
        g.PlayUntilRunning();
        g.Game.PowerUps.ActivateState(Farlane.Game.PowerUps.PlayerPoweUpsUGUI.State.Invincible);
        PlayerTurnTrigger junction = g.Runtime.Scene.FindComponent<PlayerTurnTrigger>()!;
        float point = junction.Owner.Position.Z;

        // Inside the zone, short of its point, the player still has the turn to make.
        for (int i = 0; i < 300 && !junction.canrotate; i++)
        {
            g.Frames(1);
        }

        Assert.True(junction.canrotate);
        Assert.True(g.Controls.Owner.Position.Z < point - 0.5f);
        Assert.Equal(1f, g.Controls.Owner.Forward.Z, 3);

        g.Seconds(2f);
        Assert.Equal(GameState.Playing, g.State);
        Assert.Equal(towardX, g.Controls.Owner.Forward.X, 0.01f);
        Assert.True(g.Controls.Owner.Position.X * towardX > 8f, "the runner ran along the road it was turned onto");
    }

    [Fact]
    public void AnInvincibleRunnerKeepsItsOwnChoiceOfTurn()
    {
        FlowGame g = AtAJunction(PlayerTurnTrigger.Type.Both, asOnTheRoad: true);
        g.PlayUntilRunning();
        g.Game.PowerUps.ActivateState(Farlane.Game.PowerUps.PlayerPoweUpsUGUI.State.Invincible);
        PlayerTurnTrigger junction = g.Runtime.Scene.FindComponent<PlayerTurnTrigger>()!;
        for (int i = 0; i < 300 && !junction.canrotate; i++)
        {
            g.Frames(1);
        }

        g.Input.Press(Key.RightArrow);
        g.Seconds(1.5f);
        Assert.Equal(GameState.Playing, g.State);
        Assert.Equal(1f, g.Controls.Owner.Forward.X, 0.01f);
    }

    [Fact]
    public void AWallWithNoJunctionIsReportedAndTheRunnerLeftFacingIt()
    {
        FlowGame g = AtAJunction(PlayerTurnTrigger.Type.Left, junction: false);
        g.GiveRevivals(1);
        g.PlayUntilRunning();
        g.Seconds(2.5f);
        g.Seconds(3.2f);
        g.Flow.FncRevive();
        Assert.Equal(Vec3.UnitZ, g.Controls.Owner.Forward);
        Assert.Contains(g.Log.Entries, e => e.Message.Contains("no junction to turn at"));
    }
}

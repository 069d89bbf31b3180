/*
 * Runs a runner into an obstacle standing at the end of a junction zone and checks where a revival
 * leaves it facing and which road it then follows. Build lays out the scene and hands back the
 * objects the checks compare by identity. RunUntilDead then plays without any key until the runner
 * dies inside the zone, and only after that does a test call Respawn. One test varies the
 * junction's side and target source before a wall; the other swaps the obstacle's tag and expects
 * no turn.
 */
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Runner;
using Farlane.Game.Tests.Fixtures;

namespace Farlane.Game.Tests.Life;

/// <summary>
/// The turn a revival takes for a runner that died in a junction it did not take: only in front of a wall, and
/// onto the road the junction names for that side.
/// </summary>
public class RevivalTurnTests
{
    private sealed class Junction
    {
        public required RoadFixture Road { get; init; }

        public required PlayerTurnTrigger Trigger { get; init; }

        public required SceneObject LeftTarget { get; init; }

        public required SceneObject RightTarget { get; init; }

        public required SceneObject PieceTarget { get; init; }
    }

    /// <summary>
    /// A junction zone from 12 to 20 along the road, its piece switched off, and across the road at 20 a wall
    /// tagged <paramref name="tag"/>; the runner carries the wall probe and the collision detector.
    /// </summary>
    private static Junction Build(PlayerTurnTrigger.Type type, bool custom, string tag = Tags.Wall)
    {
        // Filled in by the callback below, which has to run inside the RoadFixture constructor:
        // the null-forgiving reads in the return statement depend on it.
        PlayerTurnTrigger? trigger = null;
        SceneObject? left = null, right = null, pieceTarget = null;
        var road = new RoadFixture(f =>
        {
            SceneObject probe = f.Scene.CreateObject("Probe", f.Runner);
            probe.LocalPosition = new Vec3(0f, 0.5f, 0f);
            probe.AddComponent<Raycasting>();
            f.Runner.AddComponent<OnCollisionDetection>();

            SceneObject wall = f.Scene.CreateObject("Wall");
            wall.Tag = tag;
            // The near face is at 20 - 0.5 = 19.5, half a unit short of the zone's far edge, so a
            // runner stopped by it is still inside the junction.
            wall.AddComponent(new BoxCollider { Center = new Vec3(0f, 2f, 20f), Size = new Vec3(12f, 4f, 1f) });

            left = f.Scene.CreateObject("LeftRoad");
            // A yaw of -90 faces -x and +90 faces +x, which gives the -1 and 1 expected of the
            // runner's forward X.
            left.Rotation = Mathx.Euler(0f, -90f, 0f);
            right = f.Scene.CreateObject("RightRoad");
            right.Rotation = Mathx.Euler(0f, 90f, 0f);
            SceneObject piece = RoadFixture.BuildPiece(f.Scene, "JunctionPiece");
            piece.SetActive(false);
            pieceTarget = piece.FindChild("Target");

            SceneObject zone = f.Scene.CreateObject("Junction");
            zone.Position = new Vec3(0f, 1f, 16f);
            zone.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vec3(8f, 6f, 8f) });
            trigger = zone.AddComponent(new PlayerTurnTrigger
            {
                TrackObjectScript = piece.GetComponent<Farlane.Game.World.TrackObject>(),
                type = type,
                UseCustomTargets = custom,
                LeftTarget = left,
                RightTarget = right,
                CreateNextTrackDistanceCheck = 0f,
            });
        }, frameTime: 0.02f);
        return new Junction { Road = road, Trigger = trigger!, LeftTarget = left!, RightTarget = right!, PieceTarget = pieceTarget! };
    }

    private static void RunUntilDead(RoadFixture f)
    {
        f.StartPlaying();
        // At 0.02 a frame, 400 frames allow 8 seconds, so a runner that never dies fails the
        // assert below instead of looping forever.
        for (int i = 0; i < 400 && !f.Controls.dead; i++)
        {
            f.Frames(1);
        }

        Assert.True(f.Controls.dead, "the runner never reached the wall");
        // A death short of the zone would leave no junction to turn at, so the position is checked
        // as well.
        Assert.InRange(f.Runner.Position.Z, 12.5f, 20f);
    }

    /// <summary>
    /// Stands for a scene object in the inline data, which can hold only constants; the test maps
    /// it to the real object.
    /// </summary>
    public enum Road
    {
        LeftTarget,
        RightTarget,
        PieceTarget,
    }

    [Theory]
    [InlineData(PlayerTurnTrigger.Type.Left, false, Road.PieceTarget, -1f)]
    [InlineData(PlayerTurnTrigger.Type.Right, false, Road.PieceTarget, 1f)]
    [InlineData(PlayerTurnTrigger.Type.Left, true, Road.LeftTarget, -1f)]
    [InlineData(PlayerTurnTrigger.Type.Right, true, Road.RightTarget, 1f)]
    [InlineData(PlayerTurnTrigger.Type.Both, true, Road.LeftTarget, -1f)]
    public void ARevivalAtTheWallTurnsOntoTheRoadTheJunctionNamesForThatSide(PlayerTurnTrigger.Type type, bool custom, Road road, float towardX)
    {
        Junction j = Build(type, custom);
        RoadFixture f = j.Road;
        RunUntilDead(f);

        f.Controls.Respawn();

        SceneObject expected = road switch
        {
            Road.LeftTarget => j.LeftTarget,
            Road.RightTarget => j.RightTarget,
            _ => j.PieceTarget,
        };
        Assert.Same(expected, f.Stream.CurrentTarget);
        // No frame runs after Respawn, so the full quarter turn must be done when it returns, not
        // eased in.
        Assert.Equal(towardX, f.Runner.Forward.X, 3);
    }

    [Fact]
    public void ARunnerRevivedInAJunctionBeforeAnythingButAWallIsNotTurned()
    {
        Junction j = Build(PlayerTurnTrigger.Type.Left, true, tag: Tags.Hit);
        RoadFixture f = j.Road;
        RunUntilDead(f);
        // Taken after the death, so only a change made by the revival itself can fail the
        // comparison.
        SceneObject? before = f.Stream.CurrentTarget;

        f.Controls.Respawn();

        Assert.Equal(1f, f.Runner.Forward.Z, 3);
        Assert.False(f.Controls.isRotating);
        Assert.Same(before, f.Stream.CurrentTarget);
        Assert.DoesNotContain(f.Log.Entries, e => e.Message.Contains("no junction to turn at"));
    }
}

using Farlane.Engine;
using Farlane.Game.Obstacles;
using ObstacleKind = Farlane.Game.Obstacles.Obstacles;
using static Farlane.Game.Tests.Obstacles.SeedingTests;

namespace Farlane.Game.Tests.Obstacles;

/// <summary>Where and how a seeder's copies stand: separation shared across seeders, spot rotations, spawn-mesh directions, a scaled seeder.</summary>
public class SeederPlacementTests
{
    private static readonly Template Cone = ObstacleScene.Prop("cone");

    /// <summary>
    /// Seeders that share their separation keep the specific rules across pieces: a rule of the second
    /// seeder against kind 1 holds for the kind-1 copy the first seeder placed on the piece before.
    /// </summary>
    [Theory]
    [InlineData(1, 5f, false, false)] // the rule against kind 1 asks for 10
    [InlineData(1, 10f, true, false)]
    [InlineData(0, 5f, true, false)] // kind 0 is not covered: the default 2 applies
    [InlineData(0, 1.5f, false, false)]
    [InlineData(1, 5f, false, true)] // a position of the level maker's, with no kind, comes first on the list
    [InlineData(0, 5f, true, true)]
    public void SharedSeparationAppliesTheSpecificRulesToAnotherSeedersCopies(int firstKind, float gap, bool placed, bool levelMakerPoint)
    {
        // Weights (1, 1): 0.1 chooses kind 0, 0.9 kind 1; each spot then rolls 0, a win.
        var w = new ObstacleScene().Draws(firstKind == 0 ? 0.1f : 0.9f, 0f, 0.1f, 0f);
        ObstacleKind[] Kinds(bool rule)
        {
            ObstacleKind k0 = ObstacleScene.Kind(Cone, sepdist: 2f);
            if (rule)
            {
                k0.SpecificSeperation.Add(new Specific_Seperation { index = 1, sepDist = 10f });
            }

            return new[] { k0, ObstacleScene.Kind(Cone, sepdist: 2f) };
        }

        SceneObject first = w.Piece("first");
        SceneObject second = w.Piece("second", new Vec3(0f, 0f, gap));
        TrackObstacle a = w.PointSeeder(first, w.Spots(first, Vec3.Zero), t =>
        {
            t.staticSeperation = true;
            t.obstacles.AddRange(Kinds(rule: false));
        });
        TrackObstacle b = w.PointSeeder(second, w.Spots(second, Vec3.Zero), t =>
        {
            t.staticSeperation = true;
            t.obstacles.AddRange(Kinds(rule: true));
        });

        if (levelMakerPoint)
        {
            LevelMaker.SharedPositions(w.Runtime).Add(new Vec3(0f, 0f, -400f));
        }

        a.seedobstacle();
        b.seedobstacle();

        Assert.Equal(new[] { firstKind }, a.PlacedKinds);
        Assert.Equal(placed ? 1 : 0, ObstacleScene.Active(b.obstacles[0].poolTrack));
        Assert.Equal(placed ? new[] { firstKind, 0 } : new[] { firstKind }, LevelMaker.SharedKinds(w.Runtime));
        Assert.Equal(0, w.Random.FloatsLeft);
    }

    [Fact]
    public void ACopyOnASpawnPointTakesThePointsRotation()
    {
        var w = new ObstacleScene().Draws(0f, 0f, 0f, 0f);
        SceneObject piece = w.Piece(yaw: 30f);
        List<SceneObject> spots = w.Spots(piece, ObstacleScene.AlongZ(0, 10));
        spots[0].LocalRotation = Mathx.Euler(0f, 45f, 0f);
        spots[1].LocalRotation = Mathx.Euler(0f, -90f, 10f);
        TrackObstacle seeder = w.PointSeeder(piece, spots, t => t.obstacles.Add(ObstacleScene.Kind(Cone)));

        seeder.seedobstacle();

        List<SceneObject> copies = seeder.obstacles[0].poolTrack;
        for (int i = 0; i < 2; i++)
        {
            AssertNear(spots[i].Forward, copies[i].Forward);
            AssertNear(spots[i].Up, copies[i].Up);
        }
    }

    /// <summary>Each spawn-mesh spot starts from the seeder's own rotation: a turning procedure turns every copy once, never adding up.</summary>
    [Fact]
    public void EachSpawnMeshSpotStartsUnturnedSoATurnDoesNotAddUp()
    {
        var w = new ObstacleScene(strict: false);
        SceneObject piece = w.Piece(yaw: 20f);
        TrackObstacle seeder = w.MeshSeeder(piece, ObstacleScene.SpotMesh(3), t =>
        {
            t.FramesMod = 1;
            ObstacleKind kind = ObstacleScene.Kind(Cone, sepdist: 0f);
            kind.procedures.Add(new Procedures { id = 1, rot = new Vec3(0f, 90f, 0f) });
            t.obstacles.Add(kind);
        }, out _);
        w.Frames(1);

        seeder.seedobstacle();

        List<SceneObject> copies = seeder.obstacles[0].poolTrack;
        Assert.Equal(3, ObstacleScene.Active(copies));
        Assert.All(copies, c => AssertNear(piece.Right, c.Forward));
    }

    /// <summary>A spawn-mesh spot's second triangle gives its direction, through the mesh owner's rotation: "up along direction" stands the copy on it.</summary>
    [Fact]
    public void ASpawnMeshSpotsSecondTriangleGivesTheDirectionACopyStandsAlong()
    {
        // One spot: the first triangle centred at (0, 0, 4), the second at (1, 1, 1).
        var verts = new[]
        {
            new Vec3(-1f, 0f, 4f), new Vec3(1f, 0f, 4f), new Vec3(0f, 0f, 4f),
            new Vec3(3f, 0f, 0f), new Vec3(0f, 3f, 0f), new Vec3(0f, 0f, 3f),
        };
        var mesh = new Mesh("spot", verts, new Vec3[verts.Length], new[] { 0, 1, 2, 3, 4, 5 });
        var w = new ObstacleScene(strict: false);
        SceneObject piece = w.Piece(position: new Vec3(5f, 0f, 0f));
        TrackObstacle seeder = w.MeshSeeder(piece, mesh, t =>
        {
            t.FramesMod = 1;
            ObstacleKind kind = ObstacleScene.Kind(Cone);
            kind.procedures.Add(new Procedures { id = 0 });
            t.obstacles.Add(kind);
        }, out SceneObject gam);
        gam.LocalRotation = Mathx.Euler(0f, 90f, 0f);
        w.Frames(1);

        seeder.seedobstacle();

        SceneObject copy = seeder.obstacles[0].poolTrack[0];
        AssertNear(gam.TransformPoint(new Vec3(0f, 0f, 4f)), copy.Position);
        AssertNear(Vec3.Normalize(gam.TransformDirection(new Vec3(1f, 1f, 1f))), copy.Up);
    }

    /// <summary>A seeder object the scene left scaled is set back to scale 1 at its start, so offsets are in whole units.</summary>
    [Fact]
    public void AScaledSeederPlacesWithOffsetsInWholeUnits()
    {
        var w = new ObstacleScene().Draws(0f, 0f);
        SceneObject piece = w.Piece(position: new Vec3(10f, 0f, 0f));
        TrackObstacle seeder = w.PointSeeder(piece, w.Spots(piece, new Vec3(0f, 0f, 6f)), t =>
        {
            ObstacleKind kind = ObstacleScene.Kind(Cone);
            kind.procedures.Add(new Procedures { id = 2, add = new Vec3(1f, 0f, 0f) });
            t.obstacles.Add(kind);
        });
        seeder.Owner.LocalScale = new Vec3(3f, 3f, 3f);
        w.Frames(1);

        seeder.seedobstacle();

        Assert.Equal(Vec3.One, seeder.Owner.LocalScale);
        AssertNear(new Vec3(11f, 0f, 6f), seeder.obstacles[0].poolTrack[0].Position);
    }

    [Fact]
    public void AMissingSpawnPointIsSkippedAndSaidOnceAndTheOthersAreSeeded()
    {
        var w = new ObstacleScene(strict: false);
        SceneObject piece = w.Piece();
        List<SceneObject> spots = w.Spots(piece, ObstacleScene.AlongZ(0, 10, 20));
        TrackObstacle seeder = w.PointSeeder(piece, spots, t => t.obstacles.Add(ObstacleScene.Kind(Cone)));
        w.Scene.DestroyImmediate(spots[1]);

        seeder.seedobstacle();
        seeder.Recycle();
        seeder.seedobstacle();

        Assert.Equal(2, ObstacleScene.Active(seeder.obstacles[0].poolTrack));
        LogEntry e = Assert.Single(w.Log.Entries, x => x.Level == LogLevel.Error);
        Assert.Equal(("TrackObstacle 'seeder' on 'piece': spawn point 1 is missing; it is skipped", 1), (e.Message, e.Count));
    }
}

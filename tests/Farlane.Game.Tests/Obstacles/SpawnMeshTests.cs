/*
 * The tests cover TrackObstacle when its spots come from a mesh, six index entries to a spot,
 * instead of from scene objects. The call to seedobstacle runs the first pass itself, and later
 * frames run the rest until Seeding turns false. Counting builds a seeder that places nothing, so
 * the tests can read the number of offered spots from the random draws. The others check where
 * copies land, how the pool is filled, and what happens with a mesh or owner that cannot be used.
 */
using Farlane.Engine;
using Farlane.Game.Obstacles;
using ObstacleKind = Farlane.Game.Obstacles.Obstacles;

namespace Farlane.Game.Tests.Obstacles;

public class SpawnMeshTests
{
    private static readonly Template Cone = ObstacleScene.Prop("cone");

    /// <summary>A started spawn-mesh seeder that never places (mainprobab 0), so each offered spot costs two draws.</summary>
    private static TrackObstacle Counting(ObstacleScene w, int spots, int framesMod, int extraIndices = 0)
    {
        TrackObstacle seeder = w.MeshSeeder(w.Piece(), ObstacleScene.SpotMesh(spots, extraIndices), t =>
        {
            t.FramesMod = framesMod;
            t.mainprobab = 0f;
            t.obstacles.Add(ObstacleScene.Kind(Cone));
        }, out _);
        // The seeder starts in this frame without drawing, so a caller may count its draws from
        // here.
        w.Frames(1);
        return seeder;
    }

    /// <summary>
    /// The limit grows by entries / FramesMod per pass, and each pass begins again at spot 0. Six
    /// spots over three frames make 36 entries and limits of 12, 24 and 36, which offer 2, 4 and 6
    /// spots.
    /// </summary>
    [Theory]
    [InlineData(4, 2, new[] { 2, 4 })] // 24 entries: limit 12 offers spots 0-1, then 24 offers 0-3
    [InlineData(2, 2, new[] { 1, 2 })] // 12 entries: spot 0, then spots 0-1
    [InlineData(3, 1, new[] { 3 })]
    [InlineData(6, 3, new[] { 2, 4, 6 })]
    public void PassesGrowAndOfferEarlierSpotsAgain(int spots, int framesMod, int[] offeredPerPass)
    {
        var w = new ObstacleScene(strict: false);
        TrackObstacle seeder = Counting(w, spots, framesMod);

        var offered = new List<int>();
        int before = w.Random.FloatDraws;
        seeder.seedobstacle();
        offered.Add((w.Random.FloatDraws - before) / 2);
        // The cap ends the loop if the seeding does not, and the last assertion then fails instead
        // of the test hanging.
        for (int pass = 0; pass < 10 && seeder.Seeding; pass++)
        {
            before = w.Random.FloatDraws;
            w.Frames(1);
            int n = (w.Random.FloatDraws - before) / 2;
            // A frame without draws offered no spot and is not counted as a pass.
            if (n > 0)
            {
                offered.Add(n);
            }
        }

        Assert.Equal(offeredPerPass, offered);
        Assert.False(seeder.Seeding);
    }

    [Fact]
    public void SpotsAreMappedThroughTheMeshOwnersTransform()
    {
        var w = new ObstacleScene(strict: false);
        SceneObject piece = w.Piece(position: new Vec3(5, 0, 0), yaw: 90f);
        TrackObstacle seeder = w.MeshSeeder(piece, ObstacleScene.SpotMesh(2), t =>
        {
            t.FramesMod = 1;
            t.obstacles.Add(ObstacleScene.Kind(Cone));
        }, out SceneObject gam);
        // The owner is moved and scaled after the seeder was created, so the mapping has to use
        // the transform as it stands at seeding. The scale of 2 puts the second spot, at z 10 in
        // the mesh, 20 from the first.
        gam.LocalPosition = new Vec3(0, 1, 0);
        gam.LocalScale = new Vec3(2, 2, 2);

        seeder.seedobstacle();

        List<SceneObject> copies = seeder.obstacles[0].poolTrack;
        Assert.Equal(2, ObstacleScene.Active(copies));
        SeedingTests.AssertNear(gam.TransformPoint(new Vec3(0, 0, 0)), copies[0].Position);
        SeedingTests.AssertNear(gam.TransformPoint(new Vec3(0, 0, 10)), copies[1].Position);

        // Spawn-mesh spots are laid out without rotation relative to the seeder.
        SeedingTests.AssertNear(piece.Forward, copies[0].Forward);
    }

    /// <summary>
    /// Neither a frame nor seedobstacle runs here: creation alone must make PooledAmount inactive
    /// copies for each kind, as children of the seeder's owner.
    /// </summary>
    [Fact]
    public void OwnPoolIsFilledAtCreationWhenAMeshIsSet()
    {
        var w = new ObstacleScene(strict: false);
        TrackObstacle seeder = w.MeshSeeder(w.Piece(), ObstacleScene.SpotMesh(1), t =>
        {
            t.PooledAmount = 3;
            t.obstacles.Add(ObstacleScene.Kind(Cone));
            t.obstacles.Add(ObstacleScene.Kind(Cone));
        }, out _);

        foreach (ObstacleKind kind in seeder.obstacles)
        {
            Assert.Equal(3, kind.poolTrack.Count);
            Assert.All(kind.poolTrack, c => Assert.False(c.ActiveSelf));
            Assert.All(kind.poolTrack, c => Assert.Equal(seeder.Owner, c.Parent));
        }
    }

    /// <summary>
    /// Six entries over 10 frames give a step of 6 / 10 = 0 in whole numbers. A FramesMod of 0
    /// cannot divide at all, and -1 would make the step negative.
    /// </summary>
    [Theory]
    [InlineData(1, 10)] // 6 entries over 10 frames: a limit of 0 would never grow
    [InlineData(2, 0)]
    [InlineData(2, -1)]
    public void UnspreadableMeshEndsTheSeedingWithOneWarning(int spots, int framesMod)
    {
        var w = new ObstacleScene(strict: false);
        TrackObstacle seeder = Counting(w, spots, framesMod);

        seeder.seedobstacle();
        w.Frames(3);
        // A second attempt shows that the warning is not repeated.
        seeder.seedobstacle();
        w.Frames(1);

        Assert.False(seeder.Seeding);
        Assert.Equal(1, w.Warnings);
        Assert.Equal(0, w.Random.FloatDraws);
    }

    /// <summary>
    /// The limit covers all 15 entries in one pass, but the three left over make no draws: two
    /// spots at two draws each give 4, and the next frame adds none.
    /// </summary>
    [Fact]
    public void ARemainderShorterThanASpotHoldsNoSpot()
    {
        // 15 entries: two whole spots and half of a third.
        var w = new ObstacleScene(strict: false);
        TrackObstacle seeder = Counting(w, 2, 1, extraIndices: 3);

        seeder.seedobstacle();
        Assert.Equal(4, w.Random.FloatDraws);
        w.Frames(1);

        Assert.False(seeder.Seeding);
        Assert.Equal(4, w.Random.FloatDraws);
    }

    /// <summary>
    /// Having no mesh counts as nothing to do, not as an error, and even the weights and the
    /// scratch spot are left unprepared.
    /// </summary>
    [Fact]
    public void SeederWithoutMeshDoesNothing()
    {
        var w = new ObstacleScene(strict: false);
        SceneObject o = w.Scene.CreateObject("seeder", w.Piece());
        TrackObstacle seeder = o.AddComponent<TrackObstacle>(t => t.obstacles.Add(ObstacleScene.Kind(Cone)));

        seeder.seedobstacle();

        Assert.False(seeder.Seeding);
        Assert.False(seeder.WeightsReady);
        Assert.Null(seeder.ScratchSpot);
        Assert.Equal(0, w.Errors);
    }

    /// <summary>
    /// A mesh without an owner has no transform to map its spots through, so unlike a missing mesh
    /// it is reported.
    /// </summary>
    [Fact]
    public void MeshWithoutOwnerIsReportedAndPlacesNothing()
    {
        var w = new ObstacleScene(strict: false);
        SceneObject o = w.Scene.CreateObject("seeder", w.Piece());
        TrackObstacle seeder = o.AddComponent<TrackObstacle>(t =>
        {
            t.mesh = ObstacleScene.SpotMesh(2);
            t.obstacles.Add(ObstacleScene.Kind(Cone));
        });

        seeder.seedobstacle();

        Assert.Equal(1, w.Errors);
        Assert.Empty(seeder.obstacles[0].poolTrack);
    }
}

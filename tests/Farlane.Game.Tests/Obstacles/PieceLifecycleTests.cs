/*
 * Follows one pooled piece through two full uses and checks that nothing placed in the first
 * remains in the second. PieceTemplate builds a piece with a coin seeder that owns its copies and
 * a populator whose design seeder borrows from a shared pool. The test instantiates it, then adds
 * the pool manager and the level maker, and lays, recycles and lays it again. Own copies stay
 * listed with their seeder between uses, while borrowed ones go back to the pool.
 */
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Obstacles;

namespace Farlane.Game.Tests.Obstacles;

/// <summary>A piece template copied, laid, recycled and laid again the way the track stream and the piece drive it.</summary>
public class PieceLifecycleTests
{
    private static readonly Template Cone = ObstacleScene.Prop("cone");

    private sealed class Piece
    {
        public SceneObject Root = null!;
        public List<TrackObstacle> Seeders = new();
        public List<LevelPopulator> Populators = new();

        /// <summary>
        /// The piece is moved and switched on before anything is seeded, because copies are placed
        /// relative to where it stands and count as in use only while their parents are active.
        /// </summary>
        public void Lay(Vec3 at)
        {
            Root.Position = at;
            Root.SetActive(true);
            Seeders.ForEach(s => s.seedobstacle());
            Populators.ForEach(p => p.PopulateObstacles());
        }

        /// <summary>
        /// Recycles and switches the piece off; new copies come only with the next Lay. The seeders
        /// give back their copies before the root goes inactive.
        /// </summary>
        public void Reseed()
        {
            Seeders.ForEach(s => s.Recycle());
            Populators.ForEach(p => p.RecyleObstacles());
            Root.SetActive(false);
        }
    }

    /// <summary>
    /// The dictionary is filled each time the template runs, so a test can get from an instantiated
    /// root to the seeders and populators of that very copy.
    /// </summary>
    private static Template PieceTemplate(Dictionary<SceneObject, Piece> made) => new("piece", s =>
    {
        var piece = new Piece { Root = s.CreateObject("piece") };
        SceneObject spotsRoot = s.CreateObject("spots", piece.Root);
        var spots = new List<SceneObject>();
        // The spots lie at z 0, 5, 10 and 15, farther apart than the coin separation of 1, so all
        // four receive a copy.
        for (int i = 0; i < 4; i++)
        {
            SceneObject spot = s.CreateObject("spot", spotsRoot);
            spot.LocalPosition = new Vec3(0, 0, 5f * i);
            spots.Add(spot);
        }

        piece.Seeders.Add(s.CreateObject("coins", piece.Root).AddComponent<TrackObstacle>(t =>
        {
            t.useCustomPoints = true;
            t.mainprobab = 1f;
            t.staticSeperation = true;
            t.points.AddRange(spots);
            t.obstacles.Add(ObstacleScene.Kind(Cone, sepdist: 1f));
        }));

        SceneObject patterned = s.CreateObject("patterned", piece.Root);
        var grid = patterned.AddComponent<PointSets>();
        // The lane markers stand at x -2, 0 and 2, and numpoints below gives each lane three
        // points, which makes a grid of three rows.
        for (int c = 0; c < 3; c++)
        {
            SceneObject marker = s.CreateObject($"lane{c}", patterned);
            marker.LocalPosition = new Vec3(2f * (c - 1), 0f, 30f);
            grid.points.Add(new Points { firstPoint = marker, sepDist = 3f });
        }

        grid.numpoints = 3;
        grid.UpdatePoints();
        piece.Populators.Add(patterned.AddComponent<LevelPopulator>(p =>
        {
            p.pointset = grid;
            p.LevelDesign = s.CreateObject("design", patterned).AddComponent<TrackObstacle>(t =>
            {
                t.useCustomPoints = true;
                t.mainprobab = 1f;
                // Borrows from entry 0 of the pool manager, so the kind carries no template of its
                // own.
                t.useother = true;
                t.obstacles.Add(ObstacleScene.Kind(otherID: 0));
            });
        }));
        made[piece.Root] = piece;
        return piece.Root;
    });

    [Fact]
    public void PooledPieceStartsEveryUseFromAnEmptyPiece()
    {
        var w = new ObstacleScene(strict: false);
        w.Random.Ints(1, 1, 1, 1, 1, 1);
        var made = new Dictionary<SceneObject, Piece>();
        Template template = PieceTemplate(made);

        // The stream's pools are made before the level maker's first frame.
        SceneObject copy = w.Scene.Instantiate(template);
        copy.SetActive(false);
        // Two copies are made ahead but the pattern row needs three, so the shared pool has to
        // grow by one during the first laying.
        var entry = new poolObstacle { obstacle = Cone, pooledAmount = 2f };
        w.PoolManager(entry);
        SceneObject levels = w.Scene.CreateObject("levels");
        levels.Tag = Tags.LevelMaker;
        LevelMaker maker = levels.AddComponent<LevelMaker>(m =>
        {
            var set = new PatternSet();
            set.Patterns.Add(new pattern { Data = { true, true, true } });
            var level = new Levels();
            level.Patternset.Add(set);
            m.level.Add(level);
        });
        w.Frames(1);
        Piece piece = made[copy];
        TrackObstacle coins = piece.Seeders[0];
        TrackObstacle design = piece.Populators[0].LevelDesign!;

        piece.Lay(new Vec3(0, 0, 200));
        w.Frames(1);

        Assert.Equal(4, ObstacleScene.Active(coins.obstacles[0].poolTrack));
        // One row of three lanes gives three copies. The other two rows of the grid are this
        // pattern's empty follow-up rows.
        Assert.Equal(3, design.obstacles[0].poolTrack.Count);
        Assert.Equal(3, entry.pools.Count);
        // Only the four coins are recorded here, since the design seeder does not use the shared
        // separation list.
        Assert.Equal(4, maker.previouspoint.Count);
        // The second spot has local z 5 and the piece stands at 200.
        SeedingTests.AssertNear(new Vec3(0, 0, 205), coins.obstacles[0].poolTrack[1].Position);

        piece.Reseed();
        Assert.Equal(0, ObstacleScene.Active(entry.pools));
        // Borrowed copies leave the seeder's list on recycling, unlike the coins, whose list still
        // holds the same number after the next laying.
        Assert.Empty(design.obstacles[0].poolTrack);

        piece.Lay(new Vec3(0, 0, 400));
        w.Frames(1);

        Assert.Equal(4, coins.obstacles[0].poolTrack.Count);
        Assert.Equal(4, ObstacleScene.Active(coins.obstacles[0].poolTrack));
        // The count is still three, so the second laying reused the returned copies instead of
        // making more.
        Assert.Equal(3, entry.pools.Count);
        Assert.Equal(3, ObstacleScene.Active(entry.pools));
        // Recycling does not remove shared positions, so the four new ones join the four old. The
        // old ones end at z 215, too far from 400 to block a coin.
        Assert.Equal(8, maker.previouspoint.Count);
        Assert.Equal(0, w.Errors);
    }
}

/*
 * Measures that seeding, populating and recycling a piece allocate no memory once its pools have
 * grown. The scene combines two ordinary seeders, one with its own copies and one with shared
 * ones, and a populator with two more, all drawing from a seeded random source. Many warm-up
 * rounds come first, because a pool or list that grows for the first time does allocate. Then 50
 * rounds are measured and must total zero bytes.
 */
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Obstacles;
using Farlane.Testing;
using ObstacleKind = Farlane.Game.Obstacles.Obstacles;

namespace Farlane.Game.Tests.Obstacles;

public class PlacementAllocationTests
{
    [Fact]
    public void SeedingPopulatingAndRecyclingAPieceAllocateNothingOnceThePoolsAreWarm()
    {
        // A seeded source varies the choices from round to round yet repeats them from run to run,
        // so the measurement covers many layouts and stays reproducible.
        var w = new ObstacleScene(random: new SeededRandom(7));
        Template cone = new("cone", s =>
        {
            SceneObject o = s.CreateObject("cone");
            o.AddComponent(new MeshRenderer { Mesh = ObstacleScene.SpotMesh(1) });
            return o;
        });
        w.PoolManager(new poolObstacle { obstacle = cone, pooledAmount = 4f });

        SceneObject levels = w.Scene.CreateObject("levels");
        levels.Tag = Tags.LevelMaker;
        levels.AddComponent<LevelMaker>(m =>
        {
            var set = new PatternSet();
            set.Patterns.Add(new pattern { Data = new List<bool> { true, false, true }, ObstacleData = { new boolList { Data = new List<bool> { false, true, false } } } });
            set.Patterns.Add(new pattern { Data = new List<bool> { false, true, false } });
            var level = new Levels();
            level.Patternset.Add(set);
            m.level.Add(level);
        });

        SceneObject piece = w.Piece();
        var spots = new List<Vec3>();
        // The twelve spots cycle through x -2, 0 and 2 while z rises by 4 each time, up to 44.
        for (int i = 0; i < 12; i++)
        {
            spots.Add(new Vec3(2f * (i % 3 - 1), 0f, 4f * i));
        }

        // Two kinds with weights 1 and 2, random rotation and position ranges, an axis setting and
        // a specific separation bring several placement paths into the measurement.
        TrackObstacle own = w.PointSeeder(piece, w.Spots(piece, spots.ToArray()), t =>
        {
            t.mainprobab = 0.7f;
            ObstacleKind a = ObstacleScene.Kind(cone, sepdist: 3f);
            a.procedures.Add(new Procedures { id = 3, RandomRotmax = new Vec3(0, 90, 0) });
            a.procedures.Add(new Procedures { id = 4, RandomPosmin = new Vec3(-0.5f, 0, -0.5f), RandomPosmax = new Vec3(0.5f, 0, 0.5f) });
            ObstacleKind b = ObstacleScene.Kind(cone, probability: 2f);
            b.trans = TrackObstacle.transenum.X;
            b.SpecificSeperation.Add(new Specific_Seperation { index = 0, sepDist = 5f });
            t.obstacles.Add(a);
            t.obstacles.Add(b);
        });
        // Covers the other way of getting copies, from the pool manager, together with the shared
        // separation list.
        TrackObstacle shared = w.PointSeeder(piece, w.Spots(piece, spots.ToArray()), t =>
        {
            t.useother = true;
            t.staticSeperation = true;
            t.obstacles.Add(ObstacleScene.Kind(otherID: 0));
        });
        PointSets grid = PointSetsTests.Grid(w.Scene, piece, 10, 3f, 3f, 3f);
        LevelPopulator populator = piece.AddComponent<LevelPopulator>(p =>
        {
            p.pointset = grid;
            p.LevelDesign = w.PointSeeder(piece, new List<SceneObject>(), t => t.obstacles.Add(ObstacleScene.Kind(cone)));
            p.Obstacles = w.PointSeeder(piece, new List<SceneObject>(), t => t.obstacles.Add(ObstacleScene.Kind(cone)));
        });
        w.Frames(1);

        // The frame between laying and recycling lets the level maker trim the shared position
        // list, so it does not grow through the warm-up.
        void LayAndRecycle()
        {
            own.seedobstacle();
            shared.seedobstacle();
            populator.PopulateObstacles();
            w.Frames(1);
            own.Recycle();
            shared.Recycle();
            populator.RecyleObstacles();
        }

        // Warm-up: every pool reaches the most copies any seeding of this piece asks for.
        for (int i = 0; i < 200; i++)
        {
            LayAndRecycle();
        }

        // The measured body leaves out the frame, so that allocations made by the rest of the
        // scene do not count towards placement.
        Allocations.Measured seedings = Allocations.Of(50, () =>
        {
            own.seedobstacle();
            shared.seedobstacle();
            populator.PopulateObstacles();
            own.Recycle();
            shared.Recycle();
            populator.RecyleObstacles();
        });

        Assert.Equal(0, w.Errors);
        // Guards against an empty success: a seeder that never placed anything would allocate
        // nothing either.
        Assert.NotEmpty(own.obstacles[0].poolTrack);
        // Confirms that all 50 rounds entered the measurement before the byte total is trusted.
        Assert.Equal(50, seedings.Counted);
        Assert.True(seedings.Bytes == 0, seedings.ToString());
    }
}

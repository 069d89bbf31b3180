/*
 * Measures what laying and recycling obstacles costs once the pools have filled. Run builds a
 * headless scene with a pool manager, a level maker and one piece that carries two TrackObstacle
 * components and a LevelPopulator. Its local function Lay seeds all three and then recycles them,
 * so a single piece stands in for a stream of them. After one frame and 500 unmeasured rounds, Lay
 * is repeated under a stopwatch and a byte counter, and CopyCount, read before and after, tells
 * whether the pools were still growing.
 */
using System.Diagnostics;
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Obstacles;
using ObstacleKind = Farlane.Game.Obstacles.Obstacles;

namespace Farlane.Bench;

/// <summary>
/// Seeds, populates and recycles one track piece over and over with warm pools, and reports the time
/// and the managed memory each piece costs (the memory should be 0).
/// </summary>
public static class ObstaclePlacementBench
{
    public static void Run(int pieces)
    {
        // The fixed seed keeps the random draws comparable from one run of the benchmark to the
        // next.
        var rt = new Runtime(new RuntimeOptions { Seed = 11 });
        Scene s = rt.NewEmptyScene("bench");
        var host = new HeadlessHost(rt);

        Mesh box = MeshGen.Box(Vec3.One);
        var cone = new Template("cone", sc =>
        {
            SceneObject o = sc.CreateObject("cone");
            o.AddComponent(new MeshRenderer { Mesh = box });
            o.AddComponent(new BoxCollider { Size = Vec3.One, IsTrigger = true });
            return o;
        });

        SceneObject pools = s.CreateObject("pools");
        pools.Tag = Tags.PoolManager;
        pools.AddComponent<PropPoolManager>(p => p.pObstacle.Add(new poolObstacle { obstacle = cone, pooledAmount = 20f }));

        SceneObject levels = s.CreateObject("levels");
        levels.Tag = Tags.LevelMaker;
        levels.AddComponent<LevelMaker>(m =>
        {
            // In both patterns ObstacleData is the inverse of Data, and each row has three
            // entries, as many as the lane markers given to the grid below.
            var set = new PatternSet();
            set.Patterns.Add(new pattern { Data = { true, false, true }, ObstacleData = { new boolList { Data = { false, true, false } } } });
            set.Patterns.Add(new pattern { Data = { false, true, false }, ObstacleData = { new boolList { Data = { true, false, true } } } });
            var level = new Levels();
            level.Patternset.Add(set);
            m.level.Add(level);
        });

        SceneObject piece = s.CreateObject("piece");
        var spots = new List<SceneObject?>();
        // Three columns, each spot 2.5 further along: i = 4 gives x = 2 * (1 - 1) = 0 and z = 10,
        // and the last, i = 39, lies at z = 97.5.
        for (int i = 0; i < 40; i++)
        {
            SceneObject spot = s.CreateObject("spot", piece);
            spot.LocalPosition = new Vec3(2f * (i % 3 - 1), 0f, 2.5f * i);
            spots.Add(spot);
        }

        TrackObstacle own = piece.AddComponent<TrackObstacle>(t =>
        {
            t.useCustomPoints = true;
            t.mainprobab = 0.6f;
            t.points.AddRange(spots);
            var a = new ObstacleKind { obstacle = cone, sepdist = 3f };
            a.procedures.Add(new Procedures { id = 3, RandomRotmax = new Vec3(0, 90, 0) });
            a.procedures.Add(new Procedures { id = 4, RandomPosmin = new Vec3(-0.5f, 0, -0.5f), RandomPosmax = new Vec3(0.5f, 0, 0.5f) });
            var b = new ObstacleKind { obstacle = cone, probability = 2f, trans = TrackObstacle.transenum.X };
            b.SpecificSeperation.Add(new Specific_Seperation { index = 0, sepDist = 5f });
            t.obstacles.Add(a);
            t.obstacles.Add(b);
        });
        // Works over the same 40 spot objects as the first component, but its single obstacle
        // entry names no template; CopyCount reads its copies from the pool manager's list.
        TrackObstacle shared = piece.AddComponent<TrackObstacle>(t =>
        {
            t.useCustomPoints = true;
            t.useother = true;
            t.staticSeperation = true;
            t.points.AddRange(spots);
            t.obstacles.Add(new ObstacleKind());
        });

        var grid = piece.AddComponent<PointSets>();
        for (int c = 0; c < 3; c++)
        {
            SceneObject marker = s.CreateObject($"lane{c}", piece);
            marker.LocalPosition = new Vec3(2f * (c - 1), 0f, 0f);
            grid.points.Add(new Points { firstPoint = marker, sepDist = 3f });
        }

        // The lanes and the point count are set before UpdatePoints is called, and the populator
        // receives the grid only after that.
        grid.numpoints = 30;
        grid.UpdatePoints();
        LevelPopulator populator = piece.AddComponent<LevelPopulator>(p =>
        {
            p.pointset = grid;
            p.LevelDesign = s.CreateObject("design", piece).AddComponent<TrackObstacle>(t =>
            {
                t.useCustomPoints = true;
                t.obstacles.Add(new ObstacleKind { obstacle = cone });
            });
            p.Obstacles = s.CreateObject("obstacles", piece).AddComponent<TrackObstacle>(t =>
            {
                t.useCustomPoints = true;
                t.obstacles.Add(new ObstacleKind { obstacle = cone });
            });
        });
        host.Run(1);

        // Everything seeded is recycled before returning, so the next round can reuse the copies;
        // leaving one Recycle out would make the pools grow and spoil the byte figure.
        void Lay()
        {
            own.seedobstacle();
            shared.seedobstacle();
            populator.PopulateObstacles();
            own.Recycle();
            shared.Recycle();
            populator.RecyleObstacles();
        }

        // A frame follows each warm-up round, but none runs in the measured loop, so the result
        // holds the laying and recycling alone.
        for (int i = 0; i < 500; i++)
        {
            Lay();
            host.Run(1);
        }

        int copiesBefore = CopyCount(own, shared, populator);
        // This counter sees the current thread only. The window also takes in the one Stopwatch
        // object, a fixed cost spread over the pieces.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < pieces; i++)
        {
            Lay();
        }

        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Anything above zero means new copies were made while measuring, so the bytes per piece
        // include pool growth.
        int grown = CopyCount(own, shared, populator) - copiesBefore;
        // Bytes are divided as a double, so 1,000 bytes over 4,000 pieces shows as 0.3 and not 0;
        // pieces must be positive for the averages to mean anything.
        Console.WriteLine($"obstacles: {pieces} pieces laid and recycled, {watch.Elapsed.TotalMicroseconds / pieces:F1} us and {(double)bytes / pieces:F1} bytes per piece, {grown} copies added to the pools while measuring, {rt.Log.ErrorCount} errors");
    }

    private static int CopyCount(TrackObstacle own, TrackObstacle shared, LevelPopulator populator)
    {
        // Run never assigns poolManager itself, so this is called only after the warm-up. The
        // fixed index 0 relies on the single entry Run adds to the manager and to each of the
        // populator's two components.
        int n = shared.poolManager!.pObstacle[0].pools.Count;
        foreach (ObstacleKind k in own.obstacles)
        {
            n += k.poolTrack.Count;
        }

        return n + populator.LevelDesign!.obstacles[0].poolTrack.Count + populator.Obstacles!.obstacles[0].poolTrack.Count;
    }
}

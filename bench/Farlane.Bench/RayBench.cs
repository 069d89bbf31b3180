using System.Diagnostics;
using Farlane.Engine;

namespace Farlane.Bench;

/// <summary>
/// Ray cast cost against 1,000 and 10,000 colliders, as the road grows (the same density over a road ten
/// times longer) and as it gets denser (ten times the colliders on the same 400 units). The four layouts
/// are measured in turn over several rounds and each keeps its best round, so that other work on the
/// machine weighs on none of them more than on the others.
/// </summary>
public static class RayBench
{
    private const int Rounds = 5;
    private const float DenseRoadLength = 400f;

    public static void Run(int rays)
    {
        Console.WriteLine($"ray casts ({rays} rays a round, best of {Rounds} rounds; forward probes of 5 to 50 units and downward probes)");
        var layouts = new[]
        {
            new Layout("longer road", 1000, 1000 * 0.4f),
            new Layout("denser road", 1000, DenseRoadLength),
            new Layout("longer road", 10_000, 10_000 * 0.4f),
            new Layout("denser road", 10_000, DenseRoadLength),
        };

        for (int round = 0; round < Rounds; round++)
        {
            foreach (Layout l in layouts)
            {
                l.Measure(rays);
            }
        }

        Console.WriteLine("  layout          colliders   ns per ray   tested per ray   cells per ray   cell size (refilings)   hits");
        foreach (Layout l in layouts)
        {
            PhysicsWorld p = l.Runtime.Physics;
            Console.WriteLine($"  {l.Name,-15} {l.Count,9}   {l.BestNs,10:F0}   {l.Tested,14:F1}   {l.Cells,13:F1}   {p.CellSize,9:F0} ({p.GridRefilings})          {l.HitShare:P0}");
        }

        Console.WriteLine($"  10x the colliders costs {layouts[2].BestNs / layouts[0].BestNs:F2}x per ray on a longer road, {layouts[3].BestNs / layouts[1].BestNs:F2}x on a denser one (target at most 2x; testing every collider would cost 10x)");
    }

    /// <summary>One layout of colliders along a road with its rays, made up front so that only the casts are timed.</summary>
    private sealed class Layout
    {
        private const int RayCount = 4096;
        private readonly Vec3[] _origins = new Vec3[RayCount];
        private readonly Vec3[] _dirs = new Vec3[RayCount];
        private readonly float[] _lengths = new float[RayCount];

        public Layout(string name, int count, float roadLength)
        {
            Name = name;
            Count = count;
            Runtime = new Runtime(new RuntimeOptions { Seed = 1 });
            Scene scene = Runtime.NewEmptyScene();
            var rng = new SeededRandom(9);
            for (int i = 0; i < count; i++)
            {
                SceneObject o = scene.CreateObject("c");
                o.Position = new Vec3(rng.Range(-8f, 8f), rng.Range(0f, 3f), rng.Range(0f, roadLength));
                o.LocalRotation = Mathx.Euler(0, i % 5 == 0 ? rng.Range(0f, 90f) : 0f, 0);
                o.Layer = i % 7 == 0 ? LayerSet.IgnoreRaycastLayer : 0;
                o.AddComponent(new BoxCollider { Size = new Vec3(rng.Range(0.5f, 3f), rng.Range(0.5f, 2f), rng.Range(0.5f, 4f)), IsTrigger = i % 7 == 0 });
            }

            for (int i = 0; i < RayCount; i++)
            {
                _origins[i] = new Vec3(rng.Range(-2f, 2f), rng.Range(0.2f, 2f), rng.Range(0f, roadLength));
                bool down = i % 4 == 0;
                _dirs[i] = down ? -Vec3.UnitY : Vec3.Normalize(new Vec3(rng.Range(-0.1f, 0.1f), 0f, 1f));
                _lengths[i] = down ? 10f : rng.Range(5f, 50f);
            }

            // Warm: the code optimised and the colliders' bounds refreshed before anything is timed.
            for (int i = 0; i < 20_000; i++)
            {
                int j = i & (RayCount - 1);
                Runtime.Physics.Raycast(_origins[j], _dirs[j], out _, _lengths[j]);
            }
        }

        public string Name { get; }

        public int Count { get; }

        public Runtime Runtime { get; }

        public double BestNs { get; private set; } = double.MaxValue;

        public double Tested { get; private set; }

        public double Cells { get; private set; }

        public double HitShare { get; private set; }

        public void Measure(int rays)
        {
            PhysicsWorld physics = Runtime.Physics;
            int hits = 0;
            long tested = 0;
            long cells = 0;
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < rays; i++)
            {
                int j = i & (RayCount - 1);
                if (physics.Raycast(_origins[j], _dirs[j], out _, _lengths[j]))
                {
                    hits++;
                }

                tested += physics.LastCandidates;
                cells += physics.LastCells;
            }

            long t1 = Stopwatch.GetTimestamp();
            BestNs = Math.Min(BestNs, (t1 - t0) * 1e9 / Stopwatch.Frequency / rays);
            Tested = tested / (double)rays;
            Cells = cells / (double)rays;
            HitShare = hits / (double)rays;
        }
    }
}

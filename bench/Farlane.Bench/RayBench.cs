using System.Diagnostics;
using Farlane.Engine;

namespace Farlane.Bench;

/// <summary>Ray cast cost against 1,000 and 10,000 colliders, as the road grows and as it gets denser.</summary>
public static class RayBench
{
    public static void Run(int rays)
    {
        Console.WriteLine($"ray casts ({rays} rays each; forward probes of 5 to 50 units and downward probes)");
        Console.WriteLine("  layout          colliders   ns per ray   colliders tested per ray");
        Measure("(warm-up)", 1000, 400f, rays, print: false);
        double[] road = new double[2];
        double[] dense = new double[2];
        int k = 0;
        foreach (int n in new[] { 1000, 10_000 })
        {
            road[k] = Measure("longer road", n, roadLength: n * 0.4f, rays);
            dense[k] = Measure("denser road", n, roadLength: 400f, rays);
            k++;
        }

        Console.WriteLine($"  10x the colliders costs {road[1] / road[0]:F2}x per ray on a longer road, {dense[1] / dense[0]:F2}x on a denser one (testing every collider would cost 10x)");
    }

    private static double Measure(string layout, int count, float roadLength, int rays, bool print = true)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        Scene scene = rt.NewEmptyScene();
        var rng = new SeededRandom(9);
        for (int i = 0; i < count; i++)
        {
            SceneObject o = scene.CreateObject("c");
            o.Position = new Vec3(rng.Range(-8f, 8f), rng.Range(0f, 3f), rng.Range(0f, roadLength));
            o.LocalRotation = Mathx.Euler(0, i % 5 == 0 ? rng.Range(0f, 90f) : 0f, 0);
            o.Layer = i % 7 == 0 ? LayerSet.IgnoreRaycastLayer : 0;
            o.AddComponent(new BoxCollider { Size = new Vec3(rng.Range(0.5f, 3f), rng.Range(0.5f, 2f), rng.Range(0.5f, 4f)), IsTrigger = i % 7 == 0 });
        }

        // Rays are made up front so that only the casts are timed.
        var origins = new Vec3[4096];
        var dirs = new Vec3[origins.Length];
        var lengths = new float[origins.Length];
        for (int i = 0; i < origins.Length; i++)
        {
            origins[i] = new Vec3(rng.Range(-2f, 2f), rng.Range(0.2f, 2f), rng.Range(0f, roadLength));
            bool down = i % 4 == 0;
            dirs[i] = down ? -Vec3.UnitY : Vec3.Normalize(new Vec3(rng.Range(-0.1f, 0.1f), 0f, 1f));
            lengths[i] = down ? 10f : rng.Range(5f, 50f);
        }

        PhysicsWorld physics = rt.Physics;
        int hits = 0;
        long candidates = 0;
        for (int i = 0; i < 20_000; i++)
        {
            int j = i & (origins.Length - 1);
            physics.Raycast(origins[j], dirs[j], out _, lengths[j]);
        }

        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < rays; i++)
        {
            int j = i & (origins.Length - 1);
            if (physics.Raycast(origins[j], dirs[j], out _, lengths[j]))
            {
                hits++;
            }

            candidates += physics.LastCandidates;
        }

        long t1 = Stopwatch.GetTimestamp();
        double ns = (t1 - t0) * 1e9 / Stopwatch.Frequency / rays;
        if (print)
        {
            Console.WriteLine($"  {layout,-15} {count,9}   {ns,10:F0}   {candidates / (double)rays,8:F1}   ({hits * 100 / rays}% hit)");
        }

        return ns;
    }
}

using Farlane.Engine;

namespace Farlane.Bench;

/// <summary>The figures of a scene's pools: every copy the road, its obstacles and pickups are laid from.</summary>
public static class PoolFigures
{
    /// <summary>The pools' totals since the scene started, then each pool that had to grow, by name.</summary>
    public static void Print(Scene scene)
    {
        IReadOnlyList<CopyPool> pools = scene.Pools;
        int made = 0, taken = 0, returned = 0, inUse = 0, peak = 0, misses = 0;
        foreach (CopyPool pool in pools)
        {
            PoolCounts c = pool.Counts;
            made += c.Made;
            taken += c.Taken;
            returned += c.Returned;
            inUse += c.InUse;
            peak += c.Peak;
            misses += c.Misses;
        }

        int scanning = pools.Count(p => p.ScansItsCopies);
        string scans = scanning == 0 ? "" : $"; {scanning} of them scan their copies one by one, a copy being kept by two pools";
        Console.WriteLine($"  pools         {pools.Count} pools since the scene started: {made} copies made, {taken} taken, {returned} returned, {inUse} in use (peaks add up to {peak}), {misses} misses (each grew a pool by one){scans}");
        var grown = pools.Select(p => (p.Name, Counts: p.Counts)).Where(p => p.Counts.Misses > 0).GroupBy(p => p.Name ?? "?")
            .Select(g => (Name: g.Key, Pools: g.Count(), Misses: g.Sum(p => p.Counts.Misses), Made: g.Sum(p => p.Counts.Made), Peak: g.Max(p => p.Counts.Peak)))
            .OrderByDescending(g => g.Misses).ThenBy(g => g.Name, StringComparer.Ordinal);
        foreach ((string name, int count, int missed, int copies, int most) in grown)
        {
            Console.WriteLine($"    {name,-24} {missed,4} misses over {count} pool(s), {copies} copies, peak {most} in one");
        }
    }
}

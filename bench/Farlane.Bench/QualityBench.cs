/*
 * Runs the soak or the fuzz, prints its figures and turns the outcome into the exit code that
 * Program returns: 0 for a pass, 1 for a failure. The soak must also keep its heap growth within a
 * limit, while one failing seed is enough to fail the fuzz.
 */
using System.Diagnostics;
using Farlane.Bench.Quality;

namespace Farlane.Bench;

/// <summary>The long forms of the suite's soak and fuzz tests, with the same code and the figures printed.</summary>
public static class QualityBench
{
    /// <summary>Largest growth of the managed heap from after the first minute to the end.</summary>
    private const double HeapGrowthLimit = 0.10;

    public static int Soak(int minutes, int seed)
    {
        Console.WriteLine($"soak: {minutes} min of game time at 60 fps, seed {seed}");
        var wall = Stopwatch.StartNew();
        SoakReport r = Quality.Soak.Run(minutes, seed, Console.WriteLine);
        Console.WriteLine(r);
        // A soak that fails within its first minute leaves no baseline, so growth counts as 0 and
        // Failures decides. Going from 40 MB to 43 MB gives 0.075, within the limit.
        double growth = r.HeapAfterFirstMinute > 0 ? (r.HeapAtEnd - r.HeapAfterFirstMinute) / (double)r.HeapAfterFirstMinute : 0;
        bool heapOk = growth <= HeapGrowthLimit;
        Console.WriteLine($"managed heap growth after the first minute: {growth:P1} (limit {HeapGrowthLimit:P0}): {(heapOk ? "ok" : "TOO MUCH")}");
        Console.WriteLine($"wall time {wall.Elapsed.TotalSeconds:F1} s");
        return r.Failures.Count == 0 && heapOk ? 0 : 1;
    }

    public static int Fuzz(int seeds, int frames)
    {
        Console.WriteLine($"fuzz: {seeds} seeds x {frames} frames, in parallel on {Environment.ProcessorCount} threads");
        var wall = Stopwatch.StartNew();
        List<string> failures = Quality.Fuzz.Run(seeds, frames, out int states);
        foreach (string f in failures)
        {
            Console.WriteLine(f);
        }

        Console.WriteLine($"run states seen: {string.Join(", ", Enum.GetValues<Farlane.Game.Runner.PlayerControls.GameState>().Where(s => (states & (1 << (int)s)) != 0))}");
        // A seed adds one message at most, so the difference is the number of seeds that passed.
        Console.WriteLine($"{seeds - failures.Count} of {seeds} seeds passed in {wall.Elapsed.TotalSeconds:F1} s");
        return failures.Count == 0 ? 0 : 1;
    }
}

/*
 * Holds the counters and peaks that Soak.Run updates as it plays, which QualityBench then prints
 * through ToString and judges by Failures and the two heap figures.
 */
namespace Farlane.Bench.Quality;

/// <summary>What a soak did and saw.</summary>
public sealed class SoakReport
{
    public int Seed { get; init; }

    public int Frames { get; set; }

    public List<string> Failures { get; } = new();

    public int SceneLoads { get; set; }

    public int Runs { get; set; }

    public int Deaths { get; set; }

    public int Revivals { get; set; }

    public int Purchases { get; set; }

    /// <summary>
    /// Counts resumes, on the step from Pause to Playing, so a pause that ends at the main menu is
    /// not in it.
    /// </summary>
    public int Pauses { get; set; }

    public int MenuVisits { get; set; }

    public int LeftThroughPause { get; set; }

    public int Warnings { get; set; }

    /// <summary>Largest count of scene objects and components in the first minute, and after it.</summary>
    public int SizeFirstMinute { get; set; }

    public int SizeAfter { get; set; }

    /// <summary>
    /// Stays 0 when the soak stops before completing frame 3600, so check it before dividing by it.
    /// </summary>
    public long HeapAfterFirstMinute { get; set; }

    public long HeapAtEnd { get; set; }

    public override string ToString() =>
        $"{Frames} frames ({Frames / (double)Soak.FramesPerMinute:F1} min), seed {Seed}: {Runs} runs, {Deaths} deaths, {Revivals} revivals, " +
        $"{Purchases} purchases, {Pauses} pauses resumed, {MenuVisits} menu visits ({LeftThroughPause} through the pause menu), {SceneLoads} scene loads, {Warnings} warnings; " +
        $"scene size first minute {SizeFirstMinute}, after {SizeAfter}; heap after the first minute {HeapAfterFirstMinute / 1024} KB, at the end {HeapAtEnd / 1024} KB; " +
        (Failures.Count == 0 ? "no failures" : "FAILED: " + string.Join("; ", Failures));
}

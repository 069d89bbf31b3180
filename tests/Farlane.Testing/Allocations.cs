namespace Farlane.Testing;

/// <summary>
/// The bytes a piece of work allocates on the test's own thread, step by step, counting only the steps it means:
/// a step in which the runtime compiled code on this thread (a method reached late, or a loop moved to faster code,
/// which on a busy machine comes whenever the compiler's background work lets it) allocates for the compiler, not
/// for the game, and is run again instead of counted. Other threads' work (other tests, the runtime's own
/// background threads) is never counted, as only this thread's allocations are read.
/// </summary>
public static class Allocations
{
    /// <summary>How many times a step may be run in all, as a multiple of the steps to be counted.</summary>
    private const int MostTriesPerStep = 4;

    /// <summary>
    /// Runs <paramref name="step"/> until <paramref name="steps"/> runs of it compiled nothing on this thread (at most
    /// four times as many runs in all), and gives what those runs allocated.
    /// </summary>
    public static Measured Of(int steps, Action step)
    {
        long bytes = 0;
        int counted = 0;
        int runs = 0;
        var allocating = new List<string>();
        while (counted < steps && runs < steps * MostTriesPerStep)
        {
            long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            long before = GC.GetAllocatedBytesForCurrentThread();
            step();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            runs++;
            if (System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) != compiled)
            {
                continue;
            }

            counted++;
            bytes += allocated;
            if (allocated != 0)
            {
                allocating.Add($"run {runs}: {allocated} B");
            }
        }

        return new Measured(bytes, counted, runs, allocating);
    }

    /// <param name="Bytes">Allocated by the counted runs.</param>
    /// <param name="Counted">Runs that compiled nothing on this thread.</param>
    /// <param name="Runs">Runs in all.</param>
    /// <param name="Allocating">The counted runs that allocated, with their bytes.</param>
    public sealed record Measured(long Bytes, int Counted, int Runs, IReadOnlyList<string> Allocating)
    {
        public override string ToString() =>
            $"{Bytes} bytes in {Counted} counted runs of {Runs}{(Allocating.Count == 0 ? "" : ": " + string.Join(", ", Allocating.Take(10)))}{(Allocating.Count > 10 ? ", ..." : "")}";
    }
}

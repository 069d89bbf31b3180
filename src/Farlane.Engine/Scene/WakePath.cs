using System.Runtime.CompilerServices;

namespace Farlane.Engine;

/// <summary>
/// How the code of waking objects and putting them to sleep is compiled: switching components on and off,
/// filing colliders in the grid, the lists of renderers and behaviours. It runs in bursts, above all in a scene's
/// first frame, which wakes every copy its pools make and switches it off again (the game scene: some 150 copies,
/// 650 colliders). Before that frame it has run only in the start-up rehearsal, too early for the runtime to have
/// optimised it, so that frame ran it unoptimised, several times slower. It is compiled optimised at once instead
/// (bench first-frames, "rehearsed": the game scene's first frame 6-9 ms before, 3-3.5 ms after).
/// </summary>
internal static class WakePath
{
    /// <summary>Put on each method of the path: <c>[MethodImpl(WakePath.Compiled)]</c>.</summary>
    public const MethodImplOptions Compiled = MethodImplOptions.AggressiveOptimization;
}

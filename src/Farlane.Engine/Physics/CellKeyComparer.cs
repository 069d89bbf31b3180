namespace Farlane.Engine;

/// <summary>
/// Hashes a grid cell's key (x in the high half, z in the low half). The default hash of a long folds the
/// halves together with an exclusive or, which gives the cells of a narrow road (x from -8 to 8, z in the
/// hundreds) only a few distinct hashes, so every lookup walks a long chain; this one mixes all the bits.
/// </summary>
internal sealed class CellKeyComparer : IEqualityComparer<long>
{
    public static readonly CellKeyComparer Instance = new();

    public bool Equals(long a, long b) => a == b;

    public int GetHashCode(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32);
}

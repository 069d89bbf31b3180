namespace Farlane.Engine;

/// <summary>
/// A pool's figures: <see cref="Made"/> copies it holds, <see cref="Taken"/> free copies handed out,
/// <see cref="Misses"/> takes that found none free (each made the pool grow by one, the new copy handed out in its
/// place), <see cref="Returned"/> times a copy went free again (given back, or switched off with what it stood on),
/// <see cref="InUse"/> copies in the scene now and <see cref="Peak"/> the most at once.
/// </summary>
public readonly record struct PoolCounts(int Made, int Taken, int Returned, int InUse, int Peak, int Misses);

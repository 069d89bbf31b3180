namespace Farlane.Engine;

/// <summary>The ordinary random source: a seeded generator, so a seed replays a run.</summary>
public sealed class SeededRandom : IRandom
{
    private readonly System.Random _rng;

    public SeededRandom(int seed)
    {
        _rng = new System.Random(seed);
    }

    /// <summary>Draws from the given generator (tests hand in one that returns the extremes).</summary>
    internal SeededRandom(System.Random generator)
    {
        _rng = generator;
    }

    public float Value()
    {
        // 2^24 + 1 outcomes over [0, 1], so both ends can come up.
        return _rng.Next(0, (1 << 24) + 1) / (float)(1 << 24);
    }

    public float Range(float min, float max) => Map(min, max, Value());

    /// <summary>A draw in [0, 1] onto [min, max]; a draw of 1 gives max exactly, which rounding alone would not promise.</summary>
    internal static float Map(float min, float max, float v) => v >= 1f ? max : min + (max - min) * v;

    public int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);
}

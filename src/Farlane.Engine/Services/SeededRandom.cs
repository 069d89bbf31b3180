namespace Farlane.Engine;

/// <summary>The ordinary random source: a seeded generator, so a seed replays a run.</summary>
public sealed class SeededRandom : IRandom
{
    private readonly System.Random _rng;

    public SeededRandom(int seed)
    {
        _rng = new System.Random(seed);
    }

    public float Value()
    {
        // 2^24 + 1 outcomes over [0, 1], so both ends can come up.
        return _rng.Next(0, (1 << 24) + 1) / (float)(1 << 24);
    }

    public float Range(float min, float max) => min + (max - min) * Value();

    public int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);
}

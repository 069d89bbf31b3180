namespace Farlane.Engine;

/// <summary>
/// A random source for tests: every call takes the next scripted draw. A float draw is a value in [0, 1]
/// that <see cref="Range(float, float)"/> maps onto its bounds; an integer call takes the next scripted
/// integer. When the script runs out, draws come from a seeded fallback (or throw when strict).
/// </summary>
public sealed class ScriptedRandom : IRandom
{
    private readonly Queue<float> _floats = new();
    private readonly Queue<int> _ints = new();
    private readonly SeededRandom _fallback = new(1);

    public bool Strict { get; set; }

    public int FloatDraws { get; private set; }

    public int IntDraws { get; private set; }

    public ScriptedRandom Floats(params float[] values)
    {
        foreach (float v in values)
        {
            _floats.Enqueue(v);
        }

        return this;
    }

    public ScriptedRandom Ints(params int[] values)
    {
        foreach (int v in values)
        {
            _ints.Enqueue(v);
        }

        return this;
    }

    public int FloatsLeft => _floats.Count;

    public int IntsLeft => _ints.Count;

    public float Value()
    {
        FloatDraws++;
        if (_floats.Count > 0)
        {
            return _floats.Dequeue();
        }

        return Strict ? throw new InvalidOperationException("scripted random ran out of float draws") : _fallback.Value();
    }

    public float Range(float min, float max) => SeededRandom.Map(min, max, Value());

    public int Range(int min, int max)
    {
        IntDraws++;
        if (_ints.Count > 0)
        {
            return _ints.Dequeue();
        }

        return Strict ? throw new InvalidOperationException("scripted random ran out of integer draws") : _fallback.Range(min, max);
    }
}

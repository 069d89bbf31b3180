namespace Farlane.Engine;

/// <summary>
/// A copy of the store's values at one moment, handed from the game thread to the writer. Its arrays are
/// kept and reused, so a snapshot allocates nothing once they have grown to the number of keys.
/// </summary>
internal sealed class PreferenceSnapshot
{
    private string[] _intKeys = new string[16];
    private int[] _intValues = new int[16];
    private string[] _floatKeys = new string[16];
    private float[] _floatValues = new float[16];

    public int IntCount { get; private set; }

    public int FloatCount { get; private set; }

    /// <summary>The store's change count when the snapshot was taken.</summary>
    public long Version { get; private set; }

    public ReadOnlySpan<string> IntKeys => _intKeys.AsSpan(0, IntCount);

    public ReadOnlySpan<int> IntValues => _intValues.AsSpan(0, IntCount);

    public ReadOnlySpan<string> FloatKeys => _floatKeys.AsSpan(0, FloatCount);

    public ReadOnlySpan<float> FloatValues => _floatValues.AsSpan(0, FloatCount);

    public void Fill(Dictionary<string, int> ints, Dictionary<string, float> floats, long version)
    {
        Grow(ref _intKeys, ref _intValues, ints.Count);
        Grow(ref _floatKeys, ref _floatValues, floats.Count);
        int n = 0;
        foreach (KeyValuePair<string, int> kv in ints)
        {
            _intKeys[n] = kv.Key;
            _intValues[n++] = kv.Value;
        }

        IntCount = n;
        n = 0;
        foreach (KeyValuePair<string, float> kv in floats)
        {
            _floatKeys[n] = kv.Key;
            _floatValues[n++] = kv.Value;
        }

        FloatCount = n;
        Version = version;
    }

    /// <summary>Puts the keys in ordinal order (on the writer's thread), so the file is the same for the same values.</summary>
    public void Sort()
    {
        Array.Sort(_intKeys, _intValues, 0, IntCount, StringComparer.Ordinal);
        Array.Sort(_floatKeys, _floatValues, 0, FloatCount, StringComparer.Ordinal);
    }

    private static void Grow<T>(ref string[] keys, ref T[] values, int count)
    {
        if (keys.Length < count)
        {
            int size = Math.Max(count, keys.Length * 2);
            keys = new string[size];
            values = new T[size];
        }
    }
}

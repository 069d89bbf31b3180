using Farlane.Engine;

namespace Farlane.Game.Flow;

/// <summary>
/// What a set of texts was last given for one value that is shown every frame. The texts are written
/// again only when the value changed, the set changed, or something else wrote one of them since, so a
/// value that stays the same makes no new string.
/// </summary>
internal sealed class ShownValue
{
    private readonly List<(Text Text, int Version)> _written = new();
    private double _value = double.NaN;
    private bool _any;

    /// <summary>Whether <paramref name="texts"/> need writing to show <paramref name="value"/>.</summary>
    public bool Stale(ReadOnlySpan<Text?> texts, double value)
    {
        if (!_any || !value.Equals(_value))
        {
            return true;
        }

        int n = 0;
        foreach (Text? t in texts)
        {
            if (t == null)
            {
                continue;
            }

            if (n >= _written.Count || _written[n].Text != t || _written[n].Version != t.Version)
            {
                return true;
            }

            n++;
        }

        return n != _written.Count;
    }

    /// <summary>Writes <paramref name="shown"/> into every text and notes it as showing <paramref name="value"/>.</summary>
    public void Write(ReadOnlySpan<Text?> texts, double value, string shown)
    {
        _written.Clear();
        foreach (Text? t in texts)
        {
            if (t == null)
            {
                continue;
            }

            t.Value = shown;
            _written.Add((t, t.Version));
        }

        _value = value;
        _any = true;
    }
}

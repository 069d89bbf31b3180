using Farlane.Engine;
using Farlane.Game.Common;

namespace Farlane.Game.Flow;

/// <summary>
/// What a set of texts was last given for one value that is shown every frame. The texts are written
/// again only when the value changed, the set changed, or something else wrote one of them since, so a
/// value that stays the same makes no new string.
/// </summary>
internal sealed class ShownValue
{
    /// <summary>The most characters a whole number takes ("-2147483648").</summary>
    private const int MaxDigits = 11;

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

    /// <summary>Writes the whole number <paramref name="value"/>, then <paramref name="suffix"/>, into every text, making no string.</summary>
    public void WriteNumber(ReadOnlySpan<Text?> texts, int value, string suffix = "")
    {
        Span<char> shown = stackalloc char[MaxDigits + suffix.Length];
        int n = TextNumbers.Write(value, shown);
        suffix.AsSpan().CopyTo(shown[n..]);
        Write(texts, value, shown[..(n + suffix.Length)]);
    }

    /// <summary>Writes a saved figure as the menus show it (<see cref="TextNumbers.WriteShown"/>) into every text, making no string.</summary>
    public void WriteShown(ReadOnlySpan<Text?> texts, double value)
    {
        Span<char> shown = stackalloc char[16];
        int n = TextNumbers.WriteShown(value, shown);
        Write(texts, value, shown[..n]);
    }

    /// <summary>Writes <paramref name="shown"/> into every text and notes it as showing <paramref name="value"/>.</summary>
    public void Write(ReadOnlySpan<Text?> texts, double value, ReadOnlySpan<char> shown)
    {
        _written.Clear();
        foreach (Text? t in texts)
        {
            if (t == null)
            {
                continue;
            }

            t.SetChars(shown);
            _written.Add((t, t.Version));
        }

        _value = value;
        _any = true;
    }
}

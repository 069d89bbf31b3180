using System.Text;
using Farlane.Engine;

namespace Farlane.Desktop.Ui;

/// <summary>
/// UTF-8 copies of the strings the interface draws, made again only when a string changes: raylib-cs's
/// string overloads would allocate a native buffer on every call, every frame.
/// </summary>
public sealed class TextCache
{
    private readonly Dictionary<UiElement, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    public int Encodings { get; private set; }

    public int Count => _entries.Count;

    /// <summary>The text of a text widget, re-encoded when its version changed (from its characters: no string is made).</summary>
    public Entry For(Text text)
    {
        if (!_entries.TryGetValue(text, out Entry? e))
        {
            e = new Entry();
            _entries[text] = e;
            Encode(e, text.Chars, null, text.Version);
        }
        else if (e.Version != text.Version)
        {
            Encode(e, text.Chars, null, text.Version);
        }

        return e;
    }

    /// <summary>A label string of a widget, re-encoded when the string changed.</summary>
    public Entry For(UiElement owner, string label)
    {
        if (!_entries.TryGetValue(owner, out Entry? e))
        {
            e = new Entry();
            _entries[owner] = e;
            Encode(e, label, label, 0);
        }
        else if (!ReferenceEquals(e.Source, label))
        {
            if (string.Equals(e.Source, label, StringComparison.Ordinal))
            {
                e.Source = label;
            }
            else
            {
                Encode(e, label, label, 0);
            }
        }

        return e;
    }

    public void Clear() => _entries.Clear();

    private void Encode(Entry e, ReadOnlySpan<char> value, string? source, int version)
    {
        int n = Encoding.UTF8.GetByteCount(value);
        if (e.Bytes.Length < n + 1)
        {
            e.Bytes = GC.AllocateArray<byte>(Math.Max(16, (n + 1) * 2), pinned: true);
        }

        Encoding.UTF8.GetBytes(value, e.Bytes);
        e.Bytes[n] = 0;
        e.Length = n;
        e.Source = source;
        e.Version = version;
        e.MeasuredSize = -1f;
        e.AuthoredSize = -1f;
        e.Generation++;
        Encodings++;
    }

    /// <summary>One cached string: NUL-terminated UTF-8 in a pinned array, and its last measured size.</summary>
    public sealed class Entry
    {
        public byte[] Bytes { get; internal set; } = Array.Empty<byte>();

        public int Length { get; internal set; }

        /// <summary>The label string encoded (null for a text widget's text, which is tracked by version).</summary>
        public string? Source { get; internal set; }

        public int Version { get; internal set; }

        /// <summary>Counts the encodings of this entry, so drawings made from its text know when they are out of date.</summary>
        public int Generation { get; internal set; }

        /// <summary>The font size the width below was measured at; −1 when not yet measured.</summary>
        public float MeasuredSize { get; set; } = -1f;

        public Vec2 Measured { get; set; }

        /// <summary>The authored font size (reference pixels) the width below was measured at; −1 when not yet measured.</summary>
        public float AuthoredSize { get; set; } = -1f;

        /// <summary>The line's width at <see cref="AuthoredSize"/>, in reference pixels.</summary>
        public float AuthoredWidth { get; set; }

        /// <summary>The <see cref="Generation"/> that <see cref="InAtlas"/> was worked out for; −1 when not yet.</summary>
        public int AtlasGeneration { get; set; } = -1;

        /// <summary>Every character has a glyph in the <see cref="GlyphAtlas"/>.</summary>
        public bool InAtlas { get; set; }

        public bool IsEmpty => Length == 0;
    }
}

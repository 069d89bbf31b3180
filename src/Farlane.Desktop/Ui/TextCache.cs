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

    /// <summary>The text of a text widget, re-encoded when its version changed.</summary>
    public Entry For(Text text) => Get(text, text.Value, text.Version, useVersion: true);

    /// <summary>A label string of a widget, re-encoded when the string changed.</summary>
    public Entry For(UiElement owner, string label) => Get(owner, label, 0, useVersion: false);

    public void Clear() => _entries.Clear();

    private Entry Get(UiElement key, string value, int version, bool useVersion)
    {
        if (!_entries.TryGetValue(key, out Entry? e))
        {
            e = new Entry();
            _entries[key] = e;
            Encode(e, value, version);
            return e;
        }

        bool changed = useVersion
            ? e.Version != version
            : !ReferenceEquals(e.Source, value) && !string.Equals(e.Source, value, StringComparison.Ordinal);
        if (changed)
        {
            Encode(e, value, version);
        }
        else if (!useVersion)
        {
            e.Source = value;
        }

        return e;
    }

    private void Encode(Entry e, string value, int version)
    {
        int n = Encoding.UTF8.GetByteCount(value);
        if (e.Bytes.Length < n + 1)
        {
            e.Bytes = GC.AllocateArray<byte>(Math.Max(16, (n + 1) * 2), pinned: true);
        }

        Encoding.UTF8.GetBytes(value, 0, value.Length, e.Bytes, 0);
        e.Bytes[n] = 0;
        e.Length = n;
        e.Source = value;
        e.Version = version;
        e.MeasuredSize = -1f;
        e.Generation++;
        Encodings++;
    }

    /// <summary>One cached string: NUL-terminated UTF-8 in a pinned array, and its last measured size.</summary>
    public sealed class Entry
    {
        public byte[] Bytes { get; internal set; } = Array.Empty<byte>();

        public int Length { get; internal set; }

        public string? Source { get; internal set; }

        public int Version { get; internal set; }

        /// <summary>Counts the encodings of this entry, so drawings made from its text know when they are out of date.</summary>
        public int Generation { get; internal set; }

        /// <summary>The font size the width below was measured at; −1 when not yet measured.</summary>
        public float MeasuredSize { get; set; } = -1f;

        public Vec2 Measured { get; set; }

        public bool IsEmpty => Length == 0;
    }
}

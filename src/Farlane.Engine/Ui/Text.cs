namespace Farlane.Engine;

/// <summary>A line (or lines) of text.</summary>
public sealed class Text : UiElement
{
    // The text is held either as a string or, when set from characters, in a buffer that the widget
    // keeps and reuses: a number that changes every frame then makes no string at all.
    private string? _value = "";
    // The buffer is made with the widget, so the first number shown (a milestone, say) allocates nothing.
    private const int CharRoom = 16;

    private char[] _chars = new char[CharRoom];
    private int _length;

    /// <summary>Bumped whenever the text changes, so a renderer re-encodes it only then.</summary>
    public int Version { get; private set; }

    /// <summary>The text (made into a string on first read after <see cref="SetChars"/>).</summary>
    public string Value
    {
        get => _value ??= new string(_chars, 0, _length);
        set
        {
            value ??= "";
            if (!Chars.SequenceEqual(value))
            {
                _value = value;
                Version++;
            }
        }
    }

    /// <summary>The characters of the text, read without making a string.</summary>
    public ReadOnlySpan<char> Chars => _value != null ? _value.AsSpan() : _chars.AsSpan(0, _length);

    /// <summary>Shows these characters, copied into the widget's own buffer; allocates only when the buffer must grow.</summary>
    public void SetChars(ReadOnlySpan<char> chars)
    {
        if (Chars.SequenceEqual(chars))
        {
            return;
        }

        if (_chars.Length < chars.Length)
        {
            _chars = new char[Math.Max(CharRoom, chars.Length * 2)];
        }

        chars.CopyTo(_chars);
        _length = chars.Length;
        _value = null;
        Version++;
    }

    /// <summary>Reference pixels.</summary>
    public float FontSize { get; set; } = 28f;

    public Color Color { get; set; } = Color.White;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Draw a dark outline around the letters, readable over the moving road.</summary>
    public bool Outline { get; set; } = true;
}

namespace Farlane.Engine;

/// <summary>A line (or lines) of text.</summary>
public sealed class Text : UiElement
{
    private string _value = "";

    /// <summary>Bumped whenever the text changes, so a renderer re-encodes it only then.</summary>
    public int Version { get; private set; }

    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            if (!string.Equals(_value, value, StringComparison.Ordinal))
            {
                _value = value;
                Version++;
            }
        }
    }

    /// <summary>Reference pixels.</summary>
    public float FontSize { get; set; } = 28f;

    public Color Color { get; set; } = Color.White;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Draw a dark outline around the letters, readable over the moving road.</summary>
    public bool Outline { get; set; } = true;
}

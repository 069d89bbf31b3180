namespace Farlane.Engine;

/// <summary>A coloured shape.</summary>
public sealed class Image : UiElement
{
    public Color Color { get; set; } = Color.White;

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>0..1 of the width drawn from the left (progress bars, fills).</summary>
    public float Fill { get; set; } = 1f;
}

using Raylib_cs;

namespace Farlane.Desktop.Ui;

/// <summary>A rectangle of a <see cref="TexturePage"/> that holds one picture (a text sprite or a glyph atlas).</summary>
internal readonly record struct PageArea(TexturePage Page, int X, int Y, int Width, int Height)
{
    public Rectangle Source => new(X, Y, Width, Height);

    public Texture2D Texture => Page.Texture;
}

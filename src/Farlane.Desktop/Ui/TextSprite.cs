using System.Numerics;
using Raylib_cs;
using EColor = Farlane.Engine.Color;

namespace Farlane.Desktop.Ui;

/// <summary>
/// A string drawn once into a picture on a <see cref="TexturePage"/> and then drawn as one quad per frame.
/// The outline is eight dark copies under the letters; drawn straight onto the screen that is nine passes
/// over every glyph each frame, which on a software renderer costs as much as hundreds of meshes.
///
/// The picture is made on the CPU (<see cref="TextRaster"/>) and holds premultiplied colour, so laying it
/// over the screen with premultiplied blending gives the same pixels as the nine passes would, give or
/// take rounding.
/// </summary>
internal sealed class TextSprite : IDisposable
{
    /// <summary>The rim's colour under fully opaque text.</summary>
    public static readonly Raylib_cs.Color RimColor = new(10, 14, 30, 190);

    private PageArea _area;
    private bool _placed;

    public int Generation { get; private set; } = -1;

    public float Size { get; private set; }

    public EColor Color { get; private set; }

    public bool Outlined { get; private set; }

    /// <summary>Pixels between the picture's corner and where the text itself starts.</summary>
    public int Margin { get; private set; }

    /// <summary>The <see cref="UiRenderer"/> frame that last used this sprite.</summary>
    public int LastUsed { get; set; }

    /// <summary>Whether there is a picture to draw (false when it could not be made or found no room).</summary>
    public bool Ready => _placed;

    /// <summary>Whether the picture (or the failure to make one) is for this text as it is now.</summary>
    public bool Matches(TextCache.Entry text, float size, EColor color, bool outlined) =>
        Generation == text.Generation && Size == size && Color == color && Outlined == outlined;

    /// <summary>
    /// Gives the old picture's room back and takes what the sprite shows now; returns the picture's size
    /// for the measured text: glyph quads reach past the measured box by the font's padding, the rim by its width.
    /// </summary>
    public (int Width, int Height) Reset(TextCache.Entry text, float size, EColor color, bool outlined, float padding, int outline)
    {
        Free();
        Generation = text.Generation;
        Size = size;
        Color = color;
        Outlined = outlined;
        Margin = (int)MathF.Ceiling(padding + outline) + 2;
        Vec2 m = text.Measured;
        return ((int)MathF.Ceiling(m.X) + 2 * Margin, (int)MathF.Ceiling(m.Y) + 2 * Margin);
    }

    /// <summary>Draws the text (and its rim when <paramref name="outline"/> is above 0) into its area and uploads it.</summary>
    public void Render(TextRaster raster, PageArea area, ReadOnlySpan<byte> utf8, float spacing, int outline)
    {
        Raylib_cs.Color fill = Rendering.WorldRenderer.ToRaylib(Color);
        raster.Begin(area.Width, area.Height, outline);
        raster.AddString(utf8, Margin, Margin, Size, spacing, outline > 0 ? RimOpacity(Color) : 0f, fill.A / 255f);
        area.Page.Upload(area, raster.Compose(Rgb(RimColor), Rgb(fill)));
        _area = area;
        _placed = true;
    }

    /// <summary>The rim's alpha under text of a colour, as a byte over 255 (what the straight rim is tinted with).</summary>
    public static float RimOpacity(EColor color) => (byte)(RimColor.A * color.A) / 255f;

    public static Vector3 Rgb(Raylib_cs.Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    /// <summary>Lays the picture over the screen with its text's top left corner at <paramref name="pos"/> (whole pixels).</summary>
    public void Draw(Vector2 pos)
    {
        Raylib.DrawTextureRec(_area.Texture, _area.Source, pos - new Vector2(Margin, Margin), Raylib_cs.Color.White);
    }

    private void Free()
    {
        if (_placed)
        {
            _area.Page.Free(_area);
            _placed = false;
        }
    }

    public void Dispose() => Free();
}

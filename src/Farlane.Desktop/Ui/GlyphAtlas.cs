using System.Numerics;
using Raylib_cs;
using EColor = Farlane.Engine.Color;

namespace Farlane.Desktop.Ui;

/// <summary>
/// The glyphs that numbers are written with, each drawn once with its dark rim into one picture for a
/// font size. A number that changes every frame (the score) is then drawn as two quads a character, rims
/// first and letters over them, with no texture work and nothing allocated; an outlined string sprite
/// would be drawn and uploaded again every frame instead.
///
/// Like <see cref="TextSprite"/> the atlas is a picture on a <see cref="TexturePage"/>, made on the CPU, in
/// premultiplied colour. The letters are baked white and tinted by the text's colour, so one atlas serves
/// every colour of a size.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    /// <summary>What numbers and the units after them are written with.</summary>
    public const string Characters = "0123456789.,+-Em x%:/";

    private static readonly sbyte[] CellOf = CellTable();

    private readonly int[] _cellX = new int[Characters.Length];

    /// <summary>Top of each cell's rim; its letters are a cell's height below. Cells run in lines as wide as a page allows.</summary>
    private readonly int[] _cellY = new int[Characters.Length];
    private readonly int[] _cellWidth = new int[Characters.Length];
    private readonly int[] _penX = new int[Characters.Length];
    private readonly float[] _advance = new float[Characters.Length];
    private PageArea _area;
    private bool _placed;
    private int _cellHeight;
    private int _margin;

    public GlyphAtlas(float size)
    {
        Size = size;
    }

    public float Size { get; }

    /// <summary>The <see cref="UiRenderer"/> draw that last used this atlas.</summary>
    public int LastUsed { get; set; }

    /// <summary>Whether <see cref="Layout"/> has run (whether or not the atlas found room on a page).</summary>
    public bool Baked { get; private set; }

    public bool Ready => _placed;

    /// <summary>Whether every character of a UTF-8 string has a glyph here.</summary>
    public static bool Covers(ReadOnlySpan<byte> text)
    {
        foreach (byte b in text)
        {
            if (b >= CellOf.Length || CellOf[b] < 0)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Lays the cells out for the font (glyph padding, advance and offsets at this size); returns the picture's size.</summary>
    public (int Width, int Height) Layout(Font font, int outline)
    {
        Baked = true;
        float scale = Size / MathF.Max(1f, font.BaseSize);
        float pad = font.GlyphPadding * scale;
        _margin = (int)MathF.Ceiling(pad + outline) + 2;
        _cellHeight = (int)MathF.Ceiling(Size) + 2 * _margin;
        int x = 0;
        int y = 0;
        int width = 0;
        for (int i = 0; i < Characters.Length; i++)
        {
            int g = Raylib.GetGlyphIndex(font, Characters[i]);
            GlyphInfo info = font.Glyphs[g];
            Rectangle rec = font.Recs[g];
            _advance[i] = info.AdvanceX == 0 ? rec.Width * scale : info.AdvanceX * scale;
            float left = MathF.Min(0f, info.OffsetX * scale);
            float right = MathF.Max(info.OffsetX * scale + rec.Width * scale, _advance[i]);
            _penX[i] = _margin + (int)MathF.Ceiling(-left);
            _cellWidth[i] = _penX[i] + (int)MathF.Ceiling(right) + _margin;
            if (x > 0 && x + _cellWidth[i] > TexturePage.DefaultSide)
            {
                x = 0;
                y += 2 * _cellHeight;
            }

            _cellX[i] = x;
            _cellY[i] = y;
            x += _cellWidth[i];
            width = Math.Max(width, x);
        }

        return (width, y + 2 * _cellHeight);
    }

    /// <summary>Draws the glyphs' rims and, a cell below each, their white letters into the atlas's area and uploads it.</summary>
    public void Render(TextRaster raster, PageArea area, int outline)
    {
        raster.Begin(area.Width, area.Height, outline);
        float rim = TextSprite.RimColor.A / 255f;
        for (int i = 0; i < Characters.Length; i++)
        {
            if (Characters[i] != ' ')
            {
                var pen = new Vec2(_cellX[i] + _penX[i], _cellY[i] + _margin);
                raster.AddCodepoint(Characters[i], pen, Size, rim, 0f);
                raster.AddCodepoint(Characters[i], pen + new Vec2(0f, _cellHeight), Size, 0f, 1f);
            }
        }

        area.Page.Upload(area, raster.Compose(TextSprite.Rgb(TextSprite.RimColor), Vector3.One));
        _area = area;
        _placed = true;
    }

    /// <summary>
    /// Draws a string of atlas characters with the top left corner of its text at <paramref name="pos"/>,
    /// laid out as raylib lays out a string: each glyph's advance plus <paramref name="spacing"/>.
    /// </summary>
    public void Draw(ReadOnlySpan<byte> text, Vec2 pos, float spacing, EColor color)
    {
        float a = Math.Clamp(color.A, 0f, 1f);
        var rimTint = new Raylib_cs.Color(Byte(a), Byte(a), Byte(a), Byte(a));
        var fillTint = new Raylib_cs.Color(Byte(color.R * a), Byte(color.G * a), Byte(color.B * a), Byte(a));
        Pass(text, pos, spacing, 0, rimTint);
        Pass(text, pos, spacing, _cellHeight, fillTint);
    }

    private void Pass(ReadOnlySpan<byte> text, Vec2 pos, float spacing, int row, Raylib_cs.Color tint)
    {
        Texture2D texture = _area.Texture;
        float pen = pos.X;
        foreach (byte b in text)
        {
            int i = CellOf[b];
            int w = _cellWidth[i];
            var source = new Rectangle(_area.X + _cellX[i], _area.Y + _cellY[i] + row, w, _cellHeight);
            var dest = new Rectangle(MathF.Round(pen) - _penX[i], pos.Y - _margin, w, _cellHeight);
            Raylib.DrawTexturePro(texture, source, dest, Vec2.Zero, 0f, tint);
            pen += _advance[i] + spacing;
        }
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static sbyte[] CellTable()
    {
        var table = new sbyte[128];
        Array.Fill(table, (sbyte)-1);
        for (int i = 0; i < Characters.Length; i++)
        {
            table[Characters[i]] = (sbyte)i;
        }

        return table;
    }

    public void Dispose()
    {
        if (_placed)
        {
            _area.Page.Free(_area);
            _placed = false;
        }
    }
}

using Raylib_cs;
using EColor = Farlane.Engine.Color;

namespace Farlane.Desktop.Ui;

/// <summary>
/// The glyphs that numbers are written with, each drawn once with its dark rim into one texture for a
/// font size. A number that changes every frame (the score) is then drawn as two quads a character, rims
/// first and letters over them, with no texture work and nothing allocated; an outlined string sprite
/// would be drawn into a texture and read back every frame instead.
///
/// Like <see cref="TextSprite"/> the texture holds premultiplied colour. The letters are baked white and
/// tinted by the text's colour, so one atlas serves every colour of a size.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    /// <summary>What numbers and the units after them are written with.</summary>
    public const string Characters = "0123456789.,+-Em x%:/";

    private static readonly sbyte[] CellOf = CellTable();

    private readonly int[] _cellX = new int[Characters.Length];
    private readonly int[] _cellWidth = new int[Characters.Length];
    private readonly int[] _penX = new int[Characters.Length];
    private readonly float[] _advance = new float[Characters.Length];
    private Texture2D _texture;
    private bool _hasTexture;
    private int _cellHeight;
    private int _margin;

    public GlyphAtlas(float size)
    {
        Size = size;
    }

    public float Size { get; }

    /// <summary>The <see cref="UiRenderer"/> draw that last used this atlas.</summary>
    public int LastUsed { get; set; }

    /// <summary>Whether <see cref="Bake"/> has run (whether or not the driver made the texture).</summary>
    public bool Baked { get; private set; }

    public bool Ready => _hasTexture;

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

    /// <summary>Draws the glyphs and their rims into the texture (outside any other texture mode).</summary>
    public void Bake(Font font, float outline)
    {
        Baked = true;
        float scale = Size / MathF.Max(1f, font.BaseSize);
        float pad = font.GlyphPadding * scale;
        _margin = (int)MathF.Ceiling(pad + outline) + 2;
        _cellHeight = (int)MathF.Ceiling(Size) + 2 * _margin;
        int x = 0;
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
            _cellX[i] = x;
            x += _cellWidth[i];
        }

        RenderTexture2D target = Raylib.LoadRenderTexture(x, 2 * _cellHeight);
        if (target.Id == 0 || target.Texture.Id == 0)
        {
            return;
        }

        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        TextSprite.BeginPremultipliedLayers();
        Raylib_cs.Color dark = TextSprite.RimColor;
        for (int i = 0; i < Characters.Length; i++)
        {
            if (Characters[i] == ' ')
            {
                continue;
            }

            var pen = new Vec2(_cellX[i] + _penX[i], _margin);
            for (int dx = -1; dx <= 1; dx++)
            {
                for (int dy = -1; dy <= 1; dy++)
                {
                    if (dx != 0 || dy != 0)
                    {
                        Raylib.DrawTextCodepoint(font, Characters[i], pen + new Vec2(dx * outline, dy * outline), Size, dark);
                    }
                }
            }

            Raylib.DrawTextCodepoint(font, Characters[i], pen + new Vec2(0f, _cellHeight), Size, Raylib_cs.Color.White);
        }

        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        // Drawn from a plain copy: a texture that is still a render target makes a software renderer
        // finish the frame queued so far each time it is used.
        Image img = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        if (img.Data == null)
        {
            return;
        }

        _texture = Raylib.LoadTextureFromImage(img);
        _hasTexture = _texture.Id != 0;
        Raylib.UnloadImage(img);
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
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Pass(text, pos, spacing, 0, rimTint);
        Pass(text, pos, spacing, _cellHeight, fillTint);
        Raylib.EndBlendMode();
    }

    private void Pass(ReadOnlySpan<byte> text, Vec2 pos, float spacing, int row, Raylib_cs.Color tint)
    {
        int h = _texture.Height;
        float pen = pos.X;
        foreach (byte b in text)
        {
            int i = CellOf[b];
            int w = _cellWidth[i];
            // The copy of a render texture is stored bottom up: its rows count from the bottom, and a
            // negative height flips the cell the right way up.
            var source = new Rectangle(_cellX[i], h - row - _cellHeight, w, -_cellHeight);
            var dest = new Rectangle(MathF.Round(pen) - _penX[i], pos.Y - _margin, w, _cellHeight);
            Raylib.DrawTexturePro(_texture, source, dest, Vec2.Zero, 0f, tint);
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
        if (_hasTexture)
        {
            Raylib.UnloadTexture(_texture);
            _hasTexture = false;
        }
    }
}

using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Farlane.Desktop.Ui;

/// <summary>
/// Draws outlined text into a picture in memory, the same pixels the graphics driver would draw: glyphs
/// laid out as raylib lays out a string, each glyph's quad covering the pixels whose centres it holds and
/// sampling the font atlas as the texture is sampled (see <see cref="FontCoverage"/>).
///
/// A picture has two layers of glyphs: the dark rim's and the letters'. Each keeps how much light its
/// glyphs let through (1 − coverage × opacity, multiplied over overlapping glyphs, as blending them one
/// over another does). <see cref="Compose"/> then lays eight copies of the rim layer around the text and
/// the letters over them into premultiplied RGBA: over any background the picture gives what drawing the
/// rim's eight copies and the letters straight onto it gives, rounding aside.
/// </summary>
internal sealed unsafe class TextRaster
{
    /// <summary>Subpixel steps a vertex is snapped to before the driver tests pixel centres against the quad.</summary>
    private const float Subpixels = 256f;

    private readonly UiFont _font;
    private float[] _rim = Array.Empty<float>();
    private float[] _fill = Array.Empty<float>();
    private byte[] _pixels = Array.Empty<byte>();
    private int _width;
    private int _height;

    public TextRaster(UiFont font)
    {
        _font = font;
    }

    /// <summary>Whether text can be drawn on the CPU (the font's coverage is in memory).</summary>
    public bool Available => _font.Coverage != null;

    /// <summary>Whether a string can be laid out here: one line (raylib's line spacing is its own).</summary>
    public static bool Fits(ReadOnlySpan<byte> utf8) => !utf8.Contains((byte)'\n');

    /// <summary>Starts an empty picture of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Begin(int width, int height)
    {
        int n = width * height;
        if (_rim.Length < n)
        {
            _rim = new float[n];
            _fill = new float[n];
            _pixels = new byte[n * 4];
        }

        _width = width;
        _height = height;
        _rim.AsSpan(0, n).Fill(1f);
        _fill.AsSpan(0, n).Fill(1f);
    }

    /// <summary>
    /// Adds a string with the top left corner of its text at (<paramref name="x"/>, <paramref name="y"/>),
    /// each glyph's advance plus <paramref name="spacing"/> apart, into the rim's layer at opacity
    /// <paramref name="rim"/> and the letters' at <paramref name="fill"/>.
    /// </summary>
    public void AddString(ReadOnlySpan<byte> utf8, float x, float y, float size, float spacing, float rim, float fill)
    {
        Font font = _font.Font;
        float scale = size / font.BaseSize;
        float offset = 0f;
        while (!utf8.IsEmpty)
        {
            Rune.DecodeFromUtf8(utf8, out Rune rune, out int used);
            utf8 = utf8[Math.Max(1, used)..];
            int index = Raylib.GetGlyphIndex(font, rune.Value);
            if (rune.Value != ' ' && rune.Value != '\t')
            {
                AddGlyph(index, new Vector2(x + offset, y), scale, rim, fill);
            }

            GlyphInfo info = font.Glyphs[index];
            offset += info.AdvanceX == 0 ? font.Recs[index].Width * scale + spacing : info.AdvanceX * scale + spacing;
        }
    }

    /// <summary>Adds one character's glyph with its pen at <paramref name="pen"/>, as raylib draws a codepoint.</summary>
    public void AddCodepoint(int codepoint, Vector2 pen, float size, float rim, float fill)
    {
        Font font = _font.Font;
        AddGlyph(Raylib.GetGlyphIndex(font, codepoint), pen, size / font.BaseSize, rim, fill);
    }

    private void AddGlyph(int index, Vector2 pen, float scale, float rimOpacity, float fillOpacity)
    {
        Font font = _font.Font;
        FontCoverage coverage = _font.Coverage!;
        FontCoverage.Lod lod = coverage.LodFor(scale);
        GlyphInfo info = font.Glyphs[index];
        Rectangle rec = font.Recs[index];
        float pad = font.GlyphPadding;
        // The quad and the part of the atlas it shows, glyph padding included (DrawTextCodepoint).
        float x0 = pen.X + info.OffsetX * scale - pad * scale;
        float y0 = pen.Y + info.OffsetY * scale - pad * scale;
        float x1 = x0 + (rec.Width + 2f * pad) * scale;
        float y1 = y0 + (rec.Height + 2f * pad) * scale;
        float u0 = rec.X - pad;
        float v0 = rec.Y - pad;
        float du = (rec.Width + 2f * pad) / (x1 - x0);
        float dv = (rec.Height + 2f * pad) / (y1 - y0);
        int left = Math.Max(0, FirstCentre(x0));
        int right = Math.Min(_width, FirstCentre(x1));
        int top = Math.Max(0, FirstRowBelow(y0));
        int bottom = Math.Min(_height, FirstRowBelow(y1));
        for (int j = top; j < bottom; j++)
        {
            float v = v0 + (j + 0.5f - y0) * dv;
            int row = j * _width;
            for (int i = left; i < right; i++)
            {
                float a = coverage.Sample(lod, u0 + (i + 0.5f - x0) * du, v);
                if (a > 0f)
                {
                    _rim[row + i] *= 1f - a * rimOpacity;
                    _fill[row + i] *= 1f - a * fillOpacity;
                }
            }
        }
    }

    /// <summary>The first column whose pixel centres lie at or right of an edge (after the driver's snapping of the edge).</summary>
    private static int FirstCentre(float edge) => (int)MathF.Ceiling(Snap(edge) - 0.5f);

    /// <summary>
    /// The first row whose pixel centres lie below an edge: on the window (whose rows count from the bottom)
    /// a centre on a quad's top edge is outside it, one on its bottom edge inside.
    /// </summary>
    private static int FirstRowBelow(float edge) => (int)MathF.Floor(Snap(edge) - 0.5f) + 1;

    private static float Snap(float v) => MathF.Round(v * Subpixels) / Subpixels;

    /// <summary>
    /// The picture as premultiplied RGBA: the rim's layer in <paramref name="rim"/> (straight colour, 0 to 1)
    /// as eight copies <paramref name="outline"/> pixels around the text (none when 0), the letters' in
    /// <paramref name="fill"/> over them.
    /// </summary>
    public ReadOnlySpan<byte> Compose(Vector3 rim, Vector3 fill, int outline)
    {
        int w = _width;
        int h = _height;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int p = y * w + x;
                float through = outline > 0 ? RimThrough(x, y, outline) : 1f;
                float letters = _fill[p];
                // Rim over nothing, then the letters over the rim.
                Vector3 colour = fill * (1f - letters) + rim * ((1f - through) * letters);
                float alpha = 1f - through * letters;
                int o = p * 4;
                _pixels[o] = Byte(colour.X);
                _pixels[o + 1] = Byte(colour.Y);
                _pixels[o + 2] = Byte(colour.Z);
                _pixels[o + 3] = Byte(alpha);
            }
        }

        return _pixels.AsSpan(0, w * h * 4);
    }

    /// <summary>The light the eight rim copies let through at a pixel: each is the rim's layer moved by (±1, 0, ±1) × outline.</summary>
    private float RimThrough(int x, int y, int outline)
    {
        float t = 1f;
        for (int dy = -1; dy <= 1; dy++)
        {
            int sy = y - dy * outline;
            if ((uint)sy >= (uint)_height)
            {
                continue;
            }

            for (int dx = -1; dx <= 1; dx++)
            {
                int sx = x - dx * outline;
                if ((dx != 0 || dy != 0) && (uint)sx < (uint)_width)
                {
                    t *= _rim[sy * _width + sx];
                }
            }
        }

        return t;
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}

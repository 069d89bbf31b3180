using System.Numerics;
using System.Runtime.CompilerServices;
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
    private float[] _samples = Array.Empty<float>();
    private byte[] _pixels = Array.Empty<byte>();
    private int _width;
    private int _height;

    /// <summary>Rows and columns of nothing around the layers, as wide as the rim's offset: its copies read them.</summary>
    private int _border;

    private int _stride;

    public TextRaster(UiFont font)
    {
        _font = font;
    }

    /// <summary>Whether text can be drawn on the CPU (the font's coverage is in memory).</summary>
    public bool Available => _font.Coverage != null;

    /// <summary>Whether a string can be laid out here: one line (raylib's line spacing is its own).</summary>
    public static bool Fits(ReadOnlySpan<byte> utf8) => !utf8.Contains((byte)'\n');

    /// <summary>Starts an empty picture of <paramref name="width"/> × <paramref name="height"/> pixels, to get a rim <paramref name="outline"/> pixels wide (or none: 0).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Begin(int width, int height, int outline)
    {
        _border = Math.Max(0, outline);
        _stride = width + 2 * _border;
        int n = _stride * (height + 2 * _border);
        if (_rim.Length < n)
        {
            _rim = new float[n];
            _fill = new float[n];
        }

        if (_pixels.Length < width * height * 4)
        {
            _pixels = new byte[width * height * 4];
        }

        if (_samples.Length < width)
        {
            _samples = new float[width];
        }

        _width = width;
        _height = height;
        fixed (float* rim = _rim)
        fixed (float* fill = _fill)
        {
            for (int i = 0; i < n; i++)
            {
                rim[i] = 1f;
                fill[i] = 1f;
            }
        }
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

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
        if (right <= left)
        {
            return;
        }

        Span<float> samples = _samples.AsSpan(0, right - left);
        float u = u0 + (left + 0.5f - x0) * du;
        fixed (float* rim = _rim)
        fixed (float* fill = _fill)
        fixed (float* sample = samples)
        {
            for (int j = top; j < bottom; j++)
            {
                coverage.SampleRow(lod, u, du, v0 + (j + 0.5f - y0) * dv, samples);
                int row = (j + _border) * _stride + _border + left;
                float* r = rim + row;
                float* f = fill + row;
                for (int k = 0; k < samples.Length; k++)
                {
                    float a = sample[k];
                    r[k] *= 1f - a * rimOpacity;
                    f[k] *= 1f - a * fillOpacity;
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
    /// as eight copies <see cref="Begin"/>'s outline pixels around the text, the letters' in
    /// <paramref name="fill"/> over them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ReadOnlySpan<byte> Compose(Vector3 rim, Vector3 fill)
    {
        int o = _border;
        int stride = _stride;
        int width = _width;
        float rr = rim.X * 255f, rg = rim.Y * 255f, rb = rim.Z * 255f;
        float fr = fill.X * 255f, fg = fill.Y * 255f, fb = fill.Z * 255f;
        fixed (float* layer = _rim)
        fixed (float* letters = _fill)
        fixed (byte* pixels = _pixels)
        {
            for (int y = 0; y < _height; y++)
            {
                float* p = layer + (y + o) * stride + o;
                float* l = letters + (y + o) * stride + o;
                byte* q = pixels + y * width * 4;
                for (int x = 0; x < width; x++, p++, l++, q += 4)
                {
                    // The light the eight rim copies let through: each is the rim's layer moved by (±1, 0, ±1) × outline.
                    float through = 1f;
                    if (o > 0)
                    {
                        float* up = p - o * stride;
                        float* down = p + o * stride;
                        through = up[-o] * up[0] * up[o] * p[-o] * p[o] * down[-o] * down[0] * down[o];
                    }

                    // Rim over nothing, then the letters over the rim.
                    float under = (1f - through) * *l;
                    float cover = 1f - *l;
                    q[0] = Byte(fr * cover + rr * under);
                    q[1] = Byte(fg * cover + rg * under);
                    q[2] = Byte(fb * cover + rb * under);
                    q[3] = Byte(255f * (1f - through * *l));
                }
            }
        }

        return _pixels.AsSpan(0, width * _height * 4);
    }

    /// <summary>A value in 0 to 255, rounded to a byte.</summary>
    private static byte Byte(float v)
    {
        int b = (int)(v + 0.5f);
        return (byte)(b < 0 ? 0 : b > 255 ? 255 : b);
    }
}

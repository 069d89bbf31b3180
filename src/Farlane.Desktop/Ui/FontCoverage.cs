namespace Farlane.Desktop.Ui;

/// <summary>
/// The font atlas's coverage (its alpha) at every mipmap level, kept in memory after the texture went up,
/// and sampled the way the graphics driver samples the texture: trilinear between the two levels nearest
/// the scale, bilinear inside a level, wrapping at the edges; or the nearest texel for a font drawn
/// unfiltered. Text drawn from it on the CPU then matches the same text drawn from the texture.
/// </summary>
internal sealed class FontCoverage
{
    private readonly byte[][] _levels;
    private readonly int[] _widths;
    private readonly int[] _heights;

    /// <param name="levels">Alpha bytes of each level, the full-size level first, each half the one before (at least 1).</param>
    /// <param name="width">The full-size level's width in texels.</param>
    /// <param name="height">The full-size level's height in texels.</param>
    /// <param name="filtered">Trilinear filtering (the TTF atlas), else the nearest texel (raylib's built-in font).</param>
    public FontCoverage(byte[][] levels, int width, int height, bool filtered)
    {
        _levels = levels;
        _widths = new int[levels.Length];
        _heights = new int[levels.Length];
        for (int i = 0; i < levels.Length; i++)
        {
            _widths[i] = width;
            _heights[i] = height;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }

        Filtered = filtered;
    }

    public bool Filtered { get; }

    public int Levels => _levels.Length;

    /// <summary>
    /// Which levels a texture drawn at <paramref name="scale"/> screen pixels per texel reads, and how much of
    /// the second. The level of detail is log2 of the texels per pixel, worked out as the software renderer
    /// does (half the piecewise linear log2 of its square); at or below 0 the texture is magnified and only
    /// the full-size level is read.
    /// </summary>
    public Lod LodFor(float scale)
    {
        if (!Filtered || scale >= 1f)
        {
            return new Lod(0, 0, 0f);
        }

        float rho = 1f / scale;
        float lambda = 0.5f * FastLog2(rho * rho);
        int last = _levels.Length - 1;
        if (lambda >= last)
        {
            return new Lod(last, last, 0f);
        }

        int first = (int)MathF.Floor(lambda);
        return new Lod(first, first + 1, lambda - first);
    }

    /// <summary>Coverage (0 to 1) at a point given in texels of the full-size level.</summary>
    public float Sample(in Lod lod, float u, float v)
    {
        if (!Filtered)
        {
            return Nearest(u, v);
        }

        float a = Bilinear(lod.First, u, v);
        return lod.Mix == 0f ? a : a + (Bilinear(lod.Second, u, v) - a) * lod.Mix;
    }

    /// <summary>log2 exact at powers of two and linear between them.</summary>
    private static float FastLog2(float x)
    {
        int bits = BitConverter.SingleToInt32Bits(x);
        int exponent = ((bits >> 23) & 0xFF) - 127;
        float mantissa = BitConverter.Int32BitsToSingle((bits & 0x007FFFFF) | 0x3F800000);
        return exponent + mantissa - 1f;
    }

    private float Nearest(float u, float v)
    {
        int w = _widths[0];
        int h = _heights[0];
        int i = Wrap((int)MathF.Floor(u), w);
        int j = Wrap((int)MathF.Floor(v), h);
        return _levels[0][j * w + i] / 255f;
    }

    private float Bilinear(int level, float u, float v)
    {
        int w = _widths[level];
        int h = _heights[level];
        byte[] texels = _levels[level];
        float s = u * w / _widths[0] - 0.5f;
        float t = v * h / _heights[0] - 0.5f;
        float fs = MathF.Floor(s);
        float ft = MathF.Floor(t);
        float a = s - fs;
        float b = t - ft;
        int i0 = Wrap((int)fs, w);
        int i1 = Wrap((int)fs + 1, w);
        int r0 = Wrap((int)ft, h) * w;
        int r1 = Wrap((int)ft + 1, h) * w;
        float top = texels[r0 + i0] + (texels[r0 + i1] - texels[r0 + i0]) * a;
        float bottom = texels[r1 + i0] + (texels[r1 + i1] - texels[r1 + i0]) * a;
        return (top + (bottom - top) * b) / 255f;
    }

    private static int Wrap(int i, int n)
    {
        int m = i % n;
        return m < 0 ? m + n : m;
    }

    /// <summary>The two levels read and the share of the second.</summary>
    public readonly record struct Lod(int First, int Second, float Mix);
}

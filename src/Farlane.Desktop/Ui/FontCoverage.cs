using System.Runtime.CompilerServices;

namespace Farlane.Desktop.Ui;

/// <summary>
/// The font atlas's coverage (its alpha) at every mipmap level, kept in memory after the texture went up,
/// and sampled the way the graphics driver samples the texture: trilinear between the two levels nearest
/// the scale, bilinear inside a level, wrapping at the edges; or the nearest texel for a font drawn
/// unfiltered. Text drawn from it on the CPU then matches the same text drawn from the texture.
/// </summary>
internal sealed unsafe class FontCoverage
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

    /// <summary>
    /// Coverage (0 to 1) along a row of pixels: the first at (<paramref name="u"/>, <paramref name="v"/>) in
    /// texels of the full-size level, each next one <paramref name="du"/> texels to the right.
    /// </summary>
    public void SampleRow(in Lod lod, float u, float du, float v, Span<float> into)
    {
        if (!Filtered)
        {
            NearestRow(u, du, v, into);
            return;
        }

        BilinearRow(lod.First, u, du, v, into, 1f - lod.Mix, add: false);
        if (lod.Mix > 0f)
        {
            BilinearRow(lod.Second, u, du, v, into, lod.Mix, add: true);
        }
    }

    /// <summary>log2 exact at powers of two and linear between them.</summary>
    private static float FastLog2(float x)
    {
        int bits = BitConverter.SingleToInt32Bits(x);
        int exponent = ((bits >> 23) & 0xFF) - 127;
        float mantissa = BitConverter.Int32BitsToSingle((bits & 0x007FFFFF) | 0x3F800000);
        return exponent + mantissa - 1f;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void NearestRow(float u, float du, float v, Span<float> into)
    {
        int w = _widths[0];
        int h = _heights[0];
        byte[] texels = _levels[0];
        int row = Wrap((int)MathF.Floor(v), h) * w;
        for (int k = 0; k < into.Length; k++)
        {
            into[k] = texels[row + Wrap((int)MathF.Floor(u + k * du), w)] * (1f / 255f);
        }
    }

    /// <summary>One level's bilinear samples along a row, times <paramref name="weight"/>, written or added.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BilinearRow(int level, float u, float du, float v, Span<float> into, float weight, bool add)
    {
        int w = _widths[level];
        int h = _heights[level];
        float fx = (float)w / _widths[0];
        float fy = (float)h / _heights[0];
        float t = v * fy - 0.5f;
        float ft = MathF.Floor(t);
        float b = t - ft;
        float scale = weight / 255f;
        float s0 = u * fx - 0.5f;
        float ds = du * fx;
        fixed (byte* texels = _levels[level])
        fixed (float* output = into)
        {
            byte* row0 = texels + Wrap((int)ft, h) * w;
            byte* row1 = texels + Wrap((int)ft + 1, h) * w;
            for (int k = 0; k < into.Length; k++)
            {
                float s = s0 + k * ds;
                float fs = MathF.Floor(s);
                float a = s - fs;
                int i = (int)fs;
                int i0 = i;
                int i1 = i + 1;
                if ((uint)i >= (uint)(w - 1))
                {
                    i0 = Wrap(i, w);
                    i1 = Wrap(i + 1, w);
                }

                float top = row0[i0] + (row0[i1] - row0[i0]) * a;
                float bottom = row1[i0] + (row1[i1] - row1[i0]) * a;
                float value = (top + (bottom - top) * b) * scale;
                output[k] = add ? output[k] + value : value;
            }
        }
    }

    private static int Wrap(int i, int n)
    {
        int m = i % n;
        return m < 0 ? m + n : m;
    }

    /// <summary>The two levels read and the share of the second.</summary>
    public readonly record struct Lod(int First, int Second, float Mix);
}

using Raylib_cs;

namespace Farlane.Desktop.Ui;

/// <summary>
/// The interface font: DejaVu Sans Bold from the system when it is installed (its licence allows
/// redistribution, but the game ships no font file), else raylib's built-in font. The TTF is rasterised
/// large with mipmaps so scaled-down text stays smooth.
///
/// Loading is in two steps so the slow one needs no window: <see cref="Rasterise"/> draws the glyphs into an
/// atlas image and its mipmaps on the CPU (any thread, while the window is opening), <see cref="Upload"/>
/// makes the texture on the window's thread. The graphics driver's own mipmap generation on a software
/// renderer took longer than everything else in the game's start.
///
/// The texture holds premultiplied texels (colour = coverage), so text is drawn with premultiplied blending
/// and a premultiplied tint, the interface's one blend mode. The coverage of every level stays in memory
/// (<see cref="Coverage"/>) so outlined strings can be drawn into textures on the CPU.
/// </summary>
public sealed unsafe class UiFont : IDisposable
{
    /// <summary>The size the glyphs are rasterised at; text is drawn at this size or smaller.</summary>
    public const int BaseSize = 64;

    /// <summary>Pixels of air around each glyph in the atlas, as raylib leaves them.</summary>
    private const int GlyphPadding = 4;

    private static readonly string[] Candidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
    };

    /// <summary>Punctuation, arrows and signs the interface writes beyond the Latin letters.</summary>
    private static readonly int[] Punctuation =
    {
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x00D7,
    };

    private Font _font;
    private Image _atlas;
    private bool _hasAtlas;
    private bool _owned;
    private bool _ownsTexture;
    private bool _uploaded;

    private UiFont(string source)
    {
        Source = source;
    }

    /// <summary>The font to draw with; valid once <see cref="Upload"/> has run.</summary>
    public Font Font => _font;

    /// <summary>The file the font came from, or "built-in".</summary>
    public string Source { get; private set; }

    /// <summary>Whether the texture's texels are premultiplied; false only when the built-in font's could not be copied.</summary>
    public bool Premultiplied { get; private set; }

    /// <summary>The atlas's coverage for drawing text on the CPU; null when there is none (see <see cref="Premultiplied"/>).</summary>
    internal FontCoverage? Coverage { get; private set; }

    /// <summary>Letter spacing for a font size: raylib's default font needs a little air, a TTF almost none.</summary>
    public float Spacing(float size) => _owned ? size * 0.02f : size / 10f;

    /// <summary>Rasterises and uploads at once, on the window's thread.</summary>
    public static UiFont Load()
    {
        UiFont f = Rasterise();
        f.Upload();
        return f;
    }

    /// <summary>
    /// Finds the font file and draws its glyphs and the atlas's mipmaps into memory. Needs no window and
    /// touches no graphics state, so it may run on any thread.
    /// </summary>
    public static UiFont Rasterise()
    {
        foreach (string path in Candidates)
        {
            if (!File.Exists(path))
            {
                continue;
            }

            byte[] data;
            try
            {
                data = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }

            var f = new UiFont(path);
            if (f.Draw(data))
            {
                return f;
            }
        }

        return new UiFont("built-in");
    }

    /// <summary>Glyphs and atlas from the TTF's bytes; false when raylib could not read it.</summary>
    private bool Draw(byte[] data)
    {
        int[] codepoints = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cp = codepoints)
        {
            glyphs = Raylib.LoadFontData(d, data.Length, BaseSize, cp, codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            return false;
        }

        Rectangle* recs = null;
        Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);
        if (atlas.Data == null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            Raylib.MemFree(recs);
            return false;
        }

        Raylib.ImageMipmaps(&atlas);
        Coverage = Premultiply(atlas, filtered: true);
        _font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = codepoints.Length,
            GlyphPadding = GlyphPadding,
            Glyphs = glyphs,
            Recs = recs,
        };
        _atlas = atlas;
        _hasAtlas = true;
        return true;
    }

    /// <summary>Makes the atlas texture (on the window's thread); without an atlas, or if the driver refuses it, the built-in font.</summary>
    public void Upload()
    {
        if (_uploaded)
        {
            return;
        }

        _uploaded = true;
        if (_hasAtlas)
        {
            Texture2D tex = Raylib.LoadTextureFromImage(_atlas);
            Raylib.UnloadImage(_atlas);
            _hasAtlas = false;
            if (tex.Id != 0)
            {
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                _font.Texture = tex;
                _owned = true;
                Premultiplied = true;
                return;
            }

            Raylib.UnloadFontData(_font.Glyphs, _font.GlyphCount);
            Raylib.MemFree(_font.Recs);
            Coverage = null;
        }

        _font = Raylib.GetFontDefault();
        Source = "built-in";
        CopyBuiltIn();
    }

    /// <summary>
    /// Replaces the built-in font's texture by a premultiplied copy (read back once; it is small), drawn
    /// unfiltered as the original is. When that fails, the original is drawn with plain alpha blending.
    /// </summary>
    private void CopyBuiltIn()
    {
        Image img = Raylib.LoadImageFromTexture(_font.Texture);
        if (img.Data == null)
        {
            return;
        }

        Raylib.ImageFormat(&img, PixelFormat.UncompressedGrayAlpha);
        FontCoverage coverage = Premultiply(img, filtered: false);
        Texture2D tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        if (tex.Id != 0)
        {
            _font.Texture = tex;
            _ownsTexture = true;
            Coverage = coverage;
            Premultiplied = true;
        }
    }

    /// <summary>
    /// Makes a gray-and-alpha image's texels premultiplied (gray = alpha: the glyphs are white) at every
    /// level, and returns the coverage of each level.
    /// </summary>
    private static FontCoverage Premultiply(Image img, bool filtered)
    {
        var levels = new byte[Math.Max(1, img.Mipmaps)][];
        byte* texel = (byte*)img.Data;
        int w = img.Width;
        int h = img.Height;
        for (int l = 0; l < levels.Length; l++)
        {
            var alpha = new byte[w * h];
            for (int i = 0; i < alpha.Length; i++, texel += 2)
            {
                alpha[i] = texel[1];
                texel[0] = texel[1];
            }

            levels[l] = alpha;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }

        return new FontCoverage(levels, img.Width, img.Height, filtered);
    }

    /// <summary>Printable ASCII, Latin-1 and the few symbols the game's texts use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange(Punctuation);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (_hasAtlas)
        {
            Raylib.UnloadImage(_atlas);
            Raylib.UnloadFontData(_font.Glyphs, _font.GlyphCount);
            Raylib.MemFree(_font.Recs);
            _hasAtlas = false;
        }

        if (_owned)
        {
            Raylib.UnloadFont(_font);
            _owned = false;
        }

        if (_ownsTexture)
        {
            // The built-in font's glyphs stay raylib's; only the copy of its texture is this font's.
            Raylib.UnloadTexture(_font.Texture);
            _ownsTexture = false;
        }
    }
}

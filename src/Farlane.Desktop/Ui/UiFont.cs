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
    private bool _uploaded;

    private UiFont(string source)
    {
        Source = source;
    }

    /// <summary>The font to draw with; valid once <see cref="Upload"/> has run.</summary>
    public Font Font => _font;

    /// <summary>The file the font came from, or "built-in".</summary>
    public string Source { get; private set; }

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
                return;
            }

            Raylib.UnloadFontData(_font.Glyphs, _font.GlyphCount);
            Raylib.MemFree(_font.Recs);
        }

        _font = Raylib.GetFontDefault();
        Source = "built-in";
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
    }
}

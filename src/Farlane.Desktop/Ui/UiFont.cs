using Raylib_cs;

namespace Farlane.Desktop.Ui;

/// <summary>
/// The interface font: DejaVu Sans Bold from the system when it is installed (its licence allows
/// redistribution, but the game ships no font file), else raylib's built-in font. The TTF is rasterised
/// large with mipmaps so scaled-down text stays smooth.
/// </summary>
public sealed unsafe class UiFont : IDisposable
{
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

    private readonly bool _owned;

    private UiFont(Font font, bool owned, string source)
    {
        Font = font;
        _owned = owned;
        Source = source;
    }

    public Font Font { get; }

    /// <summary>The file the font came from, or "built-in".</summary>
    public string Source { get; }

    /// <summary>Letter spacing for a font size: raylib's default font needs a little air, a TTF almost none.</summary>
    public float Spacing(float size) => _owned ? size * 0.02f : size / 10f;

    public static UiFont Load()
    {
        foreach (string path in Candidates)
        {
            if (!File.Exists(path))
            {
                continue;
            }

            int[] codepoints = Codepoints();
            Font f = Raylib.LoadFontEx(path, 64, codepoints, codepoints.Length);

            if (f.Texture.Id != 0 && f.GlyphCount > 0 && f.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Texture2D tex = f.Texture;
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                f.Texture = tex;
                return new UiFont(f, true, path);
            }
        }

        return new UiFont(Raylib.GetFontDefault(), false, "built-in");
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
        if (_owned)
        {
            Raylib.UnloadFont(Font);
        }
    }
}

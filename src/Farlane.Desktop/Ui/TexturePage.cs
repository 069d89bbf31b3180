using Raylib_cs;

namespace Farlane.Desktop.Ui;

/// <summary>
/// One texture that many pictures of the interface share (outlined strings, glyph atlases), so that its
/// drawing stays one batch: rlgl starts a new draw at each change of texture. Pictures are packed in
/// shelves, rows as high as the first picture put in them; a shelf whose pictures are all freed takes new
/// ones from its left again, and free shelves at the bottom give their rows back.
///
/// The first page's top left corner holds a block of white texels for raylib's shapes to sample, so
/// shapes drawn between texts use the same texture. Texels are premultiplied and drawn unfiltered, one to one.
/// </summary>
internal sealed unsafe class TexturePage : IDisposable
{
    /// <summary>Width and height in texels of a page, unless a picture needs a larger one.</summary>
    public const int DefaultSide = 1024;

    /// <summary>The largest side a page is made with (a picture larger still is drawn straight).</summary>
    public const int MostSide = 4096;

    /// <summary>The white block's side; shapes sample its middle texel, so their edges read white too.</summary>
    private const int WhiteSide = 3;

    private readonly List<Shelf> _shelves = new();
    private int _top;

    /// <summary>A page <paramref name="side"/> texels square; its first picture is the white block when <paramref name="white"/>.</summary>
    public TexturePage(int side, bool white)
    {
        Writes++;
        Side = side;
        uint id = Rlgl.LoadTexture(null, Side, Side, PixelFormat.UncompressedR8G8B8A8, 1);
        Texture = new Texture2D { Id = id, Width = Side, Height = Side, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (id == 0)
        {
            return;
        }

        Raylib.SetTextureFilter(Texture, TextureFilter.Point);
        if (white && TryPlace(WhiteSide, WhiteSide, out PageArea block))
        {
            Span<byte> texels = stackalloc byte[WhiteSide * WhiteSide * 4];
            texels.Fill(255);
            Upload(block, texels);

            // The white block is not a picture: it stays for the page's life.
            Pictures = 0;
        }
    }

    /// <summary>Width and height in texels.</summary>
    public int Side { get; }

    /// <summary>
    /// Counts every page made and every picture written, on any page: the kept interface is drawn again when it
    /// moves, as a picture may be written where another was, or a new page get a freed page's texture name.
    /// </summary>
    public static long Writes { get; private set; }

    public Texture2D Texture { get; private set; }

    public bool Valid => Texture.Id != 0;

    /// <summary>The texel of white that shapes are drawn with.</summary>
    public static Rectangle White => new(1, 1, 1, 1);

    /// <summary>Pictures placed and not yet freed.</summary>
    public int Pictures { get; private set; }

    /// <summary>Finds room for a picture; false when the page has none.</summary>
    public bool TryPlace(int width, int height, out PageArea area)
    {
        area = default;
        if (!Valid || width <= 0 || height <= 0 || width > Side || height > Side)
        {
            return false;
        }

        // The lowest shelf the picture fits in; a new shelf when that one would waste too much of its height.
        Shelf? best = null;
        foreach (Shelf s in _shelves)
        {
            if (s.Height >= height && Side - s.X >= width && (best == null || s.Height < best.Height))
            {
                best = s;
            }
        }

        Shelf? shelf = best;
        if (best == null || best.Height > height + height / 2 + 2)
        {
            if (_top + height <= Side)
            {
                shelf = new Shelf(_top, height);
                _shelves.Add(shelf);
                _top += height;
            }
        }

        if (shelf == null)
        {
            return false;
        }

        area = new PageArea(this, shelf.X, shelf.Y, width, height);
        shelf.X += width;
        shelf.Pictures++;
        Pictures++;
        return true;
    }

    /// <summary>Gives a picture's room back.</summary>
    public void Free(PageArea area)
    {
        Shelf? shelf = null;
        foreach (Shelf s in _shelves)
        {
            if (s.Y == area.Y)
            {
                shelf = s;
            }
        }

        if (shelf == null || shelf.Pictures == 0)
        {
            return;
        }

        Pictures--;
        if (--shelf.Pictures > 0)
        {
            return;
        }

        shelf.X = 0;
        while (_shelves.Count > 0 && _shelves[^1].Pictures == 0)
        {
            _top = _shelves[^1].Y;
            _shelves.RemoveAt(_shelves.Count - 1);
        }
    }

    /// <summary>Writes a picture's premultiplied RGBA texels, row by row, into its area.</summary>
    public void Upload(PageArea area, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length < area.Width * area.Height * 4)
        {
            throw new ArgumentException($"{rgba.Length} bytes for a {area.Width}x{area.Height} area", nameof(rgba));
        }

        Writes++;
        fixed (byte* p = rgba)
        {
            Raylib.UpdateTextureRec(Texture, area.Source, p);
        }
    }

    public void Dispose()
    {
        if (Valid)
        {
            Raylib.UnloadTexture(Texture);
            Texture = default;
        }
    }

    private sealed class Shelf(int y, int height)
    {
        public int Y { get; } = y;

        public int Height { get; } = height;

        public int X { get; set; }

        public int Pictures { get; set; }
    }
}

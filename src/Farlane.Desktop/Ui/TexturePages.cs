namespace Farlane.Desktop.Ui;

/// <summary>
/// The interface's texture pages: the first, which also holds the white texel for shapes, is made when
/// first asked for; more are made only when the ones there are full of pictures still in use, or for a
/// picture larger than a page (a page as large as it needs, in a large window), up to <see cref="Most"/>.
/// Pages other than the first are given back once they hold nothing. A large page is made only then:
/// making one costs the software renderer several milliseconds.
/// </summary>
internal sealed class TexturePages : IDisposable
{
    /// <summary>Pages at most; past them a picture that finds no room is drawn straight instead.</summary>
    public const int Most = 4;

    private readonly List<TexturePage> _pages = new();

    /// <summary>The first page, made now if need be; check <see cref="TexturePage.Valid"/>.</summary>
    public TexturePage First
    {
        get
        {
            if (_pages.Count == 0)
            {
                _pages.Add(new TexturePage(TexturePage.DefaultSide, white: true));
            }

            return _pages[0];
        }
    }

    public int Count => _pages.Count;

    /// <summary>Room for a picture in a page there is, or with <paramref name="grow"/> in a new one.</summary>
    public bool TryPlace(int width, int height, bool grow, out PageArea area)
    {
        if (!First.Valid)
        {
            area = default;
            return false;
        }

        foreach (TexturePage page in _pages)
        {
            if (page.TryPlace(width, height, out area))
            {
                return true;
            }
        }

        area = default;
        int side = TexturePage.DefaultSide;
        while (side < width || side < height)
        {
            side *= 2;
        }

        // A picture larger than a page takes a page of its own size even before the others are full.
        if ((!grow && side == TexturePage.DefaultSide) || _pages.Count >= Most || side > TexturePage.MostSide)
        {
            return false;
        }

        var added = new TexturePage(side, white: false);
        if (!added.Valid)
        {
            return false;
        }

        _pages.Add(added);
        return added.TryPlace(width, height, out area);
    }

    /// <summary>Gives back the pages after the first that hold no picture.</summary>
    public void ReleaseEmpty()
    {
        for (int i = _pages.Count - 1; i > 0; i--)
        {
            if (_pages[i].Pictures == 0)
            {
                _pages[i].Dispose();
                _pages.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        foreach (TexturePage page in _pages)
        {
            page.Dispose();
        }

        _pages.Clear();
    }
}

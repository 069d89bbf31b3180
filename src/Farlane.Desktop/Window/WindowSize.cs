using System.Runtime.InteropServices;

namespace Farlane.Desktop.Window;

/// <summary>
/// Keeps the window within what the screen shows and the graphics card can draw into: --width 16384 would
/// otherwise ask for gigabytes of frame buffers.
/// </summary>
public static partial class WindowSize
{
    private const int GlMaxTextureSize = 0x0D33;

    /// <summary>
    /// The smallest window, asked for or dragged to (the window manager keeps to it): the interface, laid out
    /// for 1280×720, is drawn at 7/8 of its size there, where its smallest text's capitals are still 12 px
    /// high; in a smaller window they would not be.
    /// </summary>
    public const int MinWidth = Farlane.Content.Ui.InterfaceScale.MinWindowWidth;

    public const int MinHeight = Farlane.Content.Ui.InterfaceScale.MinWindowHeight;

    /// <summary>
    /// The size to open: the asked one, made smaller where it exceeds <paramref name="maxWidth"/> or
    /// <paramref name="maxHeight"/> (0: no limit known). <paramref name="note"/> says so when it did.
    /// </summary>
    public static (int Width, int Height) Fit(int width, int height, int maxWidth, int maxHeight, string limit, out string? note)
    {
        int w = maxWidth > 0 ? Math.Min(width, maxWidth) : width;
        int h = maxHeight > 0 ? Math.Min(height, maxHeight) : height;
        note = (w, h) == (width, height) ? null : $"a {width}x{height} window is larger than {limit} ({maxWidth}x{maxHeight}); opening {w}x{h}";
        return (w, h);
    }

    /// <summary>
    /// What to do with a window resized to <paramref name="width"/> by <paramref name="height"/>: the minimum is
    /// only a hint to the window manager, and without one that keeps to it the window can be made smaller than
    /// the interface stays legible in. Returns the size to put it back to (each side at least its minimum), or
    /// null when it is large enough, or when it was put back once already and is still too small: a window
    /// manager that insists on its size (a tiling one) is then left alone, not fought every frame.
    /// </summary>
    public static (int Width, int Height)? PutBack(int width, int height, int minWidth, int minHeight, bool putBackOnce)
    {
        if ((width >= minWidth && height >= minHeight) || putBackOnce)
        {
            return null;
        }

        return (Math.Max(width, minWidth), Math.Max(height, minHeight));
    }

    /// <summary>The largest texture the current GL context can make, or 0 when it cannot be asked.</summary>
    public static unsafe int MaxTextureSize()
    {
        int size = 0;
        try
        {
            glGetIntegerv(GlMaxTextureSize, &size);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }

        return size;
    }

    [LibraryImport("libGL.so.1")]
    private static unsafe partial void glGetIntegerv(int name, int* data);
}

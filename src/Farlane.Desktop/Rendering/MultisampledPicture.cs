using System.Runtime.InteropServices;
using Raylib_cs;

namespace Farlane.Desktop.Rendering;

/// <summary>
/// An off-screen 4x multisampled picture (colour and depth), drawn to as raylib draws to a render texture and then
/// resolved into the window. The window itself is not multisampled: the levels whose world is drawn into a smaller
/// picture without multisampling would otherwise pay a multisampled window's clear and resolve every frame for
/// nothing, which on a software renderer is most of a frame's cost. raylib makes no multisampled framebuffers, so
/// the calls are the graphics library's own, found as <see cref="Multisampling"/> finds its switch; where they cannot
/// all be found the window is opened multisampled, as before.
/// </summary>
internal sealed unsafe class MultisampledPicture : IDisposable
{
    /// <summary>Samples a pixel of the picture holds.</summary>
    public const int SampleCount = 4;

    private const int GlFramebuffer = 0x8D40;
    private const int GlReadFramebuffer = 0x8CA8;
    private const int GlDrawFramebuffer = 0x8CA9;
    private const int GlRenderbuffer = 0x8D41;
    private const int GlRgba8 = 0x8058;
    private const int GlDepthComponent24 = 0x81A6;
    private const int GlColorAttachment0 = 0x8CE0;
    private const int GlDepthAttachment = 0x8D00;
    private const int GlFramebufferComplete = 0x8CD5;
    private const int GlColorBufferBit = 0x4000;
    private const int GlNearest = 0x2600;

    private static readonly Gl Calls = Gl.Find();

    private uint _framebuffer;
    private uint _color;
    private uint _depth;

    private MultisampledPicture(int width, int height)
    {
        Width = width;
        Height = height;
    }

    /// <summary>Whether every call was found: the window may then be opened without multisampling.</summary>
    public static bool Available => Calls.Found;

    public int Width { get; }

    public int Height { get; }

    /// <summary>The picture as raylib's texture mode takes it: only the framebuffer and the size are read.</summary>
    public RenderTexture2D Target => new() { Id = _framebuffer, Texture = new Texture2D { Width = Width, Height = Height } };

    /// <summary>
    /// Makes a picture of the size given in the current context, or null when that cannot be done here. Without
    /// <paramref name="depth"/> it has colour only (the interface's, which draws no depth).
    /// </summary>
    public static MultisampledPicture? TryCreate(int width, int height, bool depth = true)
    {
        if (!Available || width <= 0 || height <= 0)
        {
            return null;
        }

        var p = new MultisampledPicture(width, height);
        uint id;
        ((delegate* unmanaged<int, uint*, void>)Calls.GenFramebuffers)(1, &id);
        p._framebuffer = id;
        p._color = Storage(GlRgba8, width, height);
        p._depth = depth ? Storage(GlDepthComponent24, width, height) : 0;
        var bind = (delegate* unmanaged<int, uint, void>)Calls.BindFramebuffer;
        bind(GlFramebuffer, p._framebuffer);
        var attach = (delegate* unmanaged<int, int, int, uint, void>)Calls.FramebufferRenderbuffer;
        attach(GlFramebuffer, GlColorAttachment0, GlRenderbuffer, p._color);
        if (depth)
        {
            attach(GlFramebuffer, GlDepthAttachment, GlRenderbuffer, p._depth);
        }

        int status = ((delegate* unmanaged<int, int>)Calls.CheckFramebufferStatus)(GlFramebuffer);
        bind(GlFramebuffer, 0);
        if (status != GlFramebufferComplete)
        {
            p.Dispose();
            return null;
        }

        return p;
    }

    private static uint Storage(int format, int width, int height)
    {
        uint id;
        ((delegate* unmanaged<int, uint*, void>)Calls.GenRenderbuffers)(1, &id);
        ((delegate* unmanaged<int, uint, void>)Calls.BindRenderbuffer)(GlRenderbuffer, id);
        ((delegate* unmanaged<int, int, int, int, int, void>)Calls.RenderbufferStorageMultisample)(GlRenderbuffer, SampleCount, format, width, height);
        ((delegate* unmanaged<int, uint, void>)Calls.BindRenderbuffer)(GlRenderbuffer, 0);
        return id;
    }

    /// <summary>
    /// Resolves the picture into the window's own framebuffer at its lower left corner, whole pixels, after raylib's
    /// texture mode has ended (its batch drawn, the window's framebuffer bound again).
    /// </summary>
    public void ResolveToWindow() => ResolveInto(0);

    /// <summary>Resolves the picture into a framebuffer of the same size (0: the window's), leaving none bound.</summary>
    public void ResolveInto(uint framebuffer)
    {
        var bind = (delegate* unmanaged<int, uint, void>)Calls.BindFramebuffer;
        bind(GlReadFramebuffer, _framebuffer);
        bind(GlDrawFramebuffer, framebuffer);
        ((delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Calls.BlitFramebuffer)(
            0, 0, Width, Height, 0, 0, Width, Height, GlColorBufferBit, GlNearest);
        bind(GlFramebuffer, 0);
    }

    public void Dispose()
    {
        if (_framebuffer != 0)
        {
            uint id = _framebuffer;
            ((delegate* unmanaged<int, uint*, void>)Calls.DeleteFramebuffers)(1, &id);
            _framebuffer = 0;
        }

        foreach (uint rb in new[] { _color, _depth })
        {
            if (rb != 0)
            {
                uint id = rb;
                ((delegate* unmanaged<int, uint*, void>)Calls.DeleteRenderbuffers)(1, &id);
            }
        }

        _color = _depth = 0;
    }

    private readonly record struct Gl(
        IntPtr GenFramebuffers,
        IntPtr BindFramebuffer,
        IntPtr DeleteFramebuffers,
        IntPtr CheckFramebufferStatus,
        IntPtr FramebufferRenderbuffer,
        IntPtr GenRenderbuffers,
        IntPtr BindRenderbuffer,
        IntPtr DeleteRenderbuffers,
        IntPtr RenderbufferStorageMultisample,
        IntPtr BlitFramebuffer)
    {
        public bool Found => GenFramebuffers != IntPtr.Zero && BindFramebuffer != IntPtr.Zero && DeleteFramebuffers != IntPtr.Zero
            && CheckFramebufferStatus != IntPtr.Zero && FramebufferRenderbuffer != IntPtr.Zero && GenRenderbuffers != IntPtr.Zero
            && BindRenderbuffer != IntPtr.Zero && DeleteRenderbuffers != IntPtr.Zero && RenderbufferStorageMultisample != IntPtr.Zero
            && BlitFramebuffer != IntPtr.Zero;

        public static Gl Find()
        {
            if (!NativeLibrary.TryLoad(Multisampling.LibraryName, out IntPtr lib))
            {
                return default;
            }

            IntPtr F(string name) => NativeLibrary.TryGetExport(lib, name, out IntPtr f) ? f : IntPtr.Zero;
            return new Gl(F("glGenFramebuffers"), F("glBindFramebuffer"), F("glDeleteFramebuffers"), F("glCheckFramebufferStatus"),
                F("glFramebufferRenderbuffer"), F("glGenRenderbuffers"), F("glBindRenderbuffer"), F("glDeleteRenderbuffers"),
                F("glRenderbufferStorageMultisample"), F("glBlitFramebuffer"));
        }
    }
}

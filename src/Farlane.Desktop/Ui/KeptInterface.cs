using System.Runtime.InteropServices;
using Farlane.Desktop.Rendering;
using Raylib_cs;

namespace Farlane.Desktop.Ui;

/// <summary>
/// The interface as last drawn, kept in a texture of the window's size, and what it was drawn from: the frame's
/// whole batch of interface vertices (positions, texture coordinates, colours, normals), its draw calls (mode,
/// count, texture), the screen's size, whether it was multisampled, and how many times any text page was written.
/// A frame whose batch holds the same bytes and draws the same textures unchanged would draw the same pixels, so
/// it draws the kept texture instead; anything else draws the interface again (straight, and into the texture once
/// it holds still for a frame, as drawing into the texture and then the texture costs more than drawing straight). The key is the drawing itself, not
/// a list of the widgets' properties, so no property can be forgotten: a stale interface is worse than a slow one.
///
/// The interface is drawn into a transparent texture with the premultiplied blending it always uses, which makes
/// the texture hold the interface's premultiplied colour and coverage; drawn over the world with the same blending
/// it gives what drawing each widget over the world gave, within rounding. Where the frame is multisampled the
/// interface is drawn multisampled and resolved into the texture, so its edges stay smooth: into the frame's own
/// multisampled picture once that picture is in the window (<see cref="FinishFrame"/>), which spares a second picture
/// of the window's size (14 MiB at 1280x720), or into a picture of its own where the frame has none to lend.
/// The kept texture goes over the frame's picture after it was resolved too, one sample a pixel rather than four: the
/// same colours, as resolving averages the samples and the texture covers every sample of a pixel alike.
/// </summary>
internal sealed unsafe class KeptInterface : IDisposable
{
    private byte[] _vertices = Array.Empty<byte>();
    private byte[] _scratch = Array.Empty<byte>();
    private int _length;
    private uint _framebuffer;
    private uint _texture;
    private MultisampledPicture? _multisampled;
    private int _width;
    private int _height;
    private bool _valid;
    private bool _known;
    private bool _redrawPending;
    private bool _quadPending;

    public int Redraws { get; private set; }

    public int Reuses { get; private set; }

    /// <summary>Frames drawn straight because the interface changed since the frame before.</summary>
    public int Straight { get; private set; }

    /// <summary>The texture's memory, while one is kept.</summary>
    public bool HasTexture => _texture != 0;

    /// <summary>Forgets the kept interface: the next frame draws it again (a frame drew past it, the batch flushed).</summary>
    public void Invalidate() => _valid = _known = false;

    /// <summary>
    /// Given what <paramref name="batch"/> holds (the whole frame's interface, nothing flushed): when it is what the last
    /// frame held, drops it and queues the kept texture as one quad into the batch instead (drawing the batch into the
    /// texture first when the texture is not of it yet). False when it changed since the last frame, or no texture could
    /// be made: the batch is left as it was, to be drawn straight. An interface that changes every frame (a run's score)
    /// is so drawn straight at no more than its own cost, and one that settles is kept from its second frame unchanged.
    /// </summary>
    public bool Draw(RenderBatch* batch, bool multisampled, long pageWrites, uint fontTexture) =>
        Draw(batch, multisampled, pageWrites, fontTexture, null, quadAfter: false);

    /// <summary>
    /// As <see cref="Draw(RenderBatch*, bool, long, uint)"/>, in a frame drawn into <paramref name="frame"/> (a multisampled
    /// picture of the window's size, resolved into the window before <see cref="FinishFrame"/>), or null. With a frame the
    /// interface is drawn into its texture after the frame's picture was resolved, through that picture: the frame that
    /// finds the interface unchanged for the first time draws it straight and keeps it at its end. With
    /// <paramref name="quadAfter"/> (nothing else is drawn over the interface in the picture) the kept texture is laid over
    /// the window then too. True when the interface is kept: its batch was emptied, or it is drawn straight and kept at the end.
    /// </summary>
    public bool Draw(RenderBatch* batch, bool multisampled, long pageWrites, uint fontTexture, MultisampledPicture? frame, bool quadAfter)
    {
        // The size of what is drawn into (the window, or the texture of texture mode), whose viewport and
        // projection both span it: the kept texture is drawn pixel for pixel onto it.
        uint target = Rlgl.GetActiveFramebuffer();
        int width = target == 0 ? Raylib.GetRenderWidth() : Rlgl.GetFramebufferWidth();
        int height = target == 0 ? Raylib.GetRenderHeight() : Rlgl.GetFramebufferHeight();
        _redrawPending = _quadPending = false;
        bool lent = frame != null && multisampled && target == frame.Target.Id && frame.Width == width && frame.Height == height
            && width == Raylib.GetRenderWidth() && height == Raylib.GetRenderHeight();
        Snapshot(batch, width, height, multisampled, pageWrites, fontTexture);
        bool same = _known && _length == _scratchLength && _scratch.AsSpan(0, _scratchLength).SequenceEqual(_vertices.AsSpan(0, _length));
        if (!same)
        {
            (_vertices, _scratch) = (_scratch, _vertices);
            _length = _scratchLength;
            _known = true;
            _valid = false;
            Straight++;
            return false;
        }

        if (!Ensure(width, height, multisampled && !lent))
        {
            _valid = false;
            return false;
        }

        if (lent && !_valid)
        {
            // Drawn straight now, and into the texture through the frame's picture once that is in the window.
            _redrawPending = true;
            return true;
        }

        if (_valid)
        {
            // Nothing drawn changed: the batch is flushed with every draw's vertices skipped (counted as the
            // alignment rlgl steps over), which draws nothing and leaves it empty for the quad.
            // rlgl leaves the alignments as they were (it sets one only when a draw follows), so they are put back.
            int n = batch->DrawCounter;
            Span<int> alignments = stackalloc int[n];
            for (int i = 0; i < n; i++)
            {
                alignments[i] = batch->Draws[i].VertexAlignment;
                batch->Draws[i].VertexAlignment = (i < n - 1 ? alignments[i] : 0) + batch->Draws[i].VertexCount;
                batch->Draws[i].VertexCount = 0;
            }

            Rlgl.DrawRenderBatch(batch);
            for (int i = 0; i < n; i++)
            {
                batch->Draws[i].VertexAlignment = alignments[i];
            }

            Reuses++;
        }
        else
        {
            Redraw(batch, target, width, height);
            _valid = true;
            Redraws++;
        }

        if (lent && quadAfter)
        {
            _quadPending = true;
            return true;
        }

        DrawQuad(width, height);
        return true;
    }

    /// <summary>Whether the interface drawn straight this frame is kept at its end, by <see cref="FinishFrame"/>.</summary>
    public bool RedrawPending => _redrawPending;

    /// <summary>
    /// After the frame's multisampled picture was resolved into the window (the default framebuffer bound, the window's
    /// projection): draws the interface kept from this frame into its texture through that picture, whose contents are
    /// in the window now and drawn afresh next frame, and lays the kept texture over the window where it was left for now.
    /// </summary>
    public void FinishFrame(MultisampledPicture frame)
    {
        if (_redrawPending)
        {
            _redrawPending = false;
            Raylib.BeginTextureMode(frame.Target);
            Rlgl.ClearColor(0, 0, 0, 0);
            Rlgl.ClearScreenBuffers();
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            Replay();
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            frame.ResolveInto(_framebuffer);
            _valid = true;
            Redraws++;
        }

        if (_quadPending)
        {
            _quadPending = false;
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            DrawQuad(_width, _height);
            Raylib.EndBlendMode();
        }
    }

    private void DrawQuad(int width, int height)
    {
        var source = new Rectangle(0, 0, width, -height);
        var texture = new Texture2D { Id = _texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.DrawTexturePro(texture, source, new Rectangle(0, 0, width, height), default, 0f, Color.White);
    }

    /// <summary>
    /// Queues again the draws the key was taken of, vertex for vertex (position, texture coordinates, normal, colour)
    /// and texture for texture, into raylib's batch: the same triangles as the frame's own batch drew.
    /// </summary>
    private void Replay()
    {
        ReadOnlySpan<byte> s = _vertices.AsSpan(0, _length);
        ReadOnlySpan<long> head = MemoryMarshal.Cast<byte, long>(s[..(5 * sizeof(long))]);
        int draws = (int)head[4];
        int at = 5 * sizeof(long);
        ReadOnlySpan<DrawCall> calls = MemoryMarshal.Cast<byte, DrawCall>(s.Slice(at, draws * sizeof(DrawCall)));
        at += draws * sizeof(DrawCall);
        int vertices = 0;
        for (int i = 0; i < draws; i++)
        {
            vertices += calls[i].VertexCount + (i < draws - 1 ? calls[i].VertexAlignment : 0);
        }

        ReadOnlySpan<float> positions = MemoryMarshal.Cast<byte, float>(s.Slice(at, vertices * 3 * sizeof(float)));
        at += vertices * 3 * sizeof(float);
        ReadOnlySpan<float> uvs = MemoryMarshal.Cast<byte, float>(s.Slice(at, vertices * 2 * sizeof(float)));
        at += vertices * 2 * sizeof(float);
        ReadOnlySpan<float> normals = MemoryMarshal.Cast<byte, float>(s.Slice(at, vertices * 3 * sizeof(float)));
        at += vertices * 3 * sizeof(float);
        ReadOnlySpan<byte> colors = s.Slice(at, vertices * 4);
        int v = 0;
        for (int i = 0; i < draws; i++)
        {
            DrawCall call = calls[i];
            if (call.VertexCount > 0)
            {
                Rlgl.SetTexture(call.TextureId);
                Rlgl.Begin((int)call.Mode);
                for (int k = v; k < v + call.VertexCount; k++)
                {
                    Rlgl.Color4ub(colors[4 * k], colors[4 * k + 1], colors[4 * k + 2], colors[4 * k + 3]);
                    Rlgl.TexCoord2f(uvs[2 * k], uvs[2 * k + 1]);
                    Rlgl.Normal3f(normals[3 * k], normals[3 * k + 1], normals[3 * k + 2]);
                    Rlgl.Vertex3f(positions[3 * k], positions[3 * k + 1], positions[3 * k + 2]);
                }

                Rlgl.End();
            }

            v += call.VertexCount + (i < draws - 1 ? call.VertexAlignment : 0);
        }

        Rlgl.SetTexture(0);
    }

    private int _scratchLength;

    /// <summary>Writes the key of what the batch would draw into the scratch buffer.</summary>
    private void Snapshot(RenderBatch* batch, int width, int height, bool multisampled, long pageWrites, uint fontTexture)
    {
        int draws = batch->DrawCounter;
        int vertices = 0;
        // The last draw's alignment is whatever an earlier frame left there: rlgl sets it only when a draw follows.
        for (int i = 0; i < draws; i++)
        {
            vertices += batch->Draws[i].VertexCount + (i < draws - 1 ? batch->Draws[i].VertexAlignment : 0);
        }

        int header = 5 * sizeof(long) + draws * sizeof(DrawCall);
        int bytes = header + vertices * (3 * sizeof(float) + 2 * sizeof(float) + 3 * sizeof(float) + 4);
        if (_scratch.Length < bytes)
        {
            _scratch = new byte[Math.Max(bytes, _scratch.Length * 2)];
        }

        Span<byte> s = _scratch;
        Span<long> head = MemoryMarshal.Cast<byte, long>(s[..(5 * sizeof(long))]);
        head[0] = (uint)width | ((long)height << 32);
        head[1] = multisampled ? 1 : 0;
        head[2] = pageWrites;
        head[3] = fontTexture;
        head[4] = draws;
        int at = 5 * sizeof(long);
        new ReadOnlySpan<byte>(batch->Draws, draws * sizeof(DrawCall)).CopyTo(s[at..]);
        at += draws * sizeof(DrawCall);
        if (draws > 0)
        {
            MemoryMarshal.Cast<byte, DrawCall>(s[(at - sizeof(DrawCall))..at])[0].VertexAlignment = 0;
        }
        VertexBuffer* buffer = &batch->VertexBuffer[batch->CurrentBuffer];
        at += Copy(buffer->Vertices, vertices * 3 * sizeof(float), s[at..]);
        at += Copy(buffer->TexCoords, vertices * 2 * sizeof(float), s[at..]);
        at += Copy(buffer->Normals, vertices * 3 * sizeof(float), s[at..]);
        at += Copy(buffer->Colors, vertices * 4, s[at..]);

        _scratchLength = at;
    }

    private static int Copy(void* from, int length, Span<byte> to)
    {
        if (from == null || length == 0)
        {
            return 0;
        }

        new ReadOnlySpan<byte>(from, length).CopyTo(to);
        return length;
    }

    /// <summary>Draws the batch into the kept texture, cleared to nothing, and binds the frame's target again.</summary>
    private void Redraw(RenderBatch* batch, uint target, int width, int height)
    {
        uint into = _multisampled != null ? _multisampled.Target.Id : _framebuffer;
        Rlgl.EnableFramebuffer(into);
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Rlgl.DrawRenderBatch(batch);
        if (_multisampled != null)
        {
            _multisampled.ResolveInto(_framebuffer);
        }

        if (target == 0)
        {
            Rlgl.DisableFramebuffer();
        }
        else
        {
            Rlgl.EnableFramebuffer(target);
        }

        Rlgl.Viewport(0, 0, width, height);
    }

    /// <summary>A texture (and a multisampled picture where the frame is) of the window's size.</summary>
    private bool Ensure(int width, int height, bool multisampled)
    {
        if (_texture != 0 && (_width != width || _height != height))
        {
            Release();
        }

        if ((_multisampled != null) != multisampled)
        {
            _multisampled?.Dispose();
            _multisampled = null;
            _valid = false;
            if (multisampled)
            {
                _multisampled = MultisampledPicture.TryCreate(width, height, depth: false);
                if (_multisampled == null)
                {
                    return false;
                }
            }
        }

        if (_texture != 0)
        {
            return true;
        }

        _width = width;
        _height = height;
        _valid = false;
        _texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (_texture == 0)
        {
            return false;
        }

        _framebuffer = Rlgl.LoadFramebuffer();
        if (_framebuffer == 0)
        {
            Release();
            return false;
        }

        Rlgl.FramebufferAttach(_framebuffer, _texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(_framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Release();
            return false;
        }

        return true;
    }

    private void Release()
    {
        if (_framebuffer != 0)
        {
            Rlgl.UnloadFramebuffer(_framebuffer);
            _framebuffer = 0;
        }

        if (_texture != 0)
        {
            Rlgl.UnloadTexture(_texture);
            _texture = 0;
        }

        _multisampled?.Dispose();
        _multisampled = null;
        _valid = false;
    }

    public void Dispose() => Release();
}

using System.Runtime.InteropServices;
using Raylib_cs;

namespace Farlane.Desktop.Rendering;

/// <summary>
/// A vertex batch of its own for raylib's 2D drawing (the sky, the scaled world's blit, the interface's shapes
/// and text), with many buffers used in turns. Raylib's default batch has one buffer that it rewrites at every
/// flush (each change of texture or shader); a software renderer cannot rewrite a buffer that draws already
/// queued still read without first finishing everything drawn so far, so each flush after the first stalled
/// the frame. With a buffer per flush the frame's pixels are all drawn in one go at the end.
/// </summary>
internal sealed unsafe class DrawBatch : IDisposable
{
    /// <summary>Flushes a frame can make before a buffer comes round again.</summary>
    private const int Buffers = 32;

    /// <summary>Quads each buffer holds; a longer run of drawing moves on to the next buffer.</summary>
    private const int QuadsPerBuffer = 512;

    private RenderBatch* _batch;

    public DrawBatch()
    {
        _batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *_batch = Rlgl.LoadRenderBatch(Buffers, QuadsPerBuffer);
    }

    /// <summary>Makes this the batch raylib draws into, after drawing what the previous one held.</summary>
    public void Begin()
    {
        ObjectDisposedException.ThrowIf(_batch == null, this);
        Rlgl.SetRenderBatchActive(_batch);
    }

    /// <summary>Draws what this batch holds and gives raylib back its own.</summary>
    public void End()
    {
        if (_batch != null)
        {
            Rlgl.SetRenderBatchActive(null);
        }
    }

    public void Dispose()
    {
        if (_batch != null)
        {
            Rlgl.UnloadRenderBatch(*_batch);
            NativeMemory.Free(_batch);
            _batch = null;
        }
    }
}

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
    public const int DefaultBuffers = 32;

    /// <summary>Quads each buffer holds; a longer run of drawing moves on to the next buffer.</summary>
    public const int DefaultQuads = 512;

    private RenderBatch* _batch;
    private int _countFrom = -1;

    public DrawBatch(int buffers = DefaultBuffers, int quadsPerBuffer = DefaultQuads)
    {
        _batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *_batch = Rlgl.LoadRenderBatch(buffers, quadsPerBuffer);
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

    /// <summary>
    /// Starts counting draw calls, right after a flush (such as a change of blend mode): each change of
    /// texture or drawing mode in rlgl's batch starts a new draw, and each flush starts a new batch.
    /// </summary>
    public void StartCounting()
    {
        _countFrom = _batch == null ? -1 : _batch->CurrentBuffer;
    }

    /// <summary>
    /// Draw calls queued since <see cref="StartCounting"/>, read before the flush that draws them: those
    /// in the batch now, and one for each flush between (a full buffer; the draws it held are not seen).
    /// </summary>
    public int CountDraws()
    {
        if (_batch == null || _countFrom < 0)
        {
            return 0;
        }

        RenderBatch b = *_batch;
        int flushes = (b.CurrentBuffer - _countFrom + b.BufferCount) % b.BufferCount;
        int queued = b.DrawCounter;
        if (queued > 0 && b.Draws[queued - 1].VertexCount == 0)
        {
            queued--;
        }

        _countFrom = -1;
        return flushes + queued;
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

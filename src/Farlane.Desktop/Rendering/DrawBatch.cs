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

    /// <summary>rlgl's draws per batch (RL_DEFAULT_BATCH_DRAWCALLS); the last slot marks flushes.</summary>
    private const int Sentinel = 255;

    private const uint SentinelId = uint.MaxValue;

    private RenderBatch* _batch;
    private int _buffer;
    private int _queued;
    private int _draws;
    private bool _flushed;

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
    /// Starts counting draw calls, right after a flush (such as a change of blend mode). Each change of
    /// texture or drawing mode in rlgl's batch starts a new draw; each flush (a change of blend mode, a
    /// full buffer) starts a new batch. Call <see cref="Checkpoint"/> often enough that few flushes fall
    /// between two calls (after each widget), and <see cref="CountDraws"/> before the flush that draws them.
    /// </summary>
    public void StartCounting()
    {
        _draws = 0;
        _flushed = false;
        Mark();
    }

    /// <summary>Adds the draws queued since the last call: exact without a flush between, at least one per flush otherwise.</summary>
    public void Checkpoint()
    {
        if (_batch == null)
        {
            return;
        }

        int queued = Queued();
        int flushes = (_batch->CurrentBuffer - _buffer + _batch->BufferCount) % _batch->BufferCount;
        if (flushes == 0 && _batch->Draws[Sentinel].TextureId != SentinelId)
        {
            // Flushed a whole round of buffers.
            flushes = _batch->BufferCount;
        }

        _flushed |= flushes != 0;
        _draws += flushes == 0 ? queued - _queued : queued + flushes - 1;
        Mark();
    }

    /// <summary>Whether the batch was drawn since <see cref="StartCounting"/> (as of the last checkpoint): what it holds is then not all that was queued.</summary>
    public bool Flushed => _flushed;

    /// <summary>The batch itself, for reading what it holds before it is drawn.</summary>
    public RenderBatch* Native => _batch;

    /// <summary>The draw calls queued since <see cref="StartCounting"/>.</summary>
    public int CountDraws()
    {
        Checkpoint();
        return _draws;
    }

    /// <summary>Draws in the batch now: the last one is open but empty until something is drawn in it.</summary>
    private int Queued()
    {
        int n = _batch->DrawCounter;
        return n > 0 && _batch->Draws[n - 1].VertexCount == 0 ? n - 1 : n;
    }

    /// <summary>
    /// Notes where the batch is, and marks its last draw slot, which rlgl resets at every flush and uses
    /// only when its draws run out (which flushes too).
    /// </summary>
    private void Mark()
    {
        if (_batch == null)
        {
            return;
        }

        _buffer = _batch->CurrentBuffer;
        _queued = Queued();
        _batch->Draws[Sentinel].TextureId = SentinelId;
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

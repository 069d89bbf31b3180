using System.Numerics;
using Farlane.Engine;
using Raylib_cs;
using EMesh = Farlane.Engine.Mesh;
using RColor = Raylib_cs.Color;

namespace Farlane.Desktop.Rendering;

/// <summary>
/// The opaque meshes of a frame gathered by mesh, colour and shading mode, so that the copies of one mesh
/// (trees, stripes, coins) are drawn in one instanced call. Each copy's model and normal matrices go into one
/// vertex buffer that grows as needed and is rewritten every frame; nothing is allocated once the frame's
/// batches and the buffer have grown to fit.
/// </summary>
internal sealed unsafe class InstanceBatches : IDisposable
{
    /// <summary>Bytes of one copy in the instance buffer: its model and normal matrices.</summary>
    public const int Stride = 2 * 64;

    private const int FirstCapacity = 256;

    private readonly Dictionary<Key, Batch> _byKey = new();
    private readonly List<Batch> _used = new();
    private Matrix4x4[] _data = new Matrix4x4[2 * FirstCapacity];
    private uint _buffer;
    private int _bufferCapacity;
    private int _frame;

    /// <summary>The batches of this frame, in the order their first mesh came.</summary>
    public int Count => _used.Count;

    public Batch this[int index] => _used[index];

    /// <summary>The vertex buffer holding every copy of this frame (valid after <see cref="Upload"/>).</summary>
    public uint Buffer => _buffer;

    /// <summary>Times a batch was made or a list or buffer grew: the first-time work the benchmark counts apart.</summary>
    public int Growth { get; private set; }

    /// <summary>Starts a frame: the batches are emptied, and those not used for a while are let go.</summary>
    public void Clear()
    {
        _frame++;
        for (int i = 0; i < _used.Count; i++)
        {
            _used[i].Models.Clear();
        }

        _used.Clear();
        if (_byKey.Count > 4096)
        {
            // Colours that change all the time would otherwise pile up keys.
            _byKey.Clear();
        }
    }

    /// <summary>Adds a copy; <paramref name="nearest"/> is how far ahead of the camera the copy's nearest point may be.</summary>
    public void Add(EMesh mesh, Matrix4x4 model, RColor color, ShaderMode mode, float nearest = 0f)
    {
        var key = new Key(mesh.Id, ((uint)color.R << 24) | ((uint)color.G << 16) | ((uint)color.B << 8) | color.A, mode);
        if (!_byKey.TryGetValue(key, out Batch? batch))
        {
            batch = new Batch(mesh, color, mode);
            _byKey[key] = batch;
            Growth++;
        }

        if (batch.Frame != _frame)
        {
            batch.Frame = _frame;
            batch.Nearest = nearest;
            Add(_used, batch);
        }
        else if (nearest < batch.Nearest)
        {
            batch.Nearest = nearest;
        }

        Add(batch.Models, model);
    }

    /// <summary>Orders this frame's batches by their nearest copy, nearest first.</summary>
    public void SortNearFirst() => StableSort.By(_used, static b => b.Nearest);

    /// <summary>
    /// Writes the matrices of the batches with at least <paramref name="min"/> copies into the instance
    /// buffer and sets where each starts. In the layout the instanced shader reads: the model matrix as it is
    /// (a row-vector matrix's rows are the columns the shader wants), then the normal matrix, the inverse
    /// transposed.
    /// </summary>
    public void Upload(int min)
    {
        int copies = 0;
        for (int i = 0; i < _used.Count; i++)
        {
            if (_used[i].Models.Count >= min)
            {
                copies += _used[i].Models.Count;
            }
        }

        if (copies == 0)
        {
            return;
        }

        if (_data.Length < 2 * copies)
        {
            _data = new Matrix4x4[2 * Math.Max(copies, _data.Length)];
            Growth++;
        }

        int n = 0;
        for (int i = 0; i < _used.Count; i++)
        {
            Batch b = _used[i];
            b.First = -1;
            if (b.Models.Count < min)
            {
                continue;
            }

            b.First = n;
            for (int k = 0; k < b.Models.Count; k++)
            {
                Matrix4x4 model = b.Models[k];
                Matrix4x4.Invert(model, out Matrix4x4 inverse);
                _data[2 * n] = model;
                _data[2 * n + 1] = Matrix4x4.Transpose(inverse);
                n++;
            }
        }

        fixed (Matrix4x4* p = _data)
        {
            if (_bufferCapacity < n)
            {
                if (_buffer != 0)
                {
                    Rlgl.UnloadVertexBuffer(_buffer);
                }

                _bufferCapacity = _data.Length / 2;
                _buffer = Rlgl.LoadVertexBuffer(p, _bufferCapacity * Stride, true);
            }
            else
            {
                Rlgl.UpdateVertexBuffer(_buffer, p, n * Stride, 0);
            }
        }
    }

    private void Add<T>(List<T> list, T item)
    {
        if (list.Count == list.Capacity)
        {
            Growth++;
        }

        list.Add(item);
    }

    /// <summary>The model matrix of a copy in the instance buffer, as written by the last <see cref="Upload"/>.</summary>
    public Matrix4x4 Model(int copy) => _data[2 * copy];

    public void Dispose()
    {
        if (_buffer != 0)
        {
            Rlgl.UnloadVertexBuffer(_buffer);
            _buffer = 0;
            _bufferCapacity = 0;
        }
    }

    private readonly record struct Key(int MeshId, uint Color, ShaderMode Mode);

    /// <summary>The copies of one mesh in one colour and mode this frame.</summary>
    internal sealed class Batch
    {
        public Batch(EMesh mesh, RColor color, ShaderMode mode)
        {
            Mesh = mesh;
            Color = color;
            Mode = mode;
        }

        public EMesh Mesh { get; }

        public RColor Color { get; }

        public ShaderMode Mode { get; }

        public List<Matrix4x4> Models { get; } = new();

        /// <summary>Index of the first copy in the instance buffer; −1 when the batch is drawn copy by copy.</summary>
        public int First { get; set; } = -1;

        public int Frame { get; set; }

        /// <summary>How far ahead of the camera this frame's nearest copy may reach.</summary>
        public float Nearest { get; set; }
    }
}

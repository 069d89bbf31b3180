using System.Runtime.InteropServices;
using Farlane.Engine;
using RMesh = Raylib_cs.Mesh;

namespace Farlane.Desktop.Rendering;

/// <summary>Uploads each engine mesh to the graphics card the first time it is drawn and keeps it there.</summary>
public sealed unsafe class MeshCache : IDisposable
{
    private readonly Dictionary<int, RMesh> _uploaded = new();

    // The meshes' ids in the order they went up, so that those of a game that is over can go again.
    private readonly List<int> _order = new();
    private readonly List<Mesh> _ahead = new();
    private WeakReference<Scene>? _aheadOf;
    private int _aheadAt;

    public int Count => _uploaded.Count;

    public RMesh Get(Mesh mesh)
    {
        if (!_uploaded.TryGetValue(mesh.Id, out RMesh m))
        {
            m = Upload(mesh);
            _uploaded[mesh.Id] = m;
            _order.Add(mesh.Id);
        }

        return m;
    }

    public bool Contains(Mesh mesh) => _uploaded.ContainsKey(mesh.Id);

    /// <summary>A mark of what is uploaded now, for <see cref="ReleaseSince"/>.</summary>
    public int Mark() => _order.Count;

    /// <summary>
    /// Takes off the graphics card every mesh uploaded since <paramref name="mark"/>: those of a game that is over
    /// (a watched replay has meshes of its own), which would otherwise stay up for the rest of the session. A mesh
    /// that is drawn again later is simply uploaded again. Returns how many went.
    /// </summary>
    public int ReleaseSince(int mark)
    {
        int from = Math.Clamp(mark, 0, _order.Count);
        int released = _order.Count - from;
        for (int i = from; i < _order.Count; i++)
        {
            if (_uploaded.Remove(_order[i], out RMesh m))
            {
                Raylib_cs.Raylib.UnloadMesh(m);
            }
        }

        _order.RemoveRange(from, released);
        _aheadOf = null;
        _ahead.Clear();
        _aheadAt = 0;
        return released;
    }

    /// <summary>
    /// Uploads the meshes of a scene built in the background, before it is put in place, for at most
    /// <paramref name="budget"/> of this frame (at least one mesh a frame): the loading screen's frames pay for them
    /// instead of the new scene's first. Returns how many meshes are left.
    /// </summary>
    public int UploadAhead(Scene scene, TimeSpan budget)
    {
        if (_aheadOf == null || !_aheadOf.TryGetTarget(out Scene? known) || !ReferenceEquals(known, scene))
        {
            _aheadOf = new WeakReference<Scene>(scene);
            _ahead.Clear();
            _aheadAt = 0;
            scene.CollectMeshes(_ahead);
        }

        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        bool first = true;
        while (_aheadAt < _ahead.Count && (first || System.Diagnostics.Stopwatch.GetElapsedTime(start) < budget))
        {
            Mesh mesh = _ahead[_aheadAt++];
            if (!Contains(mesh))
            {
                Get(mesh);
                first = false;
            }
        }

        return _ahead.Count - _aheadAt;
    }

    /// <summary>
    /// Copies the mesh into raylib's layout. Raylib's indices are 16-bit, so a mesh of more than 65,535
    /// vertices is uploaded unindexed (one vertex per triangle corner) rather than drawn wrong.
    /// </summary>
    private static RMesh Upload(Mesh mesh)
    {
        bool indexed = mesh.Vertices.Length <= ushort.MaxValue + 1;
        int vertexCount = indexed ? mesh.Vertices.Length : mesh.Indices.Length;
        var m = new RMesh
        {
            VertexCount = vertexCount,
            TriangleCount = mesh.TriangleCount,
        };
        // raylib frees these with free() when a mesh is unloaded, so they come from the C heap.
        m.Vertices = (float*)NativeMemory.Alloc((nuint)(vertexCount * 3), sizeof(float));
        m.Normals = (float*)NativeMemory.Alloc((nuint)(vertexCount * 3), sizeof(float));
        if (mesh.Colors != null)
        {
            m.Colors = (byte*)NativeMemory.Alloc((nuint)(vertexCount * 4));
        }

        for (int i = 0; i < vertexCount; i++)
        {
            int src = indexed ? i : mesh.Indices[i];
            Vec3 p = mesh.Vertices[src];
            Vec3 n = mesh.Normals[src];
            m.Vertices[i * 3] = p.X;
            m.Vertices[i * 3 + 1] = p.Y;
            m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = n.X;
            m.Normals[i * 3 + 1] = n.Y;
            m.Normals[i * 3 + 2] = n.Z;
            if (mesh.Colors != null)
            {
                Color c = mesh.Colors[src];
                m.Colors[i * 4] = ToByte(c.R);
                m.Colors[i * 4 + 1] = ToByte(c.G);
                m.Colors[i * 4 + 2] = ToByte(c.B);
                m.Colors[i * 4 + 3] = ToByte(c.A);
            }
        }

        if (indexed)
        {
            m.Indices = (ushort*)NativeMemory.Alloc((nuint)mesh.Indices.Length, sizeof(ushort));
            for (int i = 0; i < mesh.Indices.Length; i++)
            {
                m.Indices[i] = (ushort)mesh.Indices[i];
            }
        }

        Raylib_cs.Raylib.UploadMesh(ref m, false);
        // The graphics library keeps its own copy; the drawing reads only the buffers and whether there are indices,
        // so the vertex data need not be kept twice for the life of the mesh (the indices stay: they are its mark).
        NativeMemory.Free(m.Vertices);
        NativeMemory.Free(m.Normals);
        NativeMemory.Free(m.Colors);
        m.Vertices = null;
        m.Normals = null;
        m.Colors = null;
        return m;
    }

    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        foreach (RMesh m in _uploaded.Values)
        {
            Raylib_cs.Raylib.UnloadMesh(m);
        }

        _uploaded.Clear();
        _order.Clear();
    }
}

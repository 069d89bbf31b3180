using System.Runtime.CompilerServices;

namespace Farlane.Engine;

/// <summary>
/// A uniform grid over the ground plane (x and z) that holds the registered colliders by the cells their
/// bounds cover. A collider too big for the grid is kept in a short list that every query tests.
/// </summary>
/// <remarks>
/// The cells follow the density: when the cells in use hold more than <see cref="CrowdedCell"/> colliders
/// on average, the grid is filed again with cells half the size (down to <see cref="SmallestCellSize"/>),
/// and when they hold few, with cells twice the size (up to <see cref="LargestCellSize"/>). A ray then
/// tests about as many colliders on a dense road as on a sparse one. Refiling happens only when the count
/// of colliders has changed by a good share since the last one, so its cost is spread over the
/// registrations, and it reuses the grid's lists.
/// </remarks>
internal sealed class ColliderGrid
{
    /// <summary>Side of a cell in world units (x and z) of an empty grid, and the largest the cells become.</summary>
    public const float LargestCellSize = 8f;

    /// <summary>The smallest side a cell is refiled to, however dense the colliders.</summary>
    public const float SmallestCellSize = 1f;

    /// <summary>Average colliders per cell in use past which the cells are halved.</summary>
    public const int CrowdedCell = 12;

    // Below an eighth of the crowded figure the cells are doubled; after halving, the cells hold at least a
    // quarter of what they held, so the grid does not swing between two sizes.
    private const int SparseDivisor = 8;

    // Halving the cells must bring the average per cell below this share of what it was, or it is undone.
    private const float ThinningNeeded = 0.75f;

    // A collider over more cells than this (at the largest cells; more at smaller ones) is tested by every query instead.
    private const int MaxCellsPerCollider = 256;

    // Room a new cell list starts with: more than a cell of the game's road holds, so that the lists, which
    // go from cell to cell as pieces come and go, seldom have to grow.
    private const int CellCapacity = 16;

    // Cell lists are made in batches, at least this many and half again as many as were made before, so
    // that a road whose cells in use reach a new high (a long coin line switched on for the first time)
    // finds lists ready instead of making them one by one for the rest of the run.
    private const int CellListBatch = 16;

    // An overlap query over more cells than this scans the cells that exist instead.
    private const long MaxCellsPerQuery = 4096;

    private readonly Dictionary<long, List<GridEntry>> _cells = new(CellKeyComparer.Instance);
    private readonly List<Collider> _oversize = new();
    private readonly Stack<List<GridEntry>> _freeCells = new();
    private int _cellListsMade;

    // Every collider filed, in cells or oversize, so that the grid can be refiled.
    private readonly List<Collider> _members = new();

    /// <summary>The colliders filed, in no order.</summary>
    internal IReadOnlyList<Collider> Members => _members;
    private float _cellSize = LargestCellSize;
    private int _maxCellsPerCollider = MaxCellsPerCollider;
    private int _entries;

    // Colliders filed when the cell size was last judged: it is judged again once the count has moved by a quarter.
    private int _judgedAt;
    private int _stamp;

    // A ray's scratch room for the colliders of one cell it may hit, sorted by where it meets their bounds.
    private int[] _near = new int[32];
    private float[] _nearT = new float[32];

    // Cells that have ever held a collider since the last clear: a ray walks the grid only inside them.
    private bool _used;
    private int _minX;
    private int _minZ;
    private int _maxX;
    private int _maxZ;

    /// <summary>Side of a cell in world units (x and z) as the grid is filed now.</summary>
    public float CellSize => _cellSize;

    /// <summary>Times the grid was filed again with another cell size (for tests and benchmarks).</summary>
    public int Refilings { get; private set; }

    /// <summary>Cell lists made so far: the grid's own growth, in batches, when it first needs more cells.</summary>
    public int CellListsMade => _cellListsMade;

    /// <summary>A fresh mark for one query, so a collider in several cells is tested once.</summary>
    public int NextStamp() => ++_stamp;

    [MethodImpl(WakePath.Compiled)]
    public void Insert(Collider c)
    {
        c.GridIndex = _members.Count;
        _members.Add(c);
        File(c);
        JudgeCellSize();
    }

    [MethodImpl(WakePath.Compiled)]
    public void Remove(Collider c)
    {
        Unfile(c);
        int i = c.GridIndex;
        if (i >= 0 && i < _members.Count && _members[i] == c)
        {
            Collider last = _members[^1];
            _members[i] = last;
            last.GridIndex = i;
            _members.RemoveAt(_members.Count - 1);
        }

        c.GridIndex = -1;
        JudgeCellSize();
    }

    /// <summary>Re-files a collider whose bounds were refreshed: in other cells when they now cover others, else in place.</summary>
    public void Update(Collider c)
    {
        CellRange(c.Bounds, out int x0, out int z0, out int x1, out int z1);
        if (c.InOversize || x0 != c.CellMinX || z0 != c.CellMinZ || x1 != c.CellMaxX || z1 != c.CellMaxZ)
        {
            Unfile(c);
            File(c);
            return;
        }

        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                if (_cells.TryGetValue(Key(x, z), out List<GridEntry>? list))
                {
                    for (int i = 0; i < list.Count; i++)
                    {
                        if (list[i].Collider == c)
                        {
                            list[i] = new GridEntry(c);
                            break;
                        }
                    }
                }
            }
        }
    }

    /// <summary>Halves the cells when they are crowded, doubles them when they are nearly empty; looked at only after the count moved by a quarter.</summary>
    [MethodImpl(WakePath.Compiled)]
    private void JudgeCellSize()
    {
        int n = _members.Count;
        if (Math.Abs(n - _judgedAt) * 4 < Math.Max(_judgedAt, 16))
        {
            return;
        }

        _judgedAt = n;
        int cells = _cells.Count;
        if (cells == 0)
        {
            return;
        }

        if (_entries > CrowdedCell * cells && _cellSize > SmallestCellSize)
        {
            float before = _entries / (float)cells;
            while (_cellSize > SmallestCellSize && _entries > CrowdedCell * _cells.Count)
            {
                Refile(_cellSize / 2f);
                float after = _entries / (float)Math.Max(1, _cells.Count);
                if (after > before * ThinningNeeded)
                {
                    // Big colliders that overlap one another crowd a cell whatever its size: halving no longer
                    // thins the cells out, so go back one size and stay there.
                    Refile(_cellSize * 2f);
                    return;
                }

                before = after;
            }
        }
        else if (_entries * SparseDivisor < CrowdedCell * cells && _cellSize < LargestCellSize)
        {
            Refile(_cellSize * 2f);
        }
    }

    /// <summary>Files every collider again in cells of another size, reusing the cell lists.</summary>
    private void Refile(float cellSize)
    {
        foreach (List<GridEntry> list in _cells.Values)
        {
            list.Clear();
            _freeCells.Push(list);
        }

        _cells.Clear();
        _oversize.Clear();
        _entries = 0;
        _used = false;
        _cellSize = cellSize;
        float scale = LargestCellSize / cellSize;
        _maxCellsPerCollider = (int)(MaxCellsPerCollider * scale);
        for (int i = 0; i < _members.Count; i++)
        {
            File(_members[i]);
        }

        Refilings++;
    }

    [MethodImpl(WakePath.Compiled)]
    private void File(Collider c)
    {
        CellRange(c.Bounds, out int x0, out int z0, out int x1, out int z1);
        c.CellMinX = x0;
        c.CellMinZ = z0;
        c.CellMaxX = x1;
        c.CellMaxZ = z1;
        long cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (cells > _maxCellsPerCollider || cells <= 0)
        {
            c.InOversize = true;
            _oversize.Add(c);
            return;
        }

        c.InOversize = false;
        if (!_used)
        {
            _used = true;
            _minX = x0;
            _minZ = z0;
            _maxX = x1;
            _maxZ = z1;
        }
        else
        {
            _minX = Math.Min(_minX, x0);
            _minZ = Math.Min(_minZ, z0);
            _maxX = Math.Max(_maxX, x1);
            _maxZ = Math.Max(_maxZ, z1);
        }

        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                long k = Key(x, z);
                if (!_cells.TryGetValue(k, out List<GridEntry>? list))
                {
                    list = TakeCellList();
                    _cells[k] = list;
                }

                list.Add(new GridEntry(c));
                _entries++;
            }
        }
    }

    /// <summary>A free cell list; when none is left, a batch is made, with room for them all in the grid's tables.</summary>
    private List<GridEntry> TakeCellList()
    {
        if (_freeCells.Count == 0)
        {
            int batch = Math.Max(CellListBatch, _cellListsMade / 2);
            _cellListsMade += batch;
            _freeCells.EnsureCapacity(_cellListsMade);
            _cells.EnsureCapacity(_cellListsMade);
            for (int i = 0; i < batch; i++)
            {
                _freeCells.Push(new List<GridEntry>(CellCapacity));
            }
        }

        return _freeCells.Pop();
    }

    [MethodImpl(WakePath.Compiled)]
    private void Unfile(Collider c)
    {
        if (c.InOversize)
        {
            _oversize.Remove(c);
            c.InOversize = false;
            return;
        }

        for (int x = c.CellMinX; x <= c.CellMaxX; x++)
        {
            for (int z = c.CellMinZ; z <= c.CellMaxZ; z++)
            {
                long k = Key(x, z);
                if (_cells.TryGetValue(k, out List<GridEntry>? list))
                {
                    if (RemoveEntry(list, c))
                    {
                        _entries--;
                    }

                    if (list.Count == 0)
                    {
                        _cells.Remove(k);
                        _freeCells.Push(list);
                    }
                }
            }
        }
    }

    /// <summary>Adds every collider whose bounds overlap or touch the box (each once); returns how many were tested.</summary>
    public int Overlap(in Aabb box, List<Collider> into)
    {
        int stamp = NextStamp();
        int candidates = 0;
        CellRange(box, out int x0, out int z0, out int x1, out int z1);
        long cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (cells > MaxCellsPerQuery)
        {
            foreach (List<GridEntry> list in _cells.Values)
            {
                Gather(list, box, stamp, into, ref candidates);
            }
        }
        else
        {
            for (int x = x0; x <= x1; x++)
            {
                for (int z = z0; z <= z1; z++)
                {
                    if (_cells.TryGetValue(Key(x, z), out List<GridEntry>? list))
                    {
                        Gather(list, box, stamp, into, ref candidates);
                    }
                }
            }
        }

        Gather(_oversize, box, stamp, into, ref candidates);
        return candidates;
    }

    /// <summary>
    /// Tests the ray against the oversize colliders, then visits the cells under it in order along it,
    /// stopping once the nearest hit so far lies before the next cell: a ray costs the cells it crosses,
    /// not the number of colliders.
    /// </summary>
    public void Cast(ref RayQuery ray)
    {
        ray.Test(_oversize);
        if (!_used)
        {
            return;
        }

        float cs = _cellSize;
        Vec3 o = ray.Origin;
        Vec3 d = ray.Dir;
        float tEnter = 0f;
        float tExit = ray.MaxDistance;
        if (!RayQuery.ClipSlab(o.X, d.X, _minX * cs, (_maxX + 1) * cs, ref tEnter, ref tExit) ||
            !RayQuery.ClipSlab(o.Z, d.Z, _minZ * cs, (_maxZ + 1) * cs, ref tEnter, ref tExit))
        {
            return;
        }

        Vec3 p = o + d * tEnter;
        int cx = Math.Clamp(Cell(p.X), _minX, _maxX);
        int cz = Math.Clamp(Cell(p.Z), _minZ, _maxZ);
        int stepX = d.X > 0f ? 1 : (d.X < 0f ? -1 : 0);
        int stepZ = d.Z > 0f ? 1 : (d.Z < 0f ? -1 : 0);
        float tMaxX = stepX > 0 ? ((cx + 1) * cs - o.X) / d.X : (stepX < 0 ? (cx * cs - o.X) / d.X : float.PositiveInfinity);
        float tMaxZ = stepZ > 0 ? ((cz + 1) * cs - o.Z) / d.Z : (stepZ < 0 ? (cz * cs - o.Z) / d.Z : float.PositiveInfinity);
        float tDeltaX = stepX != 0 ? cs / MathF.Abs(d.X) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? cs / MathF.Abs(d.Z) : float.PositiveInfinity;
        int guard = (_maxX - _minX) + (_maxZ - _minZ) + 2;
        for (int n = 0; n <= guard; n++)
        {
            ray.Cells++;
            if (_cells.TryGetValue(Key(cx, cz), out List<GridEntry>? list))
            {
                if (list.Count > _near.Length)
                {
                    // Grows with the most crowded cell seen, then stays.
                    int size = Math.Max(list.Count, _near.Length * 2);
                    _near = new int[size];
                    _nearT = new float[size];
                }

                ray.Test(list, _near, _nearT);
            }

            float tNext = MathF.Min(tMaxX, tMaxZ);
            if (tNext > tExit || ray.Best <= tNext)
            {
                return;
            }

            if (tMaxX < tMaxZ)
            {
                cx += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                cz += stepZ;
                tMaxZ += tDeltaZ;
            }

            if (cx < _minX || cx > _maxX || cz < _minZ || cz > _maxZ)
            {
                return;
            }
        }
    }

    public void Clear()
    {
        foreach (List<GridEntry> list in _cells.Values)
        {
            list.Clear();
            _freeCells.Push(list);
        }

        foreach (Collider c in _members)
        {
            c.GridIndex = -1;
        }

        _cells.Clear();
        _oversize.Clear();
        _members.Clear();
        _entries = 0;
        _judgedAt = 0;
        _used = false;
        _cellSize = LargestCellSize;
        _maxCellsPerCollider = MaxCellsPerCollider;
        Refilings = 0;
    }

    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    private int Cell(float v) => (int)MathF.Floor(v / _cellSize);

    private void CellRange(in Aabb b, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Cell(b.Min.X);
        z0 = Cell(b.Min.Z);
        x1 = Cell(b.Max.X);
        z1 = Cell(b.Max.Z);
    }

    private static void Gather(List<Collider> list, in Aabb box, int stamp, List<Collider> into, ref int candidates)
    {
        for (int i = 0; i < list.Count; i++)
        {
            Collider c = list[i];
            if (c.QueryStamp == stamp)
            {
                continue;
            }

            c.QueryStamp = stamp;
            candidates++;
            if (c.Bounds.Overlaps(box) || TouchesOrOverlaps(c.Bounds, box))
            {
                into.Add(c);
            }
        }
    }

    private static void Gather(List<GridEntry> list, in Aabb box, int stamp, List<Collider> into, ref int candidates)
    {
        for (int i = 0; i < list.Count; i++)
        {
            GridEntry e = list[i];
            Collider c = e.Collider;
            if (c.QueryStamp == stamp)
            {
                continue;
            }

            c.QueryStamp = stamp;
            candidates++;
            if (TouchesOrOverlaps(e.Bounds, box))
            {
                into.Add(c);
            }
        }
    }

    [MethodImpl(WakePath.Compiled)]
    private static bool RemoveEntry(List<GridEntry> list, Collider c)
    {
        // From the end: a collider is in a cell once, and the one leaving is most often one filed lately (a copy
        // switched off as soon as it woke, a piece recycled soon after it was laid).
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].Collider == c)
            {
                // Order within a cell does not matter: the last entry fills the gap.
                list[i] = list[^1];
                list.RemoveAt(list.Count - 1);
                return true;
            }
        }

        return false;
    }

    private static bool TouchesOrOverlaps(in Aabb a, in Aabb b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X &&
        a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y &&
        a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;
}

namespace Farlane.Engine;

/// <summary>
/// A uniform grid over the ground plane (x and z) that holds the registered colliders by the cells their
/// bounds cover. A collider too big for the grid is kept in a short list that every query tests.
/// </summary>
internal sealed class ColliderGrid
{
    /// <summary>Side of a cell in world units (x and z).</summary>
    public const float CellSize = 8f;

    private const int MaxCellsPerCollider = 256;

    // An overlap query over more cells than this scans the cells that exist instead.
    private const long MaxCellsPerQuery = 4096;

    private readonly Dictionary<long, List<Collider>> _cells = new();
    private readonly List<Collider> _oversize = new();
    private readonly Stack<List<Collider>> _freeCells = new();
    private int _stamp;

    // Cells that have ever held a collider since the last clear: a ray walks the grid only inside them.
    private bool _used;
    private int _minX;
    private int _minZ;
    private int _maxX;
    private int _maxZ;

    /// <summary>A fresh mark for one query, so a collider in several cells is tested once.</summary>
    public int NextStamp() => ++_stamp;

    public void Insert(Collider c)
    {
        CellRange(c.Bounds, out int x0, out int z0, out int x1, out int z1);
        c.CellMinX = x0;
        c.CellMinZ = z0;
        c.CellMaxX = x1;
        c.CellMaxZ = z1;
        long cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (cells > MaxCellsPerCollider || cells <= 0)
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
                if (!_cells.TryGetValue(k, out List<Collider>? list))
                {
                    list = _freeCells.Count > 0 ? _freeCells.Pop() : new List<Collider>(4);
                    _cells[k] = list;
                }

                list.Add(c);
            }
        }
    }

    public void Remove(Collider c)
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
                if (_cells.TryGetValue(k, out List<Collider>? list))
                {
                    list.Remove(c);
                    if (list.Count == 0)
                    {
                        _cells.Remove(k);
                        _freeCells.Push(list);
                    }
                }
            }
        }
    }

    /// <summary>Re-files a collider whose bounds were refreshed, when they now cover other cells.</summary>
    public void Update(Collider c)
    {
        CellRange(c.Bounds, out int x0, out int z0, out int x1, out int z1);
        if (c.InOversize || x0 != c.CellMinX || z0 != c.CellMinZ || x1 != c.CellMaxX || z1 != c.CellMaxZ)
        {
            Remove(c);
            Insert(c);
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
            foreach (List<Collider> list in _cells.Values)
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
                    if (_cells.TryGetValue(Key(x, z), out List<Collider>? list))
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

        Vec3 o = ray.Origin;
        Vec3 d = ray.Dir;
        float tEnter = 0f;
        float tExit = ray.MaxDistance;
        if (!RayQuery.ClipSlab(o.X, d.X, _minX * CellSize, (_maxX + 1) * CellSize, ref tEnter, ref tExit) ||
            !RayQuery.ClipSlab(o.Z, d.Z, _minZ * CellSize, (_maxZ + 1) * CellSize, ref tEnter, ref tExit))
        {
            return;
        }

        Vec3 p = o + d * tEnter;
        int cx = Math.Clamp(Cell(p.X), _minX, _maxX);
        int cz = Math.Clamp(Cell(p.Z), _minZ, _maxZ);
        int stepX = d.X > 0f ? 1 : (d.X < 0f ? -1 : 0);
        int stepZ = d.Z > 0f ? 1 : (d.Z < 0f ? -1 : 0);
        float tMaxX = stepX > 0 ? ((cx + 1) * CellSize - o.X) / d.X : (stepX < 0 ? (cx * CellSize - o.X) / d.X : float.PositiveInfinity);
        float tMaxZ = stepZ > 0 ? ((cz + 1) * CellSize - o.Z) / d.Z : (stepZ < 0 ? (cz * CellSize - o.Z) / d.Z : float.PositiveInfinity);
        float tDeltaX = stepX != 0 ? CellSize / MathF.Abs(d.X) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? CellSize / MathF.Abs(d.Z) : float.PositiveInfinity;
        int guard = (_maxX - _minX) + (_maxZ - _minZ) + 2;
        for (int n = 0; n <= guard; n++)
        {
            if (_cells.TryGetValue(Key(cx, cz), out List<Collider>? list))
            {
                ray.Test(list);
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
        _cells.Clear();
        _oversize.Clear();
        _used = false;
    }

    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    private static void CellRange(in Aabb b, out int x0, out int z0, out int x1, out int z1)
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

    private static bool TouchesOrOverlaps(in Aabb a, in Aabb b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X &&
        a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y &&
        a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;
}

namespace Farlane.Engine;

/// <summary>One ray cast in progress: the ray, its filter and the nearest hit found so far.</summary>
internal struct RayQuery
{
    public Vec3 Origin;
    public Vec3 Dir;

    /// <summary>1 / <see cref="Dir"/> per axis (infinite along an axis the ray does not move on): box tests multiply instead of dividing.</summary>
    public Vec3 InvDir;
    public float MaxDistance;
    public LayerSet Layers;
    public int Stamp;
    public float Best;
    public Collider? Hit;
    public Vec3 Normal;
    public int Candidates;
    public int Cells;

    /// <summary>Tests the colliders of one list not yet tested by this query, keeping the nearest hit.</summary>
    public void Test(List<Collider> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            Collider c = list[i];
            if (c.QueryStamp == Stamp)
            {
                continue;
            }

            c.QueryStamp = Stamp;
            Candidates++;
            // The bounds first: they sit in the collider, the layer is one step further away in memory.
            if (!MeetsBox(c.Bounds, MathF.Min(Best, MaxDistance), out _) || !Layers.Contains(c.Owner.Layer))
            {
                continue;
            }

            TestExactly(c);
        }
    }

    /// <summary>Narrows [tEnter, tExit] to where the ray lies between lo and hi on one axis; false when it never does.</summary>
    public static bool ClipSlab(float o, float d, float lo, float hi, ref float tEnter, ref float tExit)
    {
        if (d == 0f)
        {
            return o >= lo && o <= hi;
        }

        float ta = (lo - o) / d;
        float tb = (hi - o) / d;
        if (ta > tb)
        {
            (ta, tb) = (tb, ta);
        }

        tEnter = MathF.Max(tEnter, ta);
        tExit = MathF.Min(tExit, tb);
        return tEnter <= tExit;
    }

    /// <summary>
    /// Tests the entries of one grid cell, nearest first. Each entry's own copy of the bounds rules out the
    /// colliders the ray misses without reaching them and tells where the ray enters the bounds, which no hit
    /// on that collider can come before; the exact tests then run in that order and stop once the nearest
    /// hit comes before the next entry point. Where the bounds are the shape (a box not turned), the entry
    /// point is the hit and a ray starting inside misses, with no exact test at all. On a crowded road this
    /// saves most exact tests.
    /// </summary>
    /// <param name="cell">The cell's entries.</param>
    /// <param name="near">Room for the entries the ray may hit, at least as long as the cell (the grid's, reused).</param>
    /// <param name="nearT">Their entry distances.</param>
    public void Test(List<GridEntry> cell, int[] near, float[] nearT)
    {
        int n = 0;
        for (int i = 0; i < cell.Count; i++)
        {
            GridEntry e = cell[i];
            Candidates++;
            if (!MeetsBox(e.Bounds, MathF.Min(Best, MaxDistance), out float enter) ||
                (enter <= 0f && e.BoundsAreShape))
            {
                // Missed, or starts inside a box, which does not count as hitting it.
                continue;
            }

            // Sorted by entry distance as they come: a cell holds few that the ray meets.
            int k = n++;
            while (k > 0 && nearT[k - 1] > enter)
            {
                nearT[k] = nearT[k - 1];
                near[k] = near[k - 1];
                k--;
            }

            nearT[k] = enter;
            near[k] = i;
        }

        for (int i = 0; i < n && nearT[i] < Best; i++)
        {
            GridEntry e = cell[near[i]];
            Collider c = e.Collider;
            if (c.QueryStamp == Stamp)
            {
                continue;
            }

            c.QueryStamp = Stamp;
            if (!Layers.Contains(c.Owner.Layer))
            {
                continue;
            }

            if (e.BoundsAreShape)
            {
                Best = nearT[i];
                Hit = c;
                Normal = EntryNormal(e.Bounds, Origin, Dir);
                continue;
            }

            TestExactly(c);
        }
    }

    /// <summary>The exact test against the collider's shape, kept when it is the nearest hit so far.</summary>
    private void TestExactly(Collider c)
    {
        float t = c.Raycast(Origin, Dir, MaxDistance, out Vec3 normal);
        if (t >= 0f && t < Best)
        {
            Best = t;
            Hit = c;
            Normal = normal;
        }
    }

    /// <summary>The outward normal of the face of the box through which a ray from outside enters it.</summary>
    private static Vec3 EntryNormal(in Aabb b, Vec3 o, Vec3 d)
    {
        float best = float.NegativeInfinity;
        Vec3 normal = default;
        Near(o.X, d.X, b.Min.X, b.Max.X, Vec3.UnitX, ref best, ref normal);
        Near(o.Y, d.Y, b.Min.Y, b.Max.Y, Vec3.UnitY, ref best, ref normal);
        Near(o.Z, d.Z, b.Min.Z, b.Max.Z, Vec3.UnitZ, ref best, ref normal);
        return normal;

        static void Near(float o, float d, float lo, float hi, Vec3 axis, ref float best, ref Vec3 normal)
        {
            if (d == 0f)
            {
                return;
            }

            float t = ((d > 0f ? lo : hi) - o) / d;
            if (t > best)
            {
                best = t;
                normal = d > 0f ? -axis : axis;
            }
        }
    }

    /// <summary>
    /// Whether the segment from the origin to <paramref name="length"/> along the ray touches the box (a cheap
    /// test before the exact one), with the distance at which it enters the box (0 from inside).
    /// </summary>
    private readonly bool MeetsBox(in Aabb b, float length, out float enter)
    {
        float t0 = 0f;
        float t1 = length;
        bool meets = Slab(Origin.X, Dir.X, InvDir.X, b.Min.X, b.Max.X, ref t0, ref t1) &&
                     Slab(Origin.Y, Dir.Y, InvDir.Y, b.Min.Y, b.Max.Y, ref t0, ref t1) &&
                     Slab(Origin.Z, Dir.Z, InvDir.Z, b.Min.Z, b.Max.Z, ref t0, ref t1);
        enter = t0;
        return meets;
    }

    /// <summary><see cref="ClipSlab"/> with the inverse of the direction at hand.</summary>
    private static bool Slab(float o, float d, float inv, float lo, float hi, ref float tEnter, ref float tExit)
    {
        if (d == 0f)
        {
            return o >= lo && o <= hi;
        }

        float ta = (lo - o) * inv;
        float tb = (hi - o) * inv;
        if (ta > tb)
        {
            (ta, tb) = (tb, ta);
        }

        tEnter = MathF.Max(tEnter, ta);
        tExit = MathF.Min(tExit, tb);
        return tEnter <= tExit;
    }
}

namespace Farlane.Engine;

/// <summary>One ray cast in progress: the ray, its filter and the nearest hit found so far.</summary>
internal struct RayQuery
{
    public Vec3 Origin;
    public Vec3 Dir;
    public float MaxDistance;
    public LayerSet Layers;
    public int Stamp;
    public float Best;
    public Collider? Hit;
    public Vec3 Normal;
    public int Candidates;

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
            if (!Layers.Contains(c.Owner.Layer) || !MeetsBox(c.Bounds, Origin, Dir, MathF.Min(Best, MaxDistance)))
            {
                continue;
            }

            float t = c.Raycast(Origin, Dir, MaxDistance, out Vec3 n);
            if (t >= 0f && t < Best)
            {
                Best = t;
                Hit = c;
                Normal = n;
            }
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

    /// <summary>Whether the segment from the origin to <paramref name="length"/> along the ray touches the box (a cheap test before the exact one).</summary>
    private static bool MeetsBox(in Aabb b, Vec3 o, Vec3 d, float length)
    {
        float t0 = 0f;
        float t1 = length;
        return ClipSlab(o.X, d.X, b.Min.X, b.Max.X, ref t0, ref t1) &&
               ClipSlab(o.Y, d.Y, b.Min.Y, b.Max.Y, ref t0, ref t1) &&
               ClipSlab(o.Z, d.Z, b.Min.Z, b.Max.Z, ref t0, ref t1);
    }
}

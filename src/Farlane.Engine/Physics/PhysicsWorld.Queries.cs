namespace Farlane.Engine;

/// <summary>The physics world's queries: ray casts, box overlaps and the ground height, all through the grid.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Every registered collider whose bounds overlap the box (each once).</summary>
    public void Overlap(in Aabb box, List<Collider> into)
    {
        FlushMoved();
        LastCandidates = _grid.Overlap(box, into);
        LastCells = 0;
    }

    /// <summary>The nearest hit within <paramref name="maxDistance"/> against the default layers (all but layer 2).</summary>
    public bool Raycast(Vec3 origin, Vec3 direction, out RaycastHit hit, float maxDistance) =>
        Raycast(origin, direction, out hit, maxDistance, LayerSet.Default);

    /// <summary>The nearest hit within <paramref name="maxDistance"/> against colliders on the given layers.</summary>
    public bool Raycast(Vec3 origin, Vec3 direction, out RaycastHit hit, float maxDistance, LayerSet layers)
    {
        hit = default;
        if (!Cast(origin, direction, maxDistance, layers, out RayQuery ray))
        {
            return false;
        }

        LastCandidates = ray.Candidates;
        LastCells = ray.Cells;
        if (ray.Hit == null)
        {
            return false;
        }

        hit = new RaycastHit(ray.Hit, origin + ray.Dir * ray.Best, ray.Normal, ray.Best);
        return true;
    }

    /// <summary>
    /// The height of the first collider on the default layers straight below <paramref name="point"/> within
    /// <paramref name="maxDrop"/>. Meant for onlookers such as a renderer: unlike <see cref="Raycast(Vec3, Vec3, out RaycastHit, float)"/>
    /// it leaves <see cref="LastCandidates"/> as the game's own last query left it.
    /// </summary>
    public bool TryGroundHeight(Vec3 point, float maxDrop, out float height)
    {
        height = 0f;
        if (!Cast(point, -Vec3.UnitY, maxDrop, LayerSet.Default, out RayQuery ray) || ray.Hit == null)
        {
            return false;
        }

        height = point.Y - ray.Best;
        return true;
    }

    /// <summary>Runs a ray query; false without a query when the ray or the distance is not usable.</summary>
    private bool Cast(Vec3 origin, Vec3 direction, float maxDistance, LayerSet layers, out RayQuery ray)
    {
        ray = default;
        float len = direction.Length();
        if (!(len >= 1e-12f) || !(maxDistance > 0f) || !float.IsFinite(len) || !float.IsFinite(origin.X + origin.Y + origin.Z))
        {
            return false;
        }

        FlushMoved();
        Vec3 dir = direction / len;
        ray = new RayQuery
        {
            Origin = origin,
            Dir = dir,
            InvDir = new Vec3(1f / dir.X, 1f / dir.Y, 1f / dir.Z),
            MaxDistance = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance,
            Layers = layers,
            Stamp = _grid.NextStamp(),
            Best = float.MaxValue,
        };

        _grid.Cast(ref ray);
        return true;
    }
}

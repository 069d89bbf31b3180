namespace Farlane.Engine;

/// <summary>The physics world's queries: ray casts and box overlaps through the grid.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Every registered collider whose bounds overlap the box (each once).</summary>
    public void Overlap(in Aabb box, List<Collider> into)
    {
        FlushMoved();
        LastCandidates = _grid.Overlap(box, into);
    }

    /// <summary>The nearest hit within <paramref name="maxDistance"/> against the default layers (all but layer 2).</summary>
    public bool Raycast(Vec3 origin, Vec3 direction, out RaycastHit hit, float maxDistance) =>
        Raycast(origin, direction, out hit, maxDistance, LayerSet.Default);

    /// <summary>The nearest hit within <paramref name="maxDistance"/> against colliders on the given layers.</summary>
    public bool Raycast(Vec3 origin, Vec3 direction, out RaycastHit hit, float maxDistance, LayerSet layers)
    {
        hit = default;
        float len = direction.Length();
        if (!(len >= 1e-12f) || !(maxDistance > 0f) || !float.IsFinite(len) || !float.IsFinite(origin.X + origin.Y + origin.Z))
        {
            return false;
        }

        FlushMoved();
        var ray = new RayQuery
        {
            Origin = origin,
            Dir = direction / len,
            MaxDistance = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance,
            Layers = layers,
            Stamp = _grid.NextStamp(),
            Best = float.MaxValue,
        };

        _grid.Cast(ref ray);
        LastCandidates = ray.Candidates;
        if (ray.Hit == null)
        {
            return false;
        }

        hit = new RaycastHit(ray.Hit, origin + ray.Dir * ray.Best, ray.Normal, ray.Best);
        return true;
    }
}

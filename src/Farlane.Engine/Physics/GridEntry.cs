namespace Farlane.Engine;

/// <summary>
/// A collider as one grid cell holds it: with a copy of its bounds, so that a query rules out the colliders
/// it misses from the cell's own memory and reaches only the ones it may touch.
/// </summary>
internal readonly struct GridEntry
{
    public GridEntry(Collider collider)
    {
        Collider = collider;
        Bounds = collider.Bounds;
        BoundsAreShape = collider.BoundsAreShape;
    }

    public Collider Collider { get; }

    public Aabb Bounds { get; }

    /// <summary>The bounds are the collider's shape itself (a box that is not turned): a ray test on them is exact.</summary>
    public bool BoundsAreShape { get; }
}

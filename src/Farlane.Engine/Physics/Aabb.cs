/*
 * A box held as two corners, tested one axis at a time.
 */
namespace Farlane.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Aabb(Vec3 Min, Vec3 Max)
{
    public Vec3 Center => (Min + Max) * 0.5f;

    public Vec3 Size => Max - Min;

    /// <summary>
    /// Strict, so boxes that only share a face (x 0..1 and 1..2) do not overlap.
    /// </summary>
    public bool Overlaps(in Aabb o) =>
        Min.X < o.Max.X && Max.X > o.Min.X &&
        Min.Y < o.Max.Y && Max.Y > o.Min.Y &&
        Min.Z < o.Max.Z && Max.Z > o.Min.Z;

    /// <summary>
    /// Inclusive, unlike Overlaps: a point on a face counts.
    /// </summary>
    public bool Contains(Vec3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>
    /// Moves both corners, so Size changes by twice the amount.
    /// </summary>
    public Aabb Grow(float by) => new(Min - new Vec3(by), Max + new Vec3(by));
}

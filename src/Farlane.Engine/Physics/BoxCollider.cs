using System.Numerics;

namespace Farlane.Engine;

/// <summary>An oriented box: <see cref="Center"/> and <see cref="Size"/> in the owner's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vec3 _center;
    private Vec3 _size = Vec3.One;

    // World-to-local of the owner, taken with the bounds: the physics world refreshes both whenever the owner moved.
    private Matrix4x4 _worldToLocal;
    private bool _hasWorldToLocal;
    private int _worldToLocalVersion = -1;
    private bool _axisAligned;

    /// <summary>Centre of the box in the owner's local space; changing it refreshes the bounds (a sliding runner shrinks its box).</summary>
    public Vec3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    public Vec3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    internal override Aabb ComputeBounds()
    {
        Matrix4x4 m = Owner.LocalToWorld;
        _hasWorldToLocal = Matrix4x4.Invert(m, out _worldToLocal);
        _worldToLocalVersion = Owner.TransformVersion;
        Vec3 c = Vec3.Transform(Center, m);
        Vec3 h = Size * 0.5f;
        // Extent of a transformed box: sum of the absolute axis contributions.
        Vec3 ex = new(
            MathF.Abs(m.M11 * h.X) + MathF.Abs(m.M21 * h.Y) + MathF.Abs(m.M31 * h.Z),
            MathF.Abs(m.M12 * h.X) + MathF.Abs(m.M22 * h.Y) + MathF.Abs(m.M32 * h.Z),
            MathF.Abs(m.M13 * h.X) + MathF.Abs(m.M23 * h.Y) + MathF.Abs(m.M33 * h.Z));
        // Not turned (scaled at most): the bounds are the box.
        _axisAligned = _hasWorldToLocal && m.M12 == 0f && m.M13 == 0f && m.M21 == 0f && m.M23 == 0f && m.M31 == 0f && m.M32 == 0f;
        return new Aabb(c - ex, c + ex);
    }

    internal override bool BoundsAreShape => _axisAligned;

    internal override float Raycast(Vec3 origin, Vec3 dir, float maxDistance, out Vec3 normal)
    {
        normal = Vec3.Zero;
        Matrix4x4 inv;
        if (_worldToLocalVersion == Owner.TransformVersion && !Owner.IsTransformStale)
        {
            if (!_hasWorldToLocal)
            {
                return -1f;
            }

            inv = _worldToLocal;
        }
        else if (!Matrix4x4.Invert(Owner.LocalToWorld, out inv))
        {
            return -1f;
        }

        // Slab test in the box's own space; distances scale back because the local direction is not normalised.
        Vec3 o = Vec3.Transform(origin, inv) - Center;
        Vec3 d = Vec3.TransformNormal(dir, inv);
        Vec3 h = Size * 0.5f;
        float tMin = 0f;
        float tMax = float.MaxValue;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : (i == 1 ? o.Y : o.Z);
            float di = i == 0 ? d.X : (i == 1 ? d.Y : d.Z);
            float hi = i == 0 ? h.X : (i == 1 ? h.Y : h.Z);
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi)
                {
                    return -1f;
                }

                continue;
            }

            float t1 = (-hi - oi) / di;
            float t2 = (hi - oi) / di;
            float s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }

            if (t1 > tMin)
            {
                tMin = t1;
                axis = i;
                sign = s;
            }

            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return -1f;
            }
        }

        // A ray that starts inside the box does not hit it (the runner's probes start inside its own collider).
        // The direction was unit length in world space, so t is already a world distance.
        if (axis < 0 || tMin > maxDistance)
        {
            return -1f;
        }

        Vec3 ln = axis switch
        {
            0 => new Vec3(sign, 0, 0),
            1 => new Vec3(0, sign, 0),
            2 => new Vec3(0, 0, sign),
            _ => new Vec3(0, 0, sign),
        };
        normal = Vec3.Normalize(Vec3.TransformNormal(ln, Matrix4x4.Transpose(inv)));
        return tMin;
    }
}

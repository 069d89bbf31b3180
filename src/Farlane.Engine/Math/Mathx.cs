namespace Farlane.Engine;

/// <summary>Interpolation and angle helpers. Angles are in degrees; every factor is clamped to [0, 1].</summary>
public static class Mathx
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static float Clamp01(float t) => t < 0f ? 0f : (t > 1f ? 1f : t);

    public static float Clamp(float v, float min, float max) => v < min ? min : (v > max ? max : v);

    // At t ≥ 1 the result is b itself: a + (b − a) can miss b by a rounding step.
    public static float Lerp(float a, float b, float t) => t >= 1f ? b : a + (b - a) * Clamp01(t);

    public static Vec3 Lerp(Vec3 a, Vec3 b, float t) => t >= 1f ? b : a + (b - a) * Clamp01(t);

    public static Vec4 Lerp(Vec4 a, Vec4 b, float t) => t >= 1f ? b : a + (b - a) * Clamp01(t);

    /// <summary>
    /// Turns a's direction toward b's along the shortest arc by t of the angle between them,
    /// while the length goes linearly from |a| to |b|.
    /// </summary>
    public static Vec3 Slerp(Vec3 a, Vec3 b, float t)
    {
        t = Clamp01(t);
        float la = a.Length();
        float lb = b.Length();
        float len = la + (lb - la) * t;
        if (la < 1e-12f || lb < 1e-12f)
        {
            // No direction to turn from or to: fall back to a straight blend.
            return a + (b - a) * t;
        }

        Vec3 da = a / la;
        Vec3 db = b / lb;
        float dot = Math.Clamp(Vec3.Dot(da, db), -1f, 1f);
        float theta = MathF.Acos(dot);
        if (theta < 1e-5f)
        {
            return da * len;
        }

        Vec3 dir;
        if (MathF.PI - theta < 1e-5f)
        {
            // Opposite directions: any perpendicular axis is a shortest arc.
            Vec3 axis = Vec3.Cross(da, MathF.Abs(da.X) < 0.9f ? Vec3.UnitX : Vec3.UnitY);
            axis = Vec3.Normalize(axis);
            dir = Vec3.Transform(da, Quat.CreateFromAxisAngle(axis, theta * t));
        }
        else
        {
            float s = MathF.Sin(theta);
            dir = da * (MathF.Sin((1f - t) * theta) / s) + db * (MathF.Sin(t * theta) / s);
        }

        return Vec3.Normalize(dir) * len;
    }

    /// <summary>Spherical interpolation of rotations along the shorter arc.</summary>
    public static Quat Slerp(Quat a, Quat b, float t) => Quat.Normalize(Quat.Slerp(a, b, Clamp01(t)));

    /// <summary>Angle between two directions, in degrees (0 when either is zero).</summary>
    public static float Angle(Vec3 a, Vec3 b)
    {
        float denom = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denom < 1e-15f)
        {
            return 0f;
        }

        float dot = Math.Clamp(Vec3.Dot(a, b) / denom, -1f, 1f);
        return MathF.Acos(dot) * Rad2Deg;
    }

    /// <summary>Angle between two rotations, in degrees.</summary>
    public static float Angle(Quat a, Quat b)
    {
        float dot = MathF.Min(MathF.Abs(Quat.Dot(Quat.Normalize(a), Quat.Normalize(b))), 1f);
        return dot > 1f - 1e-7f ? 0f : MathF.Acos(dot) * 2f * Rad2Deg;
    }

    /// <summary>Rotation from Euler angles in degrees, applied about z, then x, then y.</summary>
    public static Quat Euler(float x, float y, float z) =>
        Quat.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    public static Quat Euler(Vec3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    public static Quat AngleAxis(float degrees, Vec3 axis) =>
        Quat.CreateFromAxisAngle(Vec3.Normalize(axis), degrees * Deg2Rad);

    /// <summary>Euler angles in degrees (x, y, z in 0..360) that <see cref="Euler(float, float, float)"/> turns back into q.</summary>
    public static Vec3 ToEuler(Quat q)
    {
        q = Quat.Normalize(q);
        // Rows of the rotation matrix that matter for the z-x-y order.
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x;
        float y;
        float z;
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }

        return new Vec3(Wrap360(x * Rad2Deg), Wrap360(y * Rad2Deg), Wrap360(z * Rad2Deg));
    }

    public static float Wrap360(float degrees)
    {
        float r = degrees % 360f;
        return r < 0f ? r + 360f : r;
    }

    /// <summary>Rotation whose forward (+z) is <paramref name="forward"/> and whose up leans to <paramref name="up"/>.</summary>
    public static Quat LookRotation(Vec3 forward, Vec3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quat.Identity;
        }

        Vec3 f = Vec3.Normalize(forward);
        Vec3 r = Vec3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Looking straight along up: pick any right.
            r = Vec3.Cross(MathF.Abs(f.Z) < 0.9f ? Vec3.UnitZ : Vec3.UnitX, f);
        }

        r = Vec3.Normalize(r);
        Vec3 u = Vec3.Cross(f, r);
        var m = new System.Numerics.Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quat.Normalize(Quat.CreateFromRotationMatrix(m));
    }

    public static Quat LookRotation(Vec3 forward) => LookRotation(forward, Vec3.UnitY);

    /// <summary>Shortest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>; identity when either is zero.</summary>
    public static Quat FromToRotation(Vec3 from, Vec3 to)
    {
        // A zero direction has no rotation to offer (normalising it would give NaN).
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f)
        {
            return Quat.Identity;
        }

        Vec3 a = Vec3.Normalize(from);
        Vec3 b = Vec3.Normalize(to);
        float dot = Vec3.Dot(a, b);
        if (dot > 1f - 1e-7f)
        {
            return Quat.Identity;
        }

        if (dot < -1f + 1e-7f)
        {
            Vec3 axis = Vec3.Cross(a, MathF.Abs(a.X) < 0.9f ? Vec3.UnitX : Vec3.UnitY);
            return Quat.CreateFromAxisAngle(Vec3.Normalize(axis), MathF.PI);
        }

        Vec3 c = Vec3.Cross(a, b);
        return Quat.Normalize(new Quat(c.X, c.Y, c.Z, 1f + dot));
    }

    public static Vec3 Rotate(Quat q, Vec3 v) => Vec3.Transform(v, q);

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static Vec3 MoveTowards(Vec3 current, Vec3 target, float maxDelta)
    {
        Vec3 d = target - current;
        float len = d.Length();
        return len <= maxDelta || len < 1e-9f ? target : current + d / len * maxDelta;
    }

    /// <summary>The shortest general decimal form of a float, as numbers are written into text widgets.</summary>
    public static string Format(float value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

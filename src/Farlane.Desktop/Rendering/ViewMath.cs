using System.Numerics;

namespace Farlane.Desktop.Rendering;

/// <summary>
/// The camera's matrices. The world is left-handed (+X right, +Y up, +Z forward), so view space is too:
/// the projection maps view +X to the right of the screen and +Z into the screen. OpenGL's usual
/// right-handed projection would show +X on the left; this one is that projection with Z mirrored, which
/// also turns front faces clockwise on screen (the renderer culls the other side accordingly).
/// Matrices here are System.Numerics row-vector matrices; <see cref="ToRaylib"/> converts.
/// </summary>
public static class ViewMath
{
    public static Matrix4x4 View(Vec3 position, Quat rotation)
    {
        Matrix4x4 world = Matrix4x4.CreateFromQuaternion(Quat.Normalize(rotation)) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out Matrix4x4 view);
        return view;
    }

    /// <summary>Perspective onto OpenGL clip space (depth −1 at the near plane, +1 at the far plane).</summary>
    public static Matrix4x4 Projection(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        float range = far - near;
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / range, 1f,
            0f, 0f, -2f * far * near / range, 0f);
    }

    /// <summary>Raylib keeps matrices for column vectors; System.Numerics for row vectors.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>
    /// The world bend, the same formula as the vertex shader: a view-space point moves by
    /// _QOffset.xyz × (z / _Dist)², so the offset grows with the square of the distance ahead and the
    /// road curves away sideways (x), over the horizon (y negative) or up (y positive). A zero offset, or
    /// a _Dist of zero or less, bends nothing; the fourth component is not used.
    /// </summary>
    public static Vec3 Bend(Vec3 viewPoint, float dist, Vec4 offset)
    {
        if (dist <= 0f)
        {
            return viewPoint;
        }

        float k = viewPoint.Z / dist;
        return viewPoint + new Vec3(offset.X, offset.Y, offset.Z) * (k * k);
    }

    /// <summary>Screen pixel (origin top left) of a world point, bent; null behind the camera.</summary>
    public static Vec2? ToScreen(Vec3 world, Matrix4x4 view, Matrix4x4 projection, float dist, Vec4 offset, Vec2 screen)
    {
        Vec3 v = Bend(Vector3.Transform(world, view), dist, offset);
        Vector4 clip = Vector4.Transform(new Vector4(v, 1f), projection);
        if (clip.W <= 1e-6f)
        {
            return null;
        }

        float x = clip.X / clip.W;
        float y = clip.Y / clip.W;
        return new Vec2((x * 0.5f + 0.5f) * screen.X, (0.5f - y * 0.5f) * screen.Y);
    }
}

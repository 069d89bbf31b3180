/*
 * Builds triangle meshes from plain formulas. Each generator fills its own lists of vertices,
 * normals and indices, three indices to a triangle, and hands copies of them to a new Mesh, so
 * calls share no state and may come in any order. Normals pair with vertices by position, so each
 * vertex added needs exactly one normal. Corners run counter-clockwise seen from the side the
 * normal points to, and reversing them would turn a face away. Segment, side and ring counts that
 * are too small are raised to the least that still makes a shape.
 */
namespace Farlane.Engine;

/// <summary>Generators for the basic shapes, all centred on the origin.</summary>
public static class MeshGen
{
    /// <summary>A box of the given size, with flat normals per face.</summary>
    public static Mesh Box(Vec3 size, string name = "box")
    {
        Vec3 h = size * 0.5f;
        // Six faces of four corners: corners are not shared, since each face needs its own normal
        // there.
        var v = new List<Vec3>(24);
        var n = new List<Vec3>(24);
        var idx = new List<int>(36);
        // The normal must equal u cross w, or the face winds inward. The dot products pick the
        // half size along each axis: for size (2, 4, 6) the +X face gets c = (1, 0, 0), hu = (0,
        // 0, -3) and hw = (0, 2, 0), so its first corner is (1, -2, 3).
        void Face(Vec3 normal, Vec3 u, Vec3 w)
        {
            // u and w span the face; the winding is counter-clockwise seen from outside.
            Vec3 c = normal * Vec3.Dot(h, Vec3.Abs(normal));
            Vec3 hu = u * Vec3.Dot(h, Vec3.Abs(u));
            Vec3 hw = w * Vec3.Dot(h, Vec3.Abs(w));
            // Taken before the corners are added, so the indices below point at this face's own
            // four.
            int b = v.Count;
            v.Add(c - hu - hw);
            v.Add(c + hu - hw);
            v.Add(c + hu + hw);
            v.Add(c - hu + hw);
            for (int i = 0; i < 4; i++)
            {
                n.Add(normal);
            }

            idx.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }

        Face(Vec3.UnitX, -Vec3.UnitZ, Vec3.UnitY);
        Face(-Vec3.UnitX, Vec3.UnitZ, Vec3.UnitY);
        Face(Vec3.UnitY, Vec3.UnitX, -Vec3.UnitZ);
        Face(-Vec3.UnitY, Vec3.UnitX, Vec3.UnitZ);
        Face(Vec3.UnitZ, Vec3.UnitX, Vec3.UnitY);
        Face(-Vec3.UnitZ, -Vec3.UnitX, Vec3.UnitY);
        return new Mesh(name, v.ToArray(), n.ToArray(), idx.ToArray());
    }

    /// <summary>A flat rectangle in the x–z plane facing up, subdivided so that bending the world curves it smoothly.</summary>
    public static Mesh Plane(float width, float length, int segmentsX = 1, int segmentsZ = 1, string name = "plane")
    {
        segmentsX = Math.Max(1, segmentsX);
        segmentsZ = Math.Max(1, segmentsZ);
        var v = new List<Vec3>();
        var n = new List<Vec3>();
        var idx = new List<int>();
        // Runs to segmentsZ inclusive, as n strips need n + 1 lines of vertices. Width 4 in 2
        // segments gives x = -2, 0, 2.
        for (int z = 0; z <= segmentsZ; z++)
        {
            for (int x = 0; x <= segmentsX; x++)
            {
                v.Add(new Vec3(-width / 2 + width * x / segmentsX, 0, -length / 2 + length * z / segmentsZ));
                n.Add(Vec3.UnitY);
            }
        }

        int row = segmentsX + 1;
        for (int z = 0; z < segmentsZ; z++)
        {
            for (int x = 0; x < segmentsX; x++)
            {
                // With segmentsX = 2 a row holds 3 vertices, so the cell at z = 1, x = 0 has a = 3
                // and makes triangles 3, 6, 4 and 4, 6, 7.
                int a = z * row + x;
                idx.AddRange(new[] { a, a + row, a + 1, a + 1, a + row, a + row + 1 });
            }
        }

        return new Mesh(name, v.ToArray(), n.ToArray(), idx.ToArray());
    }

    /// <summary>An upright cylinder (axis y) with caps.</summary>
    public static Mesh Cylinder(float radius, float height, int sides = 16, string name = "cylinder")
    {
        sides = Math.Max(3, sides);
        var v = new List<Vec3>();
        var n = new List<Vec3>();
        var idx = new List<int>();
        float hy = height / 2;
        // The last column repeats the first one's place, so the wall closes without wrapping the
        // indices.
        for (int i = 0; i <= sides; i++)
        {
            float a = MathF.Tau * i / sides;
            var dir = new Vec3(MathF.Sin(a), 0, MathF.Cos(a));
            v.Add(dir * radius + new Vec3(0, -hy, 0));
            n.Add(dir);
            v.Add(dir * radius + new Vec3(0, hy, 0));
            n.Add(dir);
        }

        for (int i = 0; i < sides; i++)
        {
            // Columns are stored as bottom, top: b and b + 1 are this column, b + 2 and b + 3 the
            // next.
            int b = i * 2;
            idx.AddRange(new[] { b, b + 2, b + 1, b + 1, b + 2, b + 3 });
        }

        // Caps get their own rim vertices, because the wall's normals point sideways.
        foreach (float sy in new[] { 1f, -1f })
        {
            int center = v.Count;
            v.Add(new Vec3(0, hy * sy, 0));
            n.Add(new Vec3(0, sy, 0));
            for (int i = 0; i <= sides; i++)
            {
                float a = MathF.Tau * i / sides;
                v.Add(new Vec3(MathF.Sin(a) * radius, hy * sy, MathF.Cos(a) * radius));
                n.Add(new Vec3(0, sy, 0));
            }

            for (int i = 0; i < sides; i++)
            {
                int a = center + 1 + i;
                // Seen from below the rim runs the other way round, so the bottom cap swaps two
                // corners to face down.
                if (sy > 0)
                {
                    idx.AddRange(new[] { center, a, a + 1 });
                }
                else
                {
                    idx.AddRange(new[] { center, a + 1, a });
                }
            }
        }

        return new Mesh(name, v.ToArray(), n.ToArray(), idx.ToArray());
    }

    /// <summary>A UV sphere.</summary>
    public static Mesh Sphere(float radius, int rings = 10, int segments = 16, string name = "sphere")
    {
        rings = Math.Max(2, rings);
        segments = Math.Max(3, segments);
        var v = new List<Vec3>();
        var n = new List<Vec3>();
        var idx = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            // From 0 at the top pole to pi at the bottom one. Each pole is a full row of vertices
            // at one place, so half the triangles next to it have practically no area.
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float th = MathF.Tau * s / segments;
                var d = new Vec3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                v.Add(d * radius);
                // On a sphere about the origin the unit direction is also the normal, which gives
                // smooth shading.
                n.Add(d);
            }
        }

        int row = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s;
                // Counter-clockwise seen from outside, as every other shape: the renderer culls the other side.
                idx.AddRange(new[] { a, a + row, a + 1, a + 1, a + row, a + row + 1 });
            }
        }

        return new Mesh(name, v.ToArray(), n.ToArray(), idx.ToArray());
    }
}

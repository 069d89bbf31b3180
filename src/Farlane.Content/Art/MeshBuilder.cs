/*
 * Gathers simple solids into shared vertex and index lists, from which Build makes a mesh. Each
 * shape notes the current vertex count, appends its own vertices and then writes triangles as
 * offsets from that count, so shapes can be added in any order. Box and Top go through Face, and
 * Cylinder adds a side wall and closes it with two Discs. Triangles run counter-clockwise seen
 * from outside, which the renderer relies on to cull back faces. The public shape methods return
 * the builder so that calls can be chained.
 */
using Farlane.Engine;

namespace Farlane.Content.Art;

/// <summary>
/// Collects coloured boxes, cylinders and spheres into one mesh. Faces are subdivided about every
/// <see cref="MaxEdge"/> units so that the bending shader curves long road parts smoothly.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// Positions, normals and colours run in step: entry k of each belongs to vertex k, so each
    /// vertex added must go into all three.
    /// </summary>
    private readonly List<Vec3> _v = new();
    private readonly List<Vec3> _n = new();
    private readonly List<Color> _c = new();
    /// <summary>
    /// Vertex indexes, three to a triangle.
    /// </summary>
    private readonly List<int> _i = new();

    /// <summary>
    /// Read when a face is added, so a change affects only later boxes and tops; cylinders and
    /// spheres don't use it.
    /// </summary>
    public float MaxEdge { get; set; } = 2.5f;

    public int VertexCount => _v.Count;

    public MeshBuilder Box(Vec3 center, Vec3 size, Color color) => Box(center, size, color, Quat.Identity);

    /// <summary>A box turned by <paramref name="rotation"/> about its own centre.</summary>
    public MeshBuilder Box(Vec3 center, Vec3 size, Color color, Quat rotation)
    {
        Vec3 h = size * 0.5f;
        // In each call the second axis crossed with the third gives the normal, here -Z × Y = X.
        // Face takes its winding from that, so swapping the two would turn the side inside out.
        Face(center, rotation, Vec3.UnitX, -Vec3.UnitZ, Vec3.UnitY, h.X, h.Z, h.Y, color);
        Face(center, rotation, -Vec3.UnitX, Vec3.UnitZ, Vec3.UnitY, h.X, h.Z, h.Y, color);
        Face(center, rotation, Vec3.UnitY, Vec3.UnitX, -Vec3.UnitZ, h.Y, h.X, h.Z, color);
        Face(center, rotation, -Vec3.UnitY, Vec3.UnitX, Vec3.UnitZ, h.Y, h.X, h.Z, color);
        Face(center, rotation, Vec3.UnitZ, Vec3.UnitX, Vec3.UnitY, h.Z, h.X, h.Y, color);
        Face(center, rotation, -Vec3.UnitZ, -Vec3.UnitX, Vec3.UnitY, h.Z, h.X, h.Y, color);
        return this;
    }

    /// <summary>Only the top face of a box: road surfaces and markings that lie on the ground.</summary>
    public MeshBuilder Top(Vec3 center, float width, float length, Color color)
    {
        // With no offset along the normal, the face lies exactly at the height of center.
        Face(center, Quat.Identity, Vec3.UnitY, Vec3.UnitX, -Vec3.UnitZ, 0f, width * 0.5f, length * 0.5f, color);
        return this;
    }

    /// <summary>
    /// Adds a flat grid facing normal, hn away from center and reaching hu and hw to either side
    /// along u and w. Offsets are turned by rot before center is added, so a box turns about its
    /// middle.
    /// </summary>
    private void Face(Vec3 center, Quat rot, Vec3 normal, Vec3 u, Vec3 w, float hn, float hu, float hw, Color color)
    {
        // A side 11 long at the default edge of 2.5 gives 4.4, so 5 strips. At least one is made
        // even for a zero length, and the cap of 64 means sides beyond 160 get longer strips.
        int su = Math.Clamp((int)MathF.Ceiling(hu * 2f / MaxEdge), 1, 64);
        int sw = Math.Clamp((int)MathF.Ceiling(hw * 2f / MaxEdge), 1, 64);
        Vec3 n = Vec3.Transform(normal, rot);
        int b = _v.Count;
        for (int j = 0; j <= sw; j++)
        {
            for (int i = 0; i <= su; i++)
            {
                float fu = -hu + 2f * hu * i / su;
                float fw = -hw + 2f * hw * j / sw;
                Vec3 local = normal * hn + u * fu + w * fw;
                _v.Add(center + Vec3.Transform(local, rot));
                _n.Add(n);
                _c.Add(color);
            }
        }

        int row = su + 1;
        for (int j = 0; j < sw; j++)
        {
            for (int i = 0; i < su; i++)
            {
                // Lower corner of a cell. With 4 strips a row has 5 vertices, so the cell at j =
                // 1, i = 2 has corners b+7, b+8, b+13 and b+12, split into two triangles.
                int a = b + j * row + i;
                _i.Add(a);
                _i.Add(a + 1);
                _i.Add(a + row + 1);
                _i.Add(a);
                _i.Add(a + row + 1);
                _i.Add(a + row);
            }
        }
    }

    /// <summary>An upright cylinder (axis y) standing on <paramref name="baseCenter"/>.</summary>
    public MeshBuilder Cylinder(Vec3 baseCenter, float radius, float height, Color color, int sides = 12) =>
        Cylinder(baseCenter, radius, height, color, Quat.Identity, sides);

    /// <summary>A cylinder whose axis is the rotated y axis, starting at <paramref name="baseCenter"/>.</summary>
    public MeshBuilder Cylinder(Vec3 baseCenter, float radius, float height, Color color, Quat rotation, int sides = 12)
    {
        int b = _v.Count;
        // Runs to sides inclusive: the last pair repeats the first one's place, so the wall closes
        // without wrapping the indexes. Each step adds the bottom vertex, then the top one.
        for (int s = 0; s <= sides; s++)
        {
            float a = MathF.Tau * s / sides;
            var d = new Vec3(MathF.Sin(a), 0f, MathF.Cos(a));
            Vec3 dn = Vec3.Transform(d, rotation);
            _v.Add(baseCenter + Vec3.Transform(d * radius, rotation));
            _n.Add(dn);
            _c.Add(color);
            _v.Add(baseCenter + Vec3.Transform(d * radius + new Vec3(0f, height, 0f), rotation));
            _n.Add(dn);
            _c.Add(color);
        }

        for (int s = 0; s < sides; s++)
        {
            // a and a + 1 are the bottom and top of this edge, a + 2 and a + 3 those of the next.
            int a = b + s * 2;
            _i.Add(a);
            _i.Add(a + 2);
            _i.Add(a + 1);
            _i.Add(a + 1);
            _i.Add(a + 2);
            _i.Add(a + 3);
        }

        // The caps get vertices of their own, because their normals point along the axis and the
        // wall's point outwards; sharing them would blur the edge.
        Disc(baseCenter + Vec3.Transform(new Vec3(0f, height, 0f), rotation), radius, Vec3.Transform(Vec3.UnitY, rotation), rotation, color, sides, true);
        Disc(baseCenter, radius, Vec3.Transform(-Vec3.UnitY, rotation), rotation, color, sides, false);
        return this;
    }

    /// <summary>
    /// A fan of triangles around a centre vertex, with sides + 1 rim vertices after it.
    /// </summary>
    private void Disc(Vec3 center, float radius, Vec3 normal, Quat rotation, Color color, int sides, bool up)
    {
        int c = _v.Count;
        _v.Add(center);
        _n.Add(normal);
        _c.Add(color);
        for (int s = 0; s <= sides; s++)
        {
            float a = MathF.Tau * s / sides;
            _v.Add(center + Vec3.Transform(new Vec3(MathF.Sin(a), 0f, MathF.Cos(a)) * radius, rotation));
            _n.Add(normal);
            _c.Add(color);
        }

        for (int s = 0; s < sides; s++)
        {
            _i.Add(c);
            // The rim runs counter-clockwise seen from above, so the bottom cap takes each pair in
            // reverse to face down.
            _i.Add(up ? c + 1 + s : c + 2 + s);
            _i.Add(up ? c + 2 + s : c + 1 + s);
        }
    }

    /// <summary>
    /// Lays rings from the top pole (r = 0) to the bottom one, each with segments + 1 vertices so
    /// the seam closes; the defaults make 9 × 13 = 117 vertices.
    /// </summary>
    public MeshBuilder Sphere(Vec3 center, float radius, Color color, int rings = 8, int segments = 12)
    {
        int b = _v.Count;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float th = MathF.Tau * s / segments;
                // Of length one, so it serves both as the normal and, scaled by the radius, as the
                // offset from the centre.
                var d = new Vec3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                _v.Add(center + d * radius);
                _n.Add(d);
                _c.Add(color);
            }
        }

        int row = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = b + r * row + s;
                // Counter-clockwise seen from outside, as the other parts: the renderer culls the other side.
                _i.Add(a);
                _i.Add(a + row);
                _i.Add(a + 1);
                _i.Add(a + 1);
                _i.Add(a + row);
                _i.Add(a + row + 1);
            }
        }

        return this;
    }

    /// <summary>
    /// Hands over copies of the lists, so shapes added to the builder later don't alter a mesh
    /// already built.
    /// </summary>
    public Mesh Build(string name) => new(name, _v.ToArray(), _n.ToArray(), _i.ToArray(), _c.ToArray());
}

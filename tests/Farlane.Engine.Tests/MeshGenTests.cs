namespace Farlane.Engine.Tests;

/// <summary>
/// The basic shapes: each is the size it was asked for, centred on the origin, with unit normals pointing
/// out and every triangle wound counter-clockwise seen from outside, so none is culled as a back face.
/// </summary>
public class MeshGenTests
{
    public static TheoryData<string> Shapes => new() { "box", "plane", "cylinder", "sphere" };

    private static (Mesh Mesh, Vec3 Min, Vec3 Max) Make(string shape) => shape switch
    {
        "box" => (MeshGen.Box(new Vec3(2f, 4f, 6f)), new Vec3(-1f, -2f, -3f), new Vec3(1f, 2f, 3f)),
        "plane" => (MeshGen.Plane(4f, 10f, 3, 5), new Vec3(-2f, 0f, -5f), new Vec3(2f, 0f, 5f)),
        "cylinder" => (MeshGen.Cylinder(1.5f, 4f, 12), new Vec3(-1.5f, -2f, -1.5f), new Vec3(1.5f, 2f, 1.5f)),
        _ => (MeshGen.Sphere(2f, 8, 12), new Vec3(-2f, -2f, -2f), new Vec3(2f, 2f, 2f)),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EachShapeIsItsSizeWithOutwardNormalsAndFrontFacesOutside(string shape)
    {
        (Mesh m, Vec3 min, Vec3 max) = Make(shape);

        Assert.True(Vec3.Distance(min, m.Bounds.Min) < 1e-4f, $"min {m.Bounds.Min}");
        Assert.True(Vec3.Distance(max, m.Bounds.Max) < 1e-4f, $"max {m.Bounds.Max}");
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 4));
        for (int i = 0; i < m.Vertices.Length; i++)
        {
            // Out from the centre (a plane's only side is up).
            Vec3 v = m.Vertices[i];
            Vec3 outward = shape == "plane" ? Vec3.UnitY : v;
            Assert.True(Vec3.Dot(m.Normals[i], outward) > 0f || outward.LengthSquared() < 1e-8f, $"vertex {i} at {v} has normal {m.Normals[i]}");
        }

        int faces = 0;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            Vec3 a = m.Vertices[m.Indices[t]], b = m.Vertices[m.Indices[t + 1]], c = m.Vertices[m.Indices[t + 2]];
            Vec3 face = Vec3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-10f)
            {
                continue;
            }

            faces++;
            Vec3 normal = m.Normals[m.Indices[t]] + m.Normals[m.Indices[t + 1]] + m.Normals[m.Indices[t + 2]];
            Assert.True(Vec3.Dot(face, normal) > 0f, $"triangle {t / 3} of the {shape} faces inward");
        }

        Assert.True(faces >= m.TriangleCount - 2 * 12, $"{faces} of {m.TriangleCount} triangles have an area");
    }

    [Theory]
    [InlineData(3, 5, 24, 30)]
    [InlineData(0, -2, 4, 2)] // fewer than one segment counts as one
    public void APlaneHasAVertexAtEachGridCornerAndTwoTrianglesPerCell(int sx, int sz, int vertices, int triangles)
    {
        Mesh m = MeshGen.Plane(4f, 10f, sx, sz, "ground");
        Assert.Equal((vertices, triangles, "ground"), (m.Vertices.Length, m.TriangleCount, m.Name));
    }
}

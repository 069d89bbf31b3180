using Farlane.Content.Art;
using Farlane.Engine;

namespace Farlane.Content.Tests;

/// <summary>
/// The parts figures and props are built from face outward: every triangle is wound counter-clockwise seen
/// from outside (its vertices' normals' side), since the renderer culls the other side. A part wound the other
/// way is drawn inside out, as the runner's head once was.
/// </summary>
public class MeshBuilderTests
{
    public static TheoryData<string> Parts => new() { "box", "turned box", "cylinder", "sphere", "top" };

    [Theory]
    [MemberData(nameof(Parts))]
    public void EveryTriangleOfAPartFacesTheWayItsNormalsPoint(string part)
    {
        var centre = new Vec3(1f, 2f, -3f);
        var b = new MeshBuilder();
        _ = part switch
        {
            "box" => b.Box(centre, new Vec3(1f, 2f, 3f), Color.White),
            "turned box" => b.Box(centre, new Vec3(1f, 2f, 3f), Color.White, Mathx.Euler(20f, 40f, 0f)),
            "cylinder" => b.Cylinder(centre, 0.5f, 1.5f, Color.White),
            "top" => b.Top(centre, 2f, 3f, Color.White),
            _ => b.Sphere(centre, 0.7f, Color.White),
        };
        Mesh m = b.Build(part);

        int faces = 0;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            Vec3 p0 = m.Vertices[m.Indices[t]], p1 = m.Vertices[m.Indices[t + 1]], p2 = m.Vertices[m.Indices[t + 2]];
            Vec3 face = Vec3.Cross(p1 - p0, p2 - p0);
            if (face.LengthSquared() < 1e-10f)
            {
                continue;
            }

            faces++;
            Vec3 normal = m.Normals[m.Indices[t]] + m.Normals[m.Indices[t + 1]] + m.Normals[m.Indices[t + 2]];
            Assert.True(Vec3.Dot(face, normal) > 0f, $"triangle {t / 3} of the {part} faces inward");
        }

        Assert.True(faces > 0);
    }
}

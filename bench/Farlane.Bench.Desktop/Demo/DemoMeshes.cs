/*
 * Builds the demo's geometry in the constructor and hands it out through read-only properties, so
 * that many scene objects can share one mesh. Shapes come from MeshGen; Combine bakes several of
 * them, with their placements and colours, into a single mesh, and BuildMarkings and Transformed
 * both go through it. Mottled instead keeps a mesh's shape and replaces its vertex colours.
 */
using System.Numerics;
using Farlane.Engine;

namespace Farlane.Bench.Desktop.Demo;

/// <summary>The demo's meshes, made once per scene. Pieces of detail are merged into one mesh with vertex colours to keep draw calls down.</summary>
public sealed class DemoMeshes
{
    public DemoMeshes(float pieceLength, float roadWidth)
    {
        Road = MeshGen.Plane(roadWidth, pieceLength, 3, 20, "demo road");
        Grass = Mottled(MeshGen.Plane(40f, pieceLength, 6, 20, "demo grass"), new Color(0.33f, 0.62f, 0.28f), new Color(0.42f, 0.7f, 0.3f));
        Markings = BuildMarkings(pieceLength, roadWidth);
        Crate = MeshGen.Box(new Vec3(1.6f, 1.6f, 1.6f), "demo crate");
        // The cylinder's axis is upright, so a quarter turn about X lays it along Z and the coin's
        // flat face looks down the road.
        Coin = Transformed(MeshGen.Cylinder(0.45f, 0.12f, 20, "demo coin"), Matrix4x4.CreateRotationX(MathF.PI / 2f));
        // The trunk is 2.4 high and raised by 1.2, so it stands on y = 0. The lower crown is
        // scaled before it is moved, which keeps its centre at 3.6; the other order would scale
        // the height as well.
        Tree = Combine("demo tree",
            (MeshGen.Cylinder(0.35f, 2.4f, 10), Matrix4x4.CreateTranslation(0f, 1.2f, 0f), new Color(0.45f, 0.3f, 0.18f)),
            (MeshGen.Sphere(1.6f, 8, 12), Matrix4x4.CreateScale(1f, 1.25f, 1f) * Matrix4x4.CreateTranslation(0f, 3.6f, 0f), new Color(0.2f, 0.5f, 0.22f)),
            (MeshGen.Sphere(1.1f, 8, 12), Matrix4x4.CreateTranslation(0.6f, 4.8f, 0.3f), new Color(0.27f, 0.6f, 0.26f)));
        // A unit cube, which DemoScene scales to the size of each building.
        Building = MeshGen.Box(Vec3.One, "demo building");
        // Stands on y = 0: the legs reach 0.6, the body spans 0.5 to 1.6 and the head starts at
        // 1.58, so the parts overlap slightly and leave no gaps.
        Runner = Combine("demo runner",
            (MeshGen.Box(new Vec3(0.8f, 1.1f, 0.5f)), Matrix4x4.CreateTranslation(0f, 1.05f, 0f), new Color(0.95f, 0.45f, 0.15f)),
            (MeshGen.Box(new Vec3(0.3f, 0.6f, 0.35f)), Matrix4x4.CreateTranslation(-0.22f, 0.3f, 0f), new Color(0.2f, 0.25f, 0.45f)),
            (MeshGen.Box(new Vec3(0.3f, 0.6f, 0.35f)), Matrix4x4.CreateTranslation(0.22f, 0.3f, 0f), new Color(0.2f, 0.25f, 0.45f)),
            (MeshGen.Sphere(0.32f, 8, 12), Matrix4x4.CreateTranslation(0f, 1.9f, 0f), new Color(0.96f, 0.8f, 0.66f)));
    }

    public Mesh Road { get; }

    public Mesh Grass { get; }

    public Mesh Markings { get; }

    public Mesh Crate { get; }

    public Mesh Coin { get; }

    public Mesh Tree { get; }

    public Mesh Building { get; }

    public Mesh Runner { get; }

    /// <summary>Kerbs of alternating red and white blocks and the dashed lane lines of one piece.</summary>
    private static Mesh BuildMarkings(float length, float width)
    {
        var parts = new List<(Mesh, Matrix4x4, Color)>();
        Mesh kerb = MeshGen.Box(new Vec3(0.6f, 0.25f, length / 8f));
        Mesh dash = MeshGen.Box(new Vec3(0.15f, 0.02f, 2.5f));
        for (int i = 0; i < 8; i++)
        {
            // Centre of block i: with a length of 40 the blocks are 5 long and sit at -17.5, -12.5
            // and so on up to 17.5, filling the piece from end to end. The even count makes the
            // colours go on alternating across the joint with the next piece.
            float z = -length / 2f + length / 8f * (i + 0.5f);
            Color c = i % 2 == 0 ? new Color(0.85f, 0.18f, 0.15f) : new Color(0.95f, 0.95f, 0.95f);
            // Half the kerb's width beyond the road's edge: for a width of 9 the kerb covers 4.5
            // to 5.1 on either side.
            parts.Add((kerb, Matrix4x4.CreateTranslation(-width / 2f - 0.3f, 0.125f, z), c));
            parts.Add((kerb, Matrix4x4.CreateTranslation(width / 2f + 0.3f, 0.125f, z), c));
        }

        for (int i = 0; i < 8; i++)
        {
            float z = -length / 2f + length / 8f * (i + 0.5f);
            // The borders between three equal lanes, at -1.5 and 1.5 for a width of 9.
            foreach (float x in new[] { -width / 6f, width / 6f })
            {
                parts.Add((dash, Matrix4x4.CreateTranslation(x, 0.01f, z), new Color(0.92f, 0.92f, 0.85f)));
            }
        }

        return Combine("demo markings", parts.ToArray());
    }

    /// <summary>One mesh from several, each placed by a matrix and painted in one colour.</summary>
    public static Mesh Combine(string name, params (Mesh Mesh, Matrix4x4 Place, Color Color)[] parts)
    {
        var v = new List<Vec3>();
        var n = new List<Vec3>();
        var c = new List<Color>();
        var idx = new List<int>();
        foreach ((Mesh mesh, Matrix4x4 place, Color color) in parts)
        {
            // Indices count from zero within their own mesh, so they are shifted by the vertices
            // already added: after 24 vertices, index 5 becomes 29.
            int b = v.Count;
            Matrix4x4.Invert(place, out Matrix4x4 inv);
            // The inverse transpose keeps normals at right angles to the surface under uneven
            // scaling, as in the tree's crown; place therefore has to be invertible.
            Matrix4x4 normalMatrix = Matrix4x4.Transpose(inv);
            for (int i = 0; i < mesh.Vertices.Length; i++)
            {
                v.Add(Vec3.Transform(mesh.Vertices[i], place));
                n.Add(Vec3.Normalize(Vec3.TransformNormal(mesh.Normals[i], normalMatrix)));
                c.Add(color);
            }

            foreach (int i in mesh.Indices)
            {
                idx.Add(b + i);
            }
        }

        return new Mesh(name, v.ToArray(), n.ToArray(), idx.ToArray(), c.ToArray());
    }

    /// <summary>
    /// Combine gives every vertex the part's colour, so vertex colours the mesh already had become
    /// white.
    /// </summary>
    private static Mesh Transformed(Mesh mesh, Matrix4x4 place) => Combine(mesh.Name, (mesh, place, Color.White));

    /// <summary>Gives a flat mesh a patchy two-tone colouring, so the ground shows its motion.</summary>
    private static Mesh Mottled(Mesh mesh, Color a, Color b)
    {
        var colors = new Color[mesh.Vertices.Length];
        for (int i = 0; i < colors.Length; i++)
        {
            Vec3 p = mesh.Vertices[i];
            // The colour is a hash of the position in tenths of a unit, so the same vertex gets
            // the same colour on each run. Overflow in the multiplications just wraps.
            uint h = (uint)((int)MathF.Round(p.X * 10f) * 73856093) ^ (uint)((int)MathF.Round(p.Z * 10f) * 19349663);
            h ^= h >> 13;
            h *= 0x5bd1e995;
            h ^= h >> 15;
            // The low eight bits give the blend: 0 is a, 255 is b and 51 is a fifth of the way.
            colors[i] = Color.Lerp(a, b, (h & 0xff) / 255f);
        }

        return new Mesh(mesh.Name, mesh.Vertices, mesh.Normals, mesh.Indices, colors);
    }
}

/*
 * Checks and holds the arrays of one triangle mesh. The constructor refuses mismatched lengths and
 * out-of-range indices before it stores anything, then takes a new id and computes the bounds
 * once. The arrays are kept by reference, so a later write to them passes no check and does not
 * change the bounds.
 */
namespace Farlane.Engine;

/// <summary>Triangle mesh data. The desktop renderer uploads each mesh once, keyed by <see cref="Id"/>.</summary>
public sealed class Mesh
{
    private static int _nextId;

    public Mesh(string name, Vec3[] vertices, Vec3[] normals, int[] indices, Color[]? colors = null)
    {
        if (normals.Length != vertices.Length)
        {
            throw new ArgumentException($"mesh '{name}': {normals.Length} normals for {vertices.Length} vertices");
        }

        if (colors != null && colors.Length != vertices.Length)
        {
            throw new ArgumentException($"mesh '{name}': {colors.Length} colours for {vertices.Length} vertices");
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"mesh '{name}': index count {indices.Length} is not a multiple of 3");
        }

        foreach (int i in indices)
        {
            // The cast folds both range checks into one: -1 becomes 4294967295, past the end of
            // any array.
            if ((uint)i >= (uint)vertices.Length)
            {
                throw new ArgumentException($"mesh '{name}': index {i} is outside its {vertices.Length} vertices");
            }
        }

        Name = name;
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        Colors = colors;
        // Taken after the checks, so a rejected mesh uses up no id; the atomic increment keeps ids
        // distinct across threads.
        Id = Interlocked.Increment(ref _nextId);
        Bounds = ComputeBounds(vertices);
    }

    /// <summary>Unique per mesh (process-wide, read-only identity; no state is shared through it).</summary>
    public int Id { get; }

    public string Name { get; }

    public Vec3[] Vertices { get; }

    public Vec3[] Normals { get; }

    public int[] Indices { get; }

    public Color[]? Colors { get; }

    public Aabb Bounds { get; }

    public int TriangleCount => Indices.Length / 3;

    private static Aabb ComputeBounds(Vec3[] v)
    {
        if (v.Length == 0)
        {
            return new Aabb(Vec3.Zero, Vec3.Zero);
        }

        // Seeded from a real vertex rather than zero, so bounds away from the origin are not
        // stretched to reach it.
        Vec3 min = v[0];
        Vec3 max = v[0];
        foreach (Vec3 p in v)
        {
            min = Vec3.Min(min, p);
            max = Vec3.Max(max, p);
        }

        return new Aabb(min, max);
    }
}

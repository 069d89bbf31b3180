/*
 * Provides the shared scene for the obstacle tests. A test scripts its random draws, optionally
 * creates a pool manager, then builds a piece and puts seeders on it that take their places from
 * spawn points or from a spawn mesh. The seeder builders set working defaults before calling the
 * test's own configuration, which can override them. The static helpers make templates, kinds and
 * meshes and count active copies.
 */
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Obstacles;
using Farlane.Testing;
using ObstacleKind = Farlane.Game.Obstacles.Obstacles;

namespace Farlane.Game.Tests.Obstacles;

/// <summary>A small scene for seeders: scripted draws (strict unless asked), a pool manager, pieces with spawn points.</summary>
internal sealed class ObstacleScene : TestGame
{
    public ObstacleScene(bool strict = true, IRandom? random = null)
        : base(random: new ScriptedRandom { Strict = strict }, randomSource: random)
    {
    }

    public static Template Prop(string name) => new(name, s => s.CreateObject(name));

    /// <summary>
    /// A kind without a template is meant for shared pools, where otherID is the index of the pool
    /// manager's entry that supplies the copies. The default separation of 2 rejects closer spots,
    /// so tests with dense points pass a smaller one.
    /// </summary>
    public static ObstacleKind Kind(Template? template = null, float probability = 1f, float sepdist = 2f, int otherID = 0) =>
        new() { obstacle = template, probability = probability, sepdist = sepdist, otherID = otherID };

    /// <summary>
    /// Returns the scene itself, so the script can be chained onto the constructor.
    /// </summary>
    public ObstacleScene Draws(params float[] values)
    {
        Random.Floats(values);
        return this;
    }

    /// <summary>
    /// The position of an entry in the arguments is the otherID by which kinds refer to it.
    /// </summary>
    public PropPoolManager PoolManager(params poolObstacle[] entries)
    {
        SceneObject o = Scene.CreateObject("pools");
        o.Tag = Tags.PoolManager;
        return o.AddComponent<PropPoolManager>(p => p.pObstacle.AddRange(entries));
    }

    public SceneObject Piece(string name = "piece", Vec3 position = default, float yaw = 0f)
    {
        SceneObject piece = Scene.CreateObject(name);
        piece.Position = position;
        piece.Rotation = Mathx.Euler(0f, yaw, 0f);
        return piece;
    }

    /// <summary>Spawn points as children of the piece, at the given local positions.</summary>
    public List<SceneObject> Spots(SceneObject piece, params Vec3[] local)
    {
        var list = new List<SceneObject>();
        foreach (Vec3 p in local)
        {
            SceneObject s = Scene.CreateObject("spot", piece);
            s.LocalPosition = p;
            list.Add(s);
        }

        return list;
    }

    public static Vec3[] AlongZ(params float[] zs) => Array.ConvertAll(zs, z => new Vec3(0f, 0f, z));

    /// <summary>A spawn-point seeder on a child of the piece; <paramref name="configure"/> runs before it is created.</summary>
    public TrackObstacle PointSeeder(SceneObject piece, List<SceneObject> spots, Action<TrackObstacle> configure)
    {
        SceneObject o = Scene.CreateObject("seeder", piece);
        return o.AddComponent<TrackObstacle>(t =>
        {
            t.useCustomPoints = true;
            t.mainprobab = 1f;
            foreach (SceneObject s in spots)
            {
                t.points.Add(s);
            }

            // Runs last so that it can replace the defaults above, for example a lower mainprobab.
            configure(t);
        });
    }

    /// <summary>A spawn mesh: spot s has its first triangle centred at (0, 0, 10 s) and its second at (0, 1, 0).</summary>
    public static Mesh SpotMesh(int spots, int extraIndices = 0)
    {
        var v = new List<Vec3>();
        var idx = new List<int>();
        for (int s = 0; s < spots; s++)
        {
            // Spot 2, for instance, gets corners at z 20, whose average is (0, 0, 20), and uses
            // indices 12 to 17.
            float z = 10f * s;
            v.Add(new Vec3(-1, 0, z));
            v.Add(new Vec3(1, 0, z));
            v.Add(new Vec3(0, 0, z));
            // The second triangle has three equal corners, so its centre is that very point, well
            // apart from the first one's.
            v.Add(new Vec3(0, 1, 0));
            v.Add(new Vec3(0, 1, 0));
            v.Add(new Vec3(0, 1, 0));
            for (int i = 0; i < 6; i++)
            {
                idx.Add(6 * s + i);
            }
        }

        // Extra indices repeat vertex 0 and make the index count differ from six per spot, without
        // adding a vertex.
        for (int i = 0; i < extraIndices; i++)
        {
            idx.Add(0);
        }

        // With no spots the mesh still gets one vertex, while its index list stays empty unless
        // extra indices were asked for.
        Vec3[] verts = v.Count == 0 ? new[] { Vec3.Zero } : v.ToArray();
        return new Mesh("spots", verts, new Vec3[verts.Length], idx.ToArray());
    }

    /// <summary>A spawn-mesh seeder whose <c>gam</c> is a child of the piece carrying the mesh.</summary>
    public TrackObstacle MeshSeeder(SceneObject piece, Mesh spawnMesh, Action<TrackObstacle> configure, out SceneObject gam)
    {
        // A local is needed because the lambda below cannot capture the out parameter.
        SceneObject g = Scene.CreateObject("spawnmesh", piece);
        g.AddComponent(new MeshRenderer { Mesh = spawnMesh, Enabled = false });
        gam = g;
        SceneObject o = Scene.CreateObject("seeder", piece);
        return o.AddComponent<TrackObstacle>(t =>
        {
            t.gam = g;
            t.mesh = spawnMesh;
            t.mainprobab = 1f;
            configure(t);
        });
    }

    /// <summary>
    /// Looks at the whole parent chain, so a copy that is itself switched on but sits under a
    /// switched-off piece is not counted.
    /// </summary>
    public static int Active(IEnumerable<SceneObject> copies) => copies.Count(c => c.ActiveInHierarchy);
}

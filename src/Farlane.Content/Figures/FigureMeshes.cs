using Farlane.Content.Art;
using Farlane.Engine;
using Farlane.Game.Store;

namespace Farlane.Content.Figures;

/// <summary>The body part meshes of one figure style; each limb's origin is its joint.</summary>
public sealed class FigureMeshes : IOutfitMeshes
{
    /// <summary>What an outfit wears on its back, where the gameplay camera sees it: the runner is seen from behind.</summary>
    public enum BackMark
    {
        None,

        /// <summary>Two broad racing stripes from the shoulders down.</summary>
        Stripes,

        /// <summary>A pack with a flap.</summary>
        Pack,

        /// <summary>A short cape from the shoulders.</summary>
        Cape,
    }

    public FigureMeshes(string name, Color shirt, Color trousers, Color skin, Color hair, Color shoe, bool cap, BackMark back = BackMark.None, Color accent = default)
    {
        var torso = new MeshBuilder()
            .Box(new Vec3(0f, 0.32f, 0f), new Vec3(0.52f, 0.66f, 0.30f), shirt)
            .Box(new Vec3(0f, 0.02f, 0f), new Vec3(0.50f, 0.12f, 0.28f), trousers);

        // Big and bold: at the gameplay camera's twelve units an outfit is told by its back, not its sleeves.
        switch (back)
        {
            case BackMark.Stripes:
                torso.Box(new Vec3(-0.1f, 0.34f, -0.16f), new Vec3(0.11f, 0.62f, 0.03f), accent)
                    .Box(new Vec3(0.1f, 0.34f, -0.16f), new Vec3(0.11f, 0.62f, 0.03f), accent);
                break;
            case BackMark.Pack:
                torso.Box(new Vec3(0f, 0.36f, -0.24f), new Vec3(0.38f, 0.44f, 0.16f), accent)
                    .Box(new Vec3(0f, 0.56f, -0.235f), new Vec3(0.4f, 0.08f, 0.15f), shoe);
                break;
            case BackMark.Cape:
                torso.Box(new Vec3(0f, 0.3f, -0.18f), new Vec3(0.56f, 0.6f, 0.03f), accent)
                    .Box(new Vec3(0f, 0.62f, -0.1f), new Vec3(0.56f, 0.06f, 0.18f), accent);
                break;
        }

        Torso = torso.Build(name + "-torso");
        var head = new MeshBuilder()
            .Box(new Vec3(0f, 0.06f, 0f), new Vec3(0.14f, 0.12f, 0.14f), skin)
            .Sphere(new Vec3(0f, 0.27f, 0f), 0.2f, skin);
        if (cap)
        {
            head.Cylinder(new Vec3(0f, 0.36f, 0f), 0.21f, 0.12f, hair).Box(new Vec3(0f, 0.37f, 0.2f), new Vec3(0.3f, 0.03f, 0.16f), hair);
        }
        else
        {
            // Hair a little larger than the head and set back: it covers the crown, the sides and the back
            // (no scalp shows through it from any side) and comes down to the brows, leaving the face free.
            head.Sphere(new Vec3(0f, 0.36f, -0.04f), 0.2f, hair, 8, 14);
        }

        Head = head.Box(new Vec3(0f, 0.29f, 0.19f), new Vec3(0.18f, 0.05f, 0.02f), new Color(0.15f, 0.15f, 0.18f)).Build(name + "-head");
        Arm = new MeshBuilder()
            .Box(new Vec3(0f, -0.24f, 0f), new Vec3(0.15f, 0.5f, 0.15f), shirt)
            .Box(new Vec3(0f, -0.56f, 0f), new Vec3(0.12f, 0.16f, 0.12f), skin)
            .Build(name + "-arm");
        Leg = new MeshBuilder()
            .Box(new Vec3(0f, -0.42f, 0f), new Vec3(0.19f, 0.84f, 0.21f), trousers)
            .Box(new Vec3(0f, -0.89f, 0.05f), new Vec3(0.2f, 0.12f, 0.32f), shoe)
            .Build(name + "-leg");
    }

    public Mesh Torso { get; }

    public Mesh Head { get; }

    public Mesh Arm { get; }

    public Mesh Leg { get; }

    /// <summary>Builds the figure under <paramref name="root"/>: feet at the root's origin, facing +z.</summary>
    public FigureRig Build(Scene scene, SceneObject root)
    {
        const float hip = 0.95f;
        var rig = new FigureRig { HipHeight = hip };
        rig.Torso = Part(scene, "Torso", root, new Vec3(0f, hip, 0f), Torso);
        rig.Head = Part(scene, "Head", rig.Torso, new Vec3(0f, 0.64f, 0f), Head);
        rig.ArmL = Part(scene, "ArmL", rig.Torso, new Vec3(-0.34f, 0.6f, 0f), Arm);
        rig.ArmR = Part(scene, "ArmR", rig.Torso, new Vec3(0.34f, 0.6f, 0f), Arm);
        rig.LegL = Part(scene, "LegL", root, new Vec3(-0.13f, hip, 0f), Leg);
        rig.LegR = Part(scene, "LegR", root, new Vec3(0.13f, hip, 0f), Leg);
        rig.TorsoRest = rig.Torso.LocalPosition;
        rig.LegLRest = rig.LegL.LocalPosition;
        rig.LegRRest = rig.LegR.LocalPosition;
        root.AddComponent(rig);
        return rig;
    }

    private static SceneObject Part(Scene scene, string name, SceneObject parent, Vec3 at, Mesh mesh)
    {
        SceneObject o = scene.CreateObject(name, parent);
        o.LocalPosition = at;
        o.AddComponent(new MeshRenderer { Mesh = mesh, CastShadow = true });
        return o;
    }
}

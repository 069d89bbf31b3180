/*
 * Builds the meshes of the roadside props in code and wraps each one in a template that can place
 * it in a scene. The constructor does all the modelling, then passes each finished mesh to Decor,
 * whose factory lambda keeps hold of it. Objects made from one template therefore share a single
 * mesh, while each new WorldProps builds its own set. Parts are placed from the ground up, with y
 * = 0 at the foot, and details that face one way lie on the −Z side, so a prop's rotation decides
 * whether they are seen.
 */
using Farlane.Content.Art;
using Farlane.Engine;
using Farlane.Game.Common;

namespace Farlane.Content.Track;

/// <summary>
/// The roadside props of the worlds after the canyon: pines and snowmen in the snowfield, palms and crates at
/// the harbour, lamps and towers in the city at night, tall trees and toadstools in the forest. Seen, never
/// touched: they stand on the layer rays leave out and carry no collider.
/// </summary>
public sealed class WorldProps
{
    public WorldProps()
    {
        // Each tier starts a little below the top of the part under it, so no gap shows: the trunk
        // ends at 1.2 and the first needles start at 1.1, reaching 2.2 where the next start at
        // 2.1.
        Mesh pine = Tiers(new MeshBuilder(), Palette.PineTrunk, Palette.Pine, Palette.Snow).Build("pine");
        Mesh snowman = new MeshBuilder()
            .Sphere(new Vec3(0f, 0.8f, 0f), 0.85f, Palette.Snow, 6, 10)
            .Sphere(new Vec3(0f, 2.0f, 0f), 0.6f, Palette.Snow, 6, 10)
            .Box(new Vec3(0f, 2.0f, -0.62f), new Vec3(0.12f, 0.12f, 0.4f), Palette.Carrot)
            .Cylinder(new Vec3(0f, 2.55f, 0f), 0.38f, 0.5f, Palette.Post, 10)
            .Build("snowman");
        // The fronds' tilts have opposite signs on opposite sides so that all four outer ends
        // droop; with one sign for both, one of each pair would point up.
        Mesh palm = new MeshBuilder()
            .Cylinder(Vec3.Zero, 0.22f, 4.2f, Palette.PalmTrunk, Mathx.Euler(0f, 0f, 6f), 8)
            .Box(new Vec3(1.1f, 4.3f, 0f), new Vec3(2.4f, 0.12f, 0.7f), Palette.Palm, Mathx.Euler(0f, 0f, -18f))
            .Box(new Vec3(-1.1f, 4.3f, 0f), new Vec3(2.4f, 0.12f, 0.7f), Palette.Palm, Mathx.Euler(0f, 0f, 18f))
            .Box(new Vec3(0f, 4.3f, 1.1f), new Vec3(0.7f, 0.12f, 2.4f), Palette.Palm, Mathx.Euler(18f, 0f, 0f))
            .Box(new Vec3(0f, 4.3f, -1.1f), new Vec3(0.7f, 0.12f, 2.4f), Palette.Palm, Mathx.Euler(-18f, 0f, 0f))
            .Build("palm");
        // The top crate is 0.9 high and centred at 1.65, so its underside is at 1.2, exactly the
        // top of the first crate; resizing either means moving it.
        Mesh crates = new MeshBuilder()
            .Box(new Vec3(0f, 0.6f, 0f), new Vec3(1.2f, 1.2f, 1.2f), Palette.Crate)
            .Box(new Vec3(1.3f, 0.5f, 0.2f), new Vec3(1f, 1f, 1f), Palette.CrateDark)
            .Box(new Vec3(0.5f, 1.65f, 0.1f), new Vec3(0.9f, 0.9f, 0.9f), Palette.CrateDark)
            .Build("crates");
        Mesh lamp = new MeshBuilder()
            .Cylinder(Vec3.Zero, 0.12f, 4.6f, Palette.Post, 8)
            .Box(new Vec3(0f, 4.7f, -0.4f), new Vec3(0.5f, 0.25f, 1.2f), Palette.Post)
            .Box(new Vec3(0f, 4.52f, -0.8f), new Vec3(0.4f, 0.12f, 0.4f), Palette.LampGlow)
            .Build("lamp");
        // The strips are centred at −1.62, just beyond the wall at −1.6, so they stand out by
        // 0.045 and don't share a plane with it, which would flicker.
        Mesh tower = new MeshBuilder()
            .Box(new Vec3(0f, 4f, 0f), new Vec3(3.2f, 8f, 3.2f), Palette.Tower)
            .Box(new Vec3(0f, 5.5f, -1.62f), new Vec3(2.4f, 0.5f, 0.05f), Palette.Window)
            .Box(new Vec3(0f, 3.5f, -1.62f), new Vec3(2.4f, 0.5f, 0.05f), Palette.Window)
            .Box(new Vec3(0f, 1.5f, -1.62f), new Vec3(2.4f, 0.5f, 0.05f), Palette.Neon)
            .Build("tower");
        Mesh tallTree = new MeshBuilder()
            .Cylinder(Vec3.Zero, 0.35f, 4.5f, Palette.Trunk, 8)
            .Sphere(new Vec3(0f, 5.2f, 0f), 1.6f, Palette.ForestLeaves, 6, 10)
            .Sphere(new Vec3(0.3f, 6.6f, 0.2f), 1.1f, Palette.ForestLeaves, 6, 10)
            .Build("tall-tree");
        Mesh toadstool = new MeshBuilder()
            .Cylinder(Vec3.Zero, 0.22f, 0.7f, Palette.Snow, 8)
            .Cylinder(new Vec3(0f, 0.7f, 0f), 0.7f, 0.3f, Palette.Toadstool, 10)
            .Build("toadstool");

        Pine = Decor("Pine", pine);
        Snowman = Decor("Snowman", snowman);
        Palm = Decor("Palm", palm);
        Crates = Decor("Crates", crates);
        Lamp = Decor("Lamp", lamp);
        Tower = Decor("Tower", tower);
        TallTree = Decor("TallTree", tallTree);
        Toadstool = Decor("Toadstool", toadstool);
    }

    public Template Pine { get; }

    public Template Snowman { get; }

    public Template Palm { get; }

    public Template Crates { get; }

    public Template Lamp { get; }

    public Template Tower { get; }

    public Template TallTree { get; }

    public Template Toadstool { get; }

    /// <summary>A pine: three tiers of needles on a trunk, snow on the top tier.</summary>
    private static MeshBuilder Tiers(MeshBuilder b, Color trunk, Color needles, Color snow) => b
        .Cylinder(Vec3.Zero, 0.2f, 1.2f, trunk, 8)
        .Cylinder(new Vec3(0f, 1.1f, 0f), 1.5f, 1.1f, needles, 8)
        .Cylinder(new Vec3(0f, 2.1f, 0f), 1.1f, 1.0f, needles, 8)
        .Cylinder(new Vec3(0f, 3.0f, 0f), 0.7f, 0.9f, needles, 8)
        .Cylinder(new Vec3(0f, 3.85f, 0f), 0.35f, 0.5f, snow, 8);

    /// <summary>
    /// The name serves both the template and the objects its factory creates.
    /// </summary>
    private static Template Decor(string name, Mesh mesh) => new(name, s =>
    {
        SceneObject o = s.CreateObject(name);
        o.Layer = Layers.IgnoreRaycast;
        o.AddComponent(new MeshRenderer { Mesh = mesh, CastShadow = true });
        return o;
    });
}

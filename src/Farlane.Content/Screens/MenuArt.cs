using Farlane.Content.Art;
using Farlane.Content.Figures;
using Farlane.Engine;
using M = Farlane.Content.Track.TrackMetrics;

namespace Farlane.Content.Screens;

/// <summary>
/// What the menus are made of, made once per game and kept for every reload of the game scene: the start
/// gate, its doors and the menu's podium and flags, the runner's outfits, and the menu sounds.
/// </summary>
public sealed class MenuArt
{
    public const float GateHeight = 4.4f;

    /// <summary>Each door leaf spans half the road.</summary>
    public const float DoorWidth = M.RoadHalfWidth + 0.1f;

    /// <summary>Adds the menus' clips to <paramref name="clips"/> (the game library's table, which the store's purchase sound comes from).</summary>
    public MenuArt(Dictionary<string, AudioClip> clips)
    {
        Clips = MenuSounds.Ensure(clips);
        float half = M.RoadHalfWidth + 0.4f;
        Gate = new MeshBuilder()
            .Box(new Vec3(-half, GateHeight / 2f, 0f), new Vec3(0.6f, GateHeight, 0.6f), Palette.Post)
            .Box(new Vec3(half, GateHeight / 2f, 0f), new Vec3(0.6f, GateHeight, 0.6f), Palette.Post)
            .Box(new Vec3(0f, GateHeight + 0.35f, 0f), new Vec3(half * 2f + 0.6f, 0.7f, 0.7f), Palette.EndWall)
            .Box(new Vec3(0f, GateHeight + 0.35f, -0.36f), new Vec3(half * 1.2f, 0.3f, 0.04f), Palette.Stripe)
            .Build("start-gate");
        DoorLeft = DoorLeaf(-1).Build("door-left");
        DoorRight = DoorLeaf(1).Build("door-right");
        Podium = new MeshBuilder()
            .Cylinder(Vec3.Zero, 1.1f, 0.12f, Palette.Stripe, 24)
            .Cylinder(new Vec3(0f, 0.12f, 0f), 0.9f, 0.04f, Palette.BlockerTrim, 24)
            .Build("menu-podium");
        FlagLeft = Flag(Palette.Stripe, 1f).Build("menu-flag-left");
        FlagRight = Flag(Palette.Shirt, -1f).Build("menu-flag-right");
        Outfits = RunnerOutfits.Make();
    }

    public Dictionary<string, AudioClip> Clips { get; }

    public Mesh Gate { get; }

    public Mesh DoorLeft { get; }

    public Mesh DoorRight { get; }

    public Mesh Podium { get; }

    public Mesh FlagLeft { get; }

    public Mesh FlagRight { get; }

    /// <summary>The body meshes of each outfit the store sells, by its store id.</summary>
    public IReadOnlyDictionary<int, FigureMeshes> Outfits { get; }

    /// <summary>A door leaf whose hinge, its origin, is at the gate post on <paramref name="side"/>.</summary>
    private static MeshBuilder DoorLeaf(int side)
    {
        float mid = -side * DoorWidth / 2f;
        return new MeshBuilder()
            .Box(new Vec3(mid, GateHeight / 2f - 0.05f, 0f), new Vec3(DoorWidth, GateHeight - 0.1f, 0.18f), Palette.Blocker)
            .Box(new Vec3(mid, GateHeight * 0.55f, -0.1f), new Vec3(DoorWidth * 0.8f, 0.25f, 0.04f), Palette.BlockerTrim)
            .Box(new Vec3(mid, GateHeight * 0.35f, -0.1f), new Vec3(DoorWidth * 0.8f, 0.25f, 0.04f), Palette.BlockerTrim);
    }

    /// <summary>A pole with a cloth that waves toward the road (<paramref name="toward"/> +1 right, −1 left).</summary>
    private static MeshBuilder Flag(Color color, float toward) => new MeshBuilder()
        .Cylinder(Vec3.Zero, 0.08f, 4.2f, Palette.Metal, 8)
        .Box(new Vec3(0.75f * toward, 3.6f, 0f), new Vec3(1.4f, 0.9f, 0.05f), color);
}

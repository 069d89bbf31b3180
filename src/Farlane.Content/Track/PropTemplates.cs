using Farlane.Content.Art;
using Farlane.Engine;
using M = Farlane.Content.Track.TrackMetrics;

namespace Farlane.Content.Track;

/// <summary>
/// Templates of the things placed on the road: the three obstacle kinds (all tagged "Hit"), coins and
/// roadside trees. Every template's origin is on the road surface, in the middle of its lane.
/// </summary>
public sealed class PropTemplates
{
    public const string HitTag = "Hit";
    public const string CoinTag = "Coin";

    private readonly Mesh _lowBarrier;
    private readonly Mesh _highBar;
    private readonly Mesh _blocker;
    private readonly Mesh _coin;
    private readonly Mesh _tree;
    private readonly Mesh _spark;

    public PropTemplates()
    {
        float w = M.ObstacleWidth;
        var low = new MeshBuilder();
        int stripes = 5;
        for (int i = 0; i < stripes; i++)
        {
            float sw = w / stripes;
            low.Box(new Vec3(-w / 2 + sw * (i + 0.5f), M.LowBarrierHeight - 0.25f, 0f), new Vec3(sw, 0.5f, M.LowBarrierDepth),
                i % 2 == 0 ? Palette.LowBarrier : Palette.BlockerTrim);
        }

        low.Box(new Vec3(-w / 2 + 0.15f, (M.LowBarrierHeight - 0.5f) / 2, 0f), new Vec3(0.16f, M.LowBarrierHeight - 0.5f, 0.4f), Palette.Post)
            .Box(new Vec3(w / 2 - 0.15f, (M.LowBarrierHeight - 0.5f) / 2, 0f), new Vec3(0.16f, M.LowBarrierHeight - 0.5f, 0.4f), Palette.Post)
            .Box(new Vec3(0f, 0.04f, 0f), new Vec3(w, 0.08f, 0.8f), Palette.Post);
        _lowBarrier = low.Build("low-barrier");

        float barMid = (M.HighBarBottom + M.HighBarTop) / 2;
        var high = new MeshBuilder()
            .Box(new Vec3(0f, barMid, 0f), new Vec3(w, M.HighBarTop - M.HighBarBottom, M.HighBarDepth), Palette.HighBar)
            .Box(new Vec3(0f, barMid, 0f), new Vec3(w * 0.55f, 0.3f, M.HighBarDepth + 0.04f), Palette.Stripe)
            .Box(new Vec3(-w / 2 - 0.06f, M.HighBarTop / 2, 0f), new Vec3(0.12f, M.HighBarTop, 0.12f), Palette.Post)
            .Box(new Vec3(w / 2 + 0.06f, M.HighBarTop / 2, 0f), new Vec3(0.12f, M.HighBarTop, 0.12f), Palette.Post);
        _highBar = high.Build("high-bar");

        float bw = M.BlockerWidth;
        float bh = M.BlockerHeight;
        float bd = M.BlockerDepth;
        var block = new MeshBuilder()
            .Box(new Vec3(0f, bh / 2 + 0.1f, 0f), new Vec3(bw, bh - 0.2f, bd), Palette.Blocker)
            .Box(new Vec3(0f, 0.15f, 0f), new Vec3(bw - 0.1f, 0.3f, bd - 0.1f), Palette.Post)
            .Box(new Vec3(0f, bh - 0.35f, bd / 2 + 0.01f), new Vec3(bw * 0.8f, 0.35f, 0.04f), Palette.BlockerTrim)
            .Box(new Vec3(0f, 0.9f, bd / 2 + 0.01f), new Vec3(bw * 0.8f, 0.25f, 0.04f), Palette.Stripe)
            .Box(new Vec3(0f, bh - 0.02f, 0f), new Vec3(bw + 0.06f, 0.08f, bd + 0.06f), Palette.BlockerTrim);
        _blocker = block.Build("lane-blocker");

        _coin = new MeshBuilder()
            .Cylinder(new Vec3(0f, 0f, -0.06f), 0.42f, 0.12f, Palette.Coin, Mathx.Euler(90f, 0f, 0f), 16)
            .Build("coin");

        _tree = new MeshBuilder()
            .Cylinder(Vec3.Zero, 0.22f, 1.6f, Palette.Trunk, 8)
            .Sphere(new Vec3(0f, 2.4f, 0f), 1.2f, Palette.Leaves, 6, 10)
            .Sphere(new Vec3(0.4f, 3.2f, 0.1f), 0.8f, Palette.Leaves, 6, 10)
            .Build("tree");

        _spark = new MeshBuilder().Box(Vec3.Zero, new Vec3(0.25f), Palette.Spark).Build("spark");

        LowBarrier = new Template("LowBarrier", BuildLowBarrier);
        HighBar = new Template("HighBar", BuildHighBar);
        LaneBlocker = new Template("LaneBlocker", BuildBlocker);
        Coin = new Template("Coin", BuildCoin);
        Tree = new Template("Tree", BuildTree);
        DeathBurst = new Template("DeathBurst", BuildBurst);
    }

    public Template LowBarrier { get; }

    public Template HighBar { get; }

    public Template LaneBlocker { get; }

    public Template Coin { get; }

    public Template Tree { get; }

    /// <summary>The power-up pickups and the looks of their effects.</summary>
    public PickupTemplates Pickups { get; } = new();

    /// <summary>A few sparks flying apart, gone after a second.</summary>
    public Template DeathBurst { get; }

    private SceneObject BuildLowBarrier(Scene scene) =>
        Obstacle(scene, "LowBarrier", Layers.Default, _lowBarrier,
            new Vec3(0f, M.LowBarrierHeight / 2, 0f), new Vec3(M.ObstacleWidth, M.LowBarrierHeight, M.LowBarrierDepth));

    // Only the bar is solid: its posts stand at the lane's edges and touch nobody.
    private SceneObject BuildHighBar(Scene scene) =>
        Obstacle(scene, "HighBar", Layers.Default, _highBar,
            new Vec3(0f, (M.HighBarBottom + M.HighBarTop) / 2, 0f), new Vec3(M.ObstacleWidth, M.HighBarTop - M.HighBarBottom, M.HighBarDepth));

    // On the lane-blocking layer, so that changing lane into its side bumps instead of killing.
    private SceneObject BuildBlocker(Scene scene) =>
        Obstacle(scene, "LaneBlocker", Layers.Blocking, _blocker,
            new Vec3(0f, M.BlockerHeight / 2, 0f), new Vec3(M.BlockerWidth, M.BlockerHeight, M.BlockerDepth));

    /// <summary>An obstacle tagged "Hit": its mesh and one solid box.</summary>
    private static SceneObject Obstacle(Scene scene, string name, int layer, Mesh mesh, Vec3 center, Vec3 size)
    {
        SceneObject o = scene.CreateObject(name);
        o.Tag = HitTag;
        o.Layer = layer;
        o.AddComponent(new MeshRenderer { Mesh = mesh, CastShadow = true });
        o.AddComponent(new BoxCollider { Center = center, Size = size });
        return o;
    }

    private SceneObject BuildCoin(Scene scene)
    {
        SceneObject o = scene.CreateObject("Coin");
        o.Tag = CoinTag;
        o.Layer = Layers.IgnoreRaycast;
        o.AddComponent(PickupTemplates.CoinTrigger());
        o.AddComponent(PickupTemplates.CoinPickup());
        SceneObject disc = scene.CreateObject("Disc", o);
        disc.LocalPosition = new Vec3(0f, 1f, 0f);
        disc.Layer = Layers.IgnoreRaycast;
        disc.AddComponent(new MeshRenderer { Mesh = _coin });
        disc.AddComponent(new Spinner { DegreesPerSecond = 180f });
        return o;
    }

    private SceneObject BuildTree(Scene scene)
    {
        SceneObject o = scene.CreateObject("Tree");
        o.Layer = Layers.IgnoreRaycast;
        o.AddComponent(new MeshRenderer { Mesh = _tree, CastShadow = true });
        return o;
    }

    private SceneObject BuildBurst(Scene scene)
    {
        SceneObject o = scene.CreateObject("DeathBurst");
        o.Layer = Layers.IgnoreRaycast;
        var burst = o.AddComponent(new Burst { Lifetime = 1f });
        for (int i = 0; i < 8; i++)
        {
            SceneObject s = scene.CreateObject("Spark", o);
            s.LocalPosition = new Vec3(0f, 0.5f, 0f);
            s.AddComponent(new MeshRenderer { Mesh = _spark, Unlit = true });
            float a = MathF.Tau * i / 8;
            burst.Add(s, new Vec3(MathF.Sin(a) * 4f, 5f + (i % 3), MathF.Cos(a) * 4f));
        }

        return o;
    }
}

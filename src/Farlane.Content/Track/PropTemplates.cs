using Farlane.Content.Art;
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Enemies;
using Farlane.Game.Score;
using M = Farlane.Content.Track.TrackMetrics;

namespace Farlane.Content.Track;

/// <summary>
/// Templates of the things placed on the road: the obstacle kinds (all tagged "Hit"), coins, lines and
/// arcs of coins, and the roadside props of both worlds. Every template's origin is on the road surface,
/// in the middle of its lane.
/// </summary>
public sealed class PropTemplates
{
    public const string HitTag = Tags.Hit;
    public const string CoinTag = Tags.Coin;

    private readonly ObstacleLooks _usual;
    private readonly ObstacleLooks _safe;
    private readonly Mesh _tree;
    private readonly Mesh _spark;
    private readonly Mesh _rock;
    private readonly Mesh _cactus;
    private readonly Mesh _windmillTower;
    private readonly Mesh _windmillSails;
    private readonly Mesh _windPump;
    private readonly Mesh _windWheel;
    private readonly Mesh _van;

    public PropTemplates()
    {
        _usual = ObstacleLooks.Make(Palette.Obstacles);
        _safe = ObstacleLooks.Make(Palette.SafeObstacles);

        _tree = new MeshBuilder()
            .Cylinder(Vec3.Zero, 0.22f, 1.6f, Palette.Trunk, 8)
            .Sphere(new Vec3(0f, 2.4f, 0f), 1.2f, Palette.Leaves, 6, 10)
            .Sphere(new Vec3(0.4f, 3.2f, 0.1f), 0.8f, Palette.Leaves, 6, 10)
            .Build("tree");

        _spark = new MeshBuilder().Box(Vec3.Zero, new Vec3(0.25f), Palette.Spark).Build("spark");

        _rock = new MeshBuilder()
            .Sphere(new Vec3(0f, 0.6f, 0f), 1.1f, Palette.Rock, 5, 7)
            .Sphere(new Vec3(0.8f, 0.9f, 0.3f), 0.8f, Palette.RockDark, 5, 7)
            .Box(new Vec3(-0.3f, 1.9f, 0f), new Vec3(1.2f, 1.2f, 1.1f), Palette.Rock, Mathx.Euler(10f, 25f, 8f))
            .Build("rock");
        _cactus = new MeshBuilder()
            .Cylinder(Vec3.Zero, 0.28f, 2.6f, Palette.Cactus, 8)
            .Cylinder(new Vec3(0.55f, 1.1f, 0f), 0.18f, 1.0f, Palette.Cactus, 8)
            .Box(new Vec3(0.3f, 1.1f, 0f), new Vec3(0.5f, 0.3f, 0.3f), Palette.Cactus)
            .Cylinder(new Vec3(-0.5f, 1.5f, 0f), 0.16f, 0.8f, Palette.Cactus, 8)
            .Box(new Vec3(-0.28f, 1.5f, 0f), new Vec3(0.45f, 0.26f, 0.26f), Palette.Cactus)
            .Build("cactus");
        _windmillTower = new MeshBuilder()
            .Cylinder(Vec3.Zero, 1.3f, 6f, Palette.Windmill, 10)
            .Cylinder(new Vec3(0f, 6f, 0f), 1.4f, 1.6f, Palette.Sail, 10)
            .Box(new Vec3(0f, 1.0f, 1.25f), new Vec3(0.8f, 1.6f, 0.2f), Palette.Trunk)
            .Build("windmill-tower");
        var sails = new MeshBuilder().Cylinder(new Vec3(0f, 0f, -0.2f), 0.35f, 0.5f, Palette.Post, Mathx.Euler(90f, 0f, 0f), 8);
        for (int i = 0; i < 4; i++)
        {
            Quat q = Mathx.Euler(0f, 0f, i * 90f);
            sails.Box(Vec3.Transform(new Vec3(0f, 2.4f, 0.3f), q), new Vec3(0.9f, 4.2f, 0.08f), i % 2 == 0 ? Palette.Windmill : Palette.Sail, q);
        }

        _windmillSails = sails.Build("windmill-sails");
        _windPump = new MeshBuilder()
            .Box(new Vec3(-0.6f, 2.5f, 0f), new Vec3(0.14f, 5f, 0.14f), Palette.Metal, Mathx.Euler(0f, 0f, -5f))
            .Box(new Vec3(0.6f, 2.5f, 0f), new Vec3(0.14f, 5f, 0.14f), Palette.Metal, Mathx.Euler(0f, 0f, 5f))
            .Box(new Vec3(0f, 5.1f, 0f), new Vec3(0.5f, 0.4f, 0.9f), Palette.Post)
            .Box(new Vec3(0f, 5.2f, -1.1f), new Vec3(0.06f, 0.8f, 1.4f), Palette.Stripe)
            .Build("wind-pump");
        var wheel = new MeshBuilder();
        for (int i = 0; i < 8; i++)
        {
            Quat q = Mathx.Euler(0f, 0f, i * 45f);
            wheel.Box(Vec3.Transform(new Vec3(0f, 0.9f, 0f), q), new Vec3(0.36f, 1.5f, 0.05f), i % 2 == 0 ? Palette.Metal : Palette.Warning, q);
        }

        _windWheel = wheel.Build("wind-wheel");
        _van = new MeshBuilder()
            .Box(new Vec3(0f, 1.35f, 0f), new Vec3(2.1f, 1.9f, 4.6f), Palette.VanBody)
            .Box(new Vec3(0f, 1.75f, 2.31f), new Vec3(1.8f, 0.8f, 0.04f), Palette.VanWindow)
            .Box(new Vec3(0f, 0.55f, 2.32f), new Vec3(2.0f, 0.3f, 0.06f), Palette.Metal)
            .Box(new Vec3(0f, 2.34f, 0f), new Vec3(1.9f, 0.1f, 3.6f), Palette.BlockerTrim)
            .Cylinder(new Vec3(-1.06f, 0.45f, 1.5f), 0.45f, 0.3f, Palette.Tyre, Mathx.Euler(0f, 0f, 90f), 10)
            .Cylinder(new Vec3(1.36f, 0.45f, 1.5f), 0.45f, 0.3f, Palette.Tyre, Mathx.Euler(0f, 0f, 90f), 10)
            .Cylinder(new Vec3(-1.06f, 0.45f, -1.5f), 0.45f, 0.3f, Palette.Tyre, Mathx.Euler(0f, 0f, 90f), 10)
            .Cylinder(new Vec3(1.36f, 0.45f, -1.5f), 0.45f, 0.3f, Palette.Tyre, Mathx.Euler(0f, 0f, 90f), 10)
            .Build("van");

        LowBarrier = new Template("LowBarrier", BuildLowBarrier);
        HighBar = new Template("HighBar", BuildHighBar);
        LaneBlocker = new Template("LaneBlocker", BuildBlocker);
        Coin = new Template("Coin", BuildCoin);
        Tree = new Template("Tree", BuildTree);
        DeathBurst = new Template("DeathBurst", BuildBurst);
        CoinLine = new Template("CoinLine", s => CoinGroup(s, "CoinLine", LineCoins));
        ArcBarrier = new Template("ArcBarrier", BuildArcBarrier);
        Rock = new Template("Rock", s => Decor(s, "Rock", _rock));
        Cactus = new Template("Cactus", s => Decor(s, "Cactus", _cactus));
        Windmill = new Template("Windmill", BuildWindmill);
        WindPump = new Template("WindPump", BuildWindPump);
        Van = new Template("Van", s => Decor(s, "Van", _van));
    }

    /// <summary>Coins in a line and the distance between two of them along the lane.</summary>
    public const int CoinsInALine = 8;
    public const float CoinLineSpacing = 1.5f;

    /// <summary>
    /// Where the coins of a line stand along the lane, about its centre: eight coins over 10.5 units, which
    /// a pattern's coin row has free around it (the rows before it and the first row after it are clear in
    /// its lane), and so do the coin places of the branch and enemy pieces.
    /// </summary>
    public static readonly Vec3[] LineCoins = Line(CoinsInALine, CoinLineSpacing);

    /// <summary>
    /// The coins of an arc over a low barrier, about the barrier: they follow a jump made some eight units
    /// before it, so a runner who jumps in good time takes them all.
    /// </summary>
    public static readonly Vec3[] ArcCoins =
    {
        new(0f, 1.2f, -4f), new(0f, 2.3f, -2f), new(0f, 2.7f, 0f), new(0f, 2.3f, 2f), new(0f, 1.2f, 4f),
    };

    /// <summary>A line of coins along a lane.</summary>
    public Template CoinLine { get; }

    /// <summary>A low barrier with an arc of coins over it.</summary>
    public Template ArcBarrier { get; }

    public Template Rock { get; }

    public Template Cactus { get; }

    /// <summary>A windmill whose sails turn a little every frame.</summary>
    public Template Windmill { get; }

    /// <summary>A wind pump whose wheel turns slowly, stopping while the game is paused.</summary>
    public Template WindPump { get; }

    /// <summary>The delivery van that drives along the verge.</summary>
    public Template Van { get; }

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
        Obstacle(scene, "LowBarrier", Layers.Default, l => l.LowBarrier,
            new Vec3(0f, M.LowBarrierHeight / 2, 0f), new Vec3(M.ObstacleWidth, M.LowBarrierHeight, M.LowBarrierDepth));

    // Only the bar is solid: its posts stand at the lane's edges and touch nobody.
    private SceneObject BuildHighBar(Scene scene) =>
        Obstacle(scene, "HighBar", Layers.Default, l => l.HighBar,
            new Vec3(0f, (M.HighBarBottom + M.HighBarTop) / 2, 0f), new Vec3(M.ObstacleWidth, M.HighBarTop - M.HighBarBottom, M.HighBarDepth));

    // On the lane-blocking layer, so that changing lane into its side bumps instead of killing.
    private SceneObject BuildBlocker(Scene scene) =>
        Obstacle(scene, "LaneBlocker", Layers.Blocking, l => l.Blocker,
            new Vec3(0f, M.BlockerHeight / 2, 0f), new Vec3(M.BlockerWidth, M.BlockerHeight, M.BlockerDepth));

    /// <summary>The meshes of the obstacles and coin in the usual colours or in the safe ones.</summary>
    public Mesh ObstacleMesh(string name, bool safe)
    {
        ObstacleLooks l = safe ? _safe : _usual;
        return name switch
        {
            "LowBarrier" => l.LowBarrier,
            "HighBar" => l.HighBar,
            "LaneBlocker" => l.Blocker,
            _ => l.Coin,
        };
    }

    /// <summary>An obstacle tagged "Hit": its mesh in the palette picked and one solid box.</summary>
    private SceneObject Obstacle(Scene scene, string name, int layer, Func<ObstacleLooks, Mesh> mesh, Vec3 center, Vec3 size)
    {
        SceneObject o = scene.CreateObject(name);
        o.Tag = HitTag;
        o.Layer = layer;
        o.AddComponent(new MeshRenderer { CastShadow = true });
        PaletteLook.Add(o, mesh(_usual), mesh(_safe));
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
        disc.AddComponent(new MeshRenderer());
        PaletteLook.Add(disc, _usual.Coin, _safe.Coin);
        disc.AddComponent(new Spinner { DegreesPerSecond = 180f });
        return o;
    }

    private SceneObject CoinGroup(Scene scene, string name, Vec3[] at)
    {
        SceneObject o = scene.CreateObject(name);
        o.Layer = Layers.IgnoreRaycast;
        AddCoins(scene, o, at);
        return o;
    }

    private static Vec3[] Line(int count, float spacing)
    {
        var at = new Vec3[count];
        for (int i = 0; i < count; i++)
        {
            at[i] = new Vec3(0f, 0f, (i - (count - 1) * 0.5f) * spacing);
        }

        return at;
    }

    /// <summary>Coins of a group laid under <paramref name="parent"/> (as <see cref="AddCoins"/>), for the templates of other kinds.</summary>
    internal void AddGroupCoins(Scene scene, SceneObject parent, Vec3[] at) => AddCoins(scene, parent, at);

    /// <summary>Coins of a group (a line, an arc): a taken one comes back to its place, so the group is whole when its pool lays it again.</summary>
    private void AddCoins(Scene scene, SceneObject parent, Vec3[] at)
    {
        for (int i = 0; i < at.Length; i++)
        {
            SceneObject coin = BuildCoin(scene);
            coin.GetComponent<CoinObjectUGUI>()!.GroupCoin = true;
            coin.SetParent(parent, false);
            coin.LocalPosition = at[i];
        }
    }

    private SceneObject BuildArcBarrier(Scene scene)
    {
        SceneObject o = BuildLowBarrier(scene);
        o.Name = "ArcBarrier";
        SceneObject arc = scene.CreateObject("Arc", o);
        arc.Layer = Layers.IgnoreRaycast;
        AddCoins(scene, arc, ArcCoins);
        return o;
    }

    /// <summary>A roadside prop: seen, never touched.</summary>
    private static SceneObject Decor(Scene scene, string name, Mesh mesh)
    {
        SceneObject o = scene.CreateObject(name);
        o.Layer = Layers.IgnoreRaycast;
        o.AddComponent(new MeshRenderer { Mesh = mesh, CastShadow = true });
        return o;
    }

    private SceneObject BuildWindmill(Scene scene) =>
        WithSpinningPart(scene, Decor(scene, "Windmill", _windmillTower), new Vec3(0f, 6.4f, 1.5f), _windmillSails,
            new RollStone { IsRotate = true, ZAxis = WindmillDegreesPerFrame });

    private SceneObject BuildWindPump(Scene scene) =>
        WithSpinningPart(scene, Decor(scene, "WindPump", _windPump), new Vec3(0f, 5.2f, 0.5f), _windWheel, new ROtate());

    /// <summary>Adds the part of a prop that turns (sails, a wheel), turned by <paramref name="spin"/>.</summary>
    private static SceneObject WithSpinningPart(Scene scene, SceneObject prop, Vec3 at, Mesh mesh, Behaviour spin)
    {
        SceneObject part = scene.CreateObject("Spinning", prop);
        part.Layer = Layers.IgnoreRaycast;
        part.LocalPosition = at;
        part.AddComponent(new MeshRenderer { Mesh = mesh });
        part.AddComponent(spin);
        return prop;
    }

    /// <summary>Turn of the windmill's sails per frame, degrees.</summary>
    public const float WindmillDegreesPerFrame = 1.2f;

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

    /// <summary>
    /// The three obstacles and the coin in one set of colours. Their shapes differ whatever the colours: a low
    /// striped barrier on short posts (jump it), a bar overhead on tall posts with the way open beneath (slide
    /// under it), a solid block as tall as the runner (change lane). Outlined sets add dark rims and bands.
    /// </summary>
    private sealed class ObstacleLooks
    {
        private const float Rim = 0.06f;

        public Mesh LowBarrier = null!;
        public Mesh HighBar = null!;
        public Mesh Blocker = null!;
        public Mesh Coin = null!;

        public static ObstacleLooks Make(ObstacleColours c)
        {
            string suffix = c.Outline == null ? "" : "-" + c.Name;
            float w = M.ObstacleWidth;
            var low = new MeshBuilder();
            int stripes = 5;
            for (int i = 0; i < stripes; i++)
            {
                float sw = w / stripes;
                low.Box(new Vec3(-w / 2 + sw * (i + 0.5f), M.LowBarrierHeight - 0.25f, 0f), new Vec3(sw, 0.5f, M.LowBarrierDepth),
                    i % 2 == 0 ? c.LowBarrier : c.LowBarrierStripe);
            }

            low.Box(new Vec3(-w / 2 + 0.15f, (M.LowBarrierHeight - 0.5f) / 2, 0f), new Vec3(0.16f, M.LowBarrierHeight - 0.5f, 0.4f), Palette.Post)
                .Box(new Vec3(w / 2 - 0.15f, (M.LowBarrierHeight - 0.5f) / 2, 0f), new Vec3(0.16f, M.LowBarrierHeight - 0.5f, 0.4f), Palette.Post)
                .Box(new Vec3(0f, 0.04f, 0f), new Vec3(w, 0.08f, 0.8f), Palette.Post);
            if (c.Outline is Color lowRim)
            {
                // A dark rail along the top and the bottom of the stripes.
                low.Box(new Vec3(0f, M.LowBarrierHeight - Rim / 2, 0f), new Vec3(w + Rim, Rim, M.LowBarrierDepth + Rim), lowRim)
                    .Box(new Vec3(0f, M.LowBarrierHeight - 0.5f, 0f), new Vec3(w + Rim, Rim, M.LowBarrierDepth + Rim), lowRim);
            }

            float barMid = (M.HighBarBottom + M.HighBarTop) / 2;
            var high = new MeshBuilder()
                .Box(new Vec3(0f, barMid, 0f), new Vec3(w, M.HighBarTop - M.HighBarBottom, M.HighBarDepth), c.HighBar)
                .Box(new Vec3(0f, barMid, 0f), new Vec3(w * 0.55f, 0.3f, M.HighBarDepth + 0.04f), c.HighBarStripe)
                .Box(new Vec3(-w / 2 - 0.06f, M.HighBarTop / 2, 0f), new Vec3(0.12f, M.HighBarTop, 0.12f), Palette.Post)
                .Box(new Vec3(w / 2 + 0.06f, M.HighBarTop / 2, 0f), new Vec3(0.12f, M.HighBarTop, 0.12f), Palette.Post);
            if (c.Outline is Color highRim)
            {
                // Dark edges above and below the bar: the gap to slide through reads against the road.
                high.Box(new Vec3(0f, M.HighBarTop, 0f), new Vec3(w + Rim, Rim, M.HighBarDepth + Rim), highRim)
                    .Box(new Vec3(0f, M.HighBarBottom, 0f), new Vec3(w + Rim, Rim, M.HighBarDepth + Rim), highRim);
            }

            float bw = M.BlockerWidth;
            float bh = M.BlockerHeight;
            float bd = M.BlockerDepth;
            var block = new MeshBuilder()
                .Box(new Vec3(0f, bh / 2 + 0.1f, 0f), new Vec3(bw, bh - 0.2f, bd), c.Blocker)
                .Box(new Vec3(0f, 0.15f, 0f), new Vec3(bw - 0.1f, 0.3f, bd - 0.1f), Palette.Post)
                .Box(new Vec3(0f, bh - 0.35f, bd / 2 + 0.01f), new Vec3(bw * 0.8f, 0.35f, 0.04f), c.BlockerTrim)
                .Box(new Vec3(0f, 0.9f, bd / 2 + 0.01f), new Vec3(bw * 0.8f, 0.25f, 0.04f), c.BlockerBand)
                .Box(new Vec3(0f, bh - 0.02f, 0f), new Vec3(bw + 0.06f, 0.08f, bd + 0.06f), c.BlockerTrim);
            if (c.Outline is Color blockRim)
            {
                // Dark corners up the block's front: a solid wall, not a bar or a fence.
                block.Box(new Vec3(-bw / 2, bh / 2, bd / 2), new Vec3(Rim * 2, bh, Rim * 2), blockRim)
                    .Box(new Vec3(bw / 2, bh / 2, bd / 2), new Vec3(Rim * 2, bh, Rim * 2), blockRim);
            }

            var coin = new MeshBuilder()
                .Cylinder(new Vec3(0f, 0f, -0.06f), 0.42f, 0.12f, c.Coin, Mathx.Euler(90f, 0f, 0f), 16);
            if (c.Outline is Color coinRim)
            {
                coin.Cylinder(new Vec3(0f, 0f, -0.05f), 0.47f, 0.1f, coinRim, Mathx.Euler(90f, 0f, 0f), 16);
            }

            return new ObstacleLooks
            {
                LowBarrier = low.Build("low-barrier" + suffix),
                HighBar = high.Build("high-bar" + suffix),
                Blocker = block.Build("lane-blocker" + suffix),
                Coin = coin.Build("coin" + suffix),
            };
        }
    }
}

using Farlane.Content.Art;
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Obstacles;
using M = Farlane.Content.Track.TrackMetrics;

namespace Farlane.Content.Track;

/// <summary>
/// The obstacle kinds of the later levels: the cart that rolls down its lane toward the runner, the long low
/// block with a ramp up its front that the runner runs along, and one kind of each world's own. Each solid box
/// is the one of the plain kind that asks the same of the runner (a world's jump kind is as high and deep as a
/// low barrier, its slide kind a high bar, its get-out kind a lane blocker), so the road's spacing holds for
/// them as it is; only the look is their own. Every look is built in the usual colours and the safe ones, its
/// main colour the answer's colour of that palette (orange to jump, purple or blue to slide, red or yellow to
/// get out), so it reads as what to do at a glance whatever the world.
/// </summary>
public sealed class LaterKindTemplates
{
    /// <summary>The cart: a wagon as tall and deep as a lane blocker, on wheels.</summary>
    public const float CartHeight = M.BlockerHeight;

    /// <summary>How far the cart rolls before the runner meets it, and its speed down the lane (units a second).</summary>
    public const float CartTravel = 9f;
    public const float CartSpeed = 7f;

    /// <summary>
    /// The long block's body: as long as the road between two rows allows (its faces stay a lane change at the
    /// highest speed from the rows before and after, even from another long block in the same lane), low enough that the forward probe passes over it, high
    /// enough to read as a second level of the road.
    /// </summary>
    public const float LongBlockLength = 8f;
    public const float LongBlockHeight = 1.2f;

    /// <summary>The ramp before the body: steps the runner's box climbs on its own (each under the physics' step-up of 0.5).</summary>
    public const int RampSteps = 4;
    public const float RampStepDepth = 0.8f;

    /// <summary>Thickness of the floor on top; the body ends this far under it plus a gap, so standing on it touches only the floor.</summary>
    public const float TopThickness = 0.1f;
    public const float TopGap = 0.03f;

    /// <summary>Coins along the top of a long block, above its floor.</summary>
    public static readonly Vec3[] TopCoins = Line(5, 1.6f, LongBlockHeight + 0.35f);

    private readonly Looks _usual;
    private readonly Looks _safe;
    private readonly PropTemplates _props;

    public LaterKindTemplates(PropTemplates props)
    {
        _props = props;
        _usual = Looks.Make(Palette.Obstacles);
        _safe = Looks.Make(Palette.SafeObstacles);
        Cart = new Template("Cart", BuildCart);
        LongBlock = new Template("LongBlock", BuildLongBlock);
        HayBale = new Template("HayBale", s => Jump(s, "HayBale", l => l.HayBale));
        Boulder = new Template("Boulder", s => GetOut(s, "Boulder", l => l.Boulder));
        Icicles = new Template("Icicles", s => Slide(s, "Icicles", l => l.Icicles));
        CrateStack = new Template("CrateStack", s => GetOut(s, "CrateStack", l => l.CrateStack));
        NeonSign = new Template("NeonSign", s => Slide(s, "NeonSign", l => l.NeonSign));
        FallenLog = new Template("FallenLog", s => Jump(s, "FallenLog", l => l.FallenLog));
    }

    /// <summary>Rolls down its lane toward the runner: get out of its lane.</summary>
    public Template Cart { get; }

    /// <summary>A long low block with a ramp: run up it and along its top, or go round.</summary>
    public Template LongBlock { get; }

    /// <summary>The meadow's own: a round bale across the lane, jumped.</summary>
    public Template HayBale { get; }

    /// <summary>The canyon's own: a heap of boulders filling the lane.</summary>
    public Template Boulder { get; }

    /// <summary>The snowfield's own: an ice beam with icicles hanging over the lane, slid under.</summary>
    public Template Icicles { get; }

    /// <summary>The harbour's own: crates stacked higher than a jump.</summary>
    public Template CrateStack { get; }

    /// <summary>The city's own: a lit sign hung across the lane, slid under.</summary>
    public Template NeonSign { get; }

    /// <summary>The forest's own: a fallen trunk across the lane, jumped.</summary>
    public Template FallenLog { get; }

    /// <summary>The meshes of a kind in the usual colours or the safe ones (for the screenshots and the tests).</summary>
    public Mesh Mesh(string name, bool safe)
    {
        Looks l = safe ? _safe : _usual;
        return name switch
        {
            "Cart" => l.Cart,
            "LongBlock" => l.LongBlock,
            "HayBale" => l.HayBale,
            "Boulder" => l.Boulder,
            "Icicles" => l.Icicles,
            "CrateStack" => l.CrateStack,
            "NeonSign" => l.NeonSign,
            _ => l.FallenLog,
        };
    }

    private SceneObject Jump(Scene scene, string name, Func<Looks, Mesh> mesh) =>
        Obstacle(scene, name, Layers.Default, mesh, new Vec3(0f, M.LowBarrierHeight / 2, 0f), new Vec3(M.ObstacleWidth, M.LowBarrierHeight, M.LowBarrierDepth));

    private SceneObject Slide(Scene scene, string name, Func<Looks, Mesh> mesh) =>
        Obstacle(scene, name, Layers.Default, mesh, new Vec3(0f, (M.HighBarBottom + M.HighBarTop) / 2, 0f), new Vec3(M.ObstacleWidth, M.HighBarTop - M.HighBarBottom, M.HighBarDepth));

    private SceneObject GetOut(Scene scene, string name, Func<Looks, Mesh> mesh) =>
        Obstacle(scene, name, Layers.Blocking, mesh, new Vec3(0f, M.BlockerHeight / 2, 0f), new Vec3(M.BlockerWidth, M.BlockerHeight, M.BlockerDepth));

    private SceneObject BuildCart(Scene scene)
    {
        SceneObject o = GetOut(scene, "Cart", l => l.Cart);
        o.AddComponent(new LaneRoller { Speed = CartSpeed, Travel = CartTravel });
        return o;
    }

    /// <summary>
    /// The long block: its body (tagged "Hit", on the lane-blocking layer, so a lane change into its side bumps)
    /// from the back of the ramp to its end, the floor on top on the ground layer, so the runner's ground probe
    /// and its box stand on it, and the ramp's steps, solid, which the runner's box climbs. The body is the root's box and centred on it, so the
    /// block stands in its row as any other kind.
    /// </summary>
    private SceneObject BuildLongBlock(Scene scene)
    {
        float h = LongBlockHeight;
        float half = LongBlockLength / 2;
        SceneObject o = Obstacle(scene, "LongBlock", Layers.Blocking, l => l.LongBlock,
            new Vec3(0f, (h - TopThickness - TopGap) / 2, 0f), new Vec3(M.ObstacleWidth, h - TopThickness - TopGap, LongBlockLength));
        Floor(scene, o, "Top", Layers.Ground, new Vec3(0f, h - TopThickness / 2, 0f), new Vec3(M.ObstacleWidth, TopThickness, LongBlockLength));

        // The steps are on the lane-blocking layer: a lane change beside the ramp bumps, as one beside the body does,
        // instead of pushing the runner into their sides. Running up them needs no ground check.
        for (int i = 0; i < RampSteps; i++)
        {
            float top = h * (i + 1) / RampSteps;
            float z = -half - (RampSteps - i - 0.5f) * RampStepDepth;
            Floor(scene, o, "Step", Layers.Blocking, new Vec3(0f, top / 2, z), new Vec3(M.ObstacleWidth, top, RampStepDepth));
        }

        SceneObject coins = scene.CreateObject("TopCoins", o);
        coins.Layer = Layers.IgnoreRaycast;
        _props.AddGroupCoins(scene, coins, TopCoins);
        return o;
    }

    private static void Floor(Scene scene, SceneObject parent, string name, int layer, Vec3 center, Vec3 size)
    {
        SceneObject f = scene.CreateObject(name, parent);
        f.Layer = layer;
        f.AddComponent(new BoxCollider { Center = center, Size = size });
    }

    /// <summary>An obstacle tagged "Hit": its mesh in the palette picked and one solid box.</summary>
    private SceneObject Obstacle(Scene scene, string name, int layer, Func<Looks, Mesh> mesh, Vec3 center, Vec3 size)
    {
        SceneObject o = scene.CreateObject(name);
        o.Tag = PropTemplates.HitTag;
        o.Layer = layer;
        o.AddComponent(new MeshRenderer { CastShadow = true });
        PaletteLook.Add(o, mesh(_usual), mesh(_safe));
        o.AddComponent(new BoxCollider { Center = center, Size = size });
        return o;
    }

    private static Vec3[] Line(int count, float spacing, float height)
    {
        var at = new Vec3[count];
        for (int i = 0; i < count; i++)
        {
            at[i] = new Vec3(0f, height, (i - (count - 1) * 0.5f) * spacing);
        }

        return at;
    }

    /// <summary>The later kinds' meshes in one set of colours.</summary>
    private sealed class Looks
    {
        private const float Rim = 0.06f;

        public Mesh Cart = null!;
        public Mesh LongBlock = null!;
        public Mesh HayBale = null!;
        public Mesh Boulder = null!;
        public Mesh Icicles = null!;
        public Mesh CrateStack = null!;
        public Mesh NeonSign = null!;
        public Mesh FallenLog = null!;

        public static Looks Make(ObstacleColours c)
        {
            string suffix = c.Outline == null ? "" : "-" + c.Name;
            Color dark = c.Outline ?? Palette.Post;
            float w = M.ObstacleWidth;
            Quat acrossLane = Mathx.Euler(0f, 0f, 90f);

            // A wagon in the blocker's colour with a lamp and a band across its front, on four wheels.
            float bw = M.BlockerWidth, bd = M.BlockerDepth, bh = CartHeight;
            var cart = new MeshBuilder()
                .Box(new Vec3(0f, (bh + 0.7f) / 2, 0f), new Vec3(bw, bh - 0.7f, bd), c.Blocker)
                .Box(new Vec3(0f, 0.45f, 0f), new Vec3(bw - 0.3f, 0.3f, bd - 0.2f), Palette.Post)
                .Box(new Vec3(0f, bh - 0.1f, 0f), new Vec3(bw + 0.08f, 0.2f, bd + 0.08f), c.BlockerTrim)
                .Box(new Vec3(0f, 1.6f, bd / 2 + 0.02f), new Vec3(bw * 0.9f, 0.3f, 0.04f), c.BlockerBand)
                .Box(new Vec3(0f, 2.6f, bd / 2 + 0.03f), new Vec3(0.5f, 0.35f, 0.06f), Palette.LampGlow)
                .Box(new Vec3(0f, 1.6f, -bd / 2 - 0.02f), new Vec3(bw * 0.9f, 0.3f, 0.04f), c.BlockerBand);
            foreach (float z in new[] { -0.9f, 0.9f })
            {
                cart.Cylinder(new Vec3(-bw / 2 + 0.25f, 0.42f, z), 0.42f, 0.25f, Palette.Tyre, acrossLane, 10)
                    .Cylinder(new Vec3(bw / 2, 0.42f, z), 0.42f, 0.25f, Palette.Tyre, acrossLane, 10);
            }

            if (c.Outline is Color cartRim)
            {
                cart.Box(new Vec3(-bw / 2, (bh + 0.7f) / 2, bd / 2), new Vec3(Rim * 2, bh - 0.7f, Rim * 2), cartRim)
                    .Box(new Vec3(bw / 2, (bh + 0.7f) / 2, bd / 2), new Vec3(Rim * 2, bh - 0.7f, Rim * 2), cartRim);
            }

            // The long block: a low wagon-like body in the jump colour with dark sides, a ramp of the same up its front.
            float h = LongBlockHeight, half = LongBlockLength / 2;
            float rampLength = RampSteps * RampStepDepth;
            float slope = MathF.Atan2(h, rampLength);
            float rampSlab = MathF.Sqrt(h * h + rampLength * rampLength);
            var block = new MeshBuilder()
                .Box(new Vec3(0f, h / 2, 0f), new Vec3(w, h, LongBlockLength), c.LowBarrier)
                .Box(new Vec3(-w / 2 + 0.05f, h + 0.01f, 0f), new Vec3(0.12f, 0.04f, LongBlockLength), dark)
                .Box(new Vec3(w / 2 - 0.05f, h + 0.01f, 0f), new Vec3(0.12f, 0.04f, LongBlockLength), dark)
                .Box(new Vec3(0f, 0.3f, 0f), new Vec3(w + 0.02f, 0.25f, LongBlockLength - 0.4f), dark);
            for (float z = -half + 1f; z < half; z += 2f)
            {
                block.Box(new Vec3(0f, h + 0.005f, z), new Vec3(w * 0.7f, 0.02f, 0.35f), c.LowBarrierStripe);
            }

            // The barrier's stripes down both sides: a thing to get onto (or over), never a blocker, in either palette.
            for (float z = -half + 0.5f; z < half; z += 1f)
            {
                block.Box(new Vec3(-w / 2 - 0.01f, h * 0.65f, z), new Vec3(0.02f, h * 0.5f, 0.5f), c.LowBarrierStripe)
                    .Box(new Vec3(w / 2 + 0.01f, h * 0.65f, z), new Vec3(0.02f, h * 0.5f, 0.5f), c.LowBarrierStripe);
            }

            block.Box(new Vec3(0f, h / 2 - 0.05f, -half - rampLength / 2), new Vec3(w, 0.12f, rampSlab), c.LowBarrier, Mathx.Euler(-slope * 180f / MathF.PI, 0f, 0f))
                .Box(new Vec3(0f, h / 2 + 0.02f, -half - rampLength / 2), new Vec3(w * 0.5f, 0.04f, rampSlab * 0.9f), c.LowBarrierStripe, Mathx.Euler(-slope * 180f / MathF.PI, 0f, 0f))
                .Box(new Vec3(-w / 2 + 0.06f, h / 4, -half - rampLength / 2), new Vec3(0.1f, h / 2, rampLength), dark)
                .Box(new Vec3(w / 2 - 0.06f, h / 4, -half - rampLength / 2), new Vec3(0.1f, h / 2, rampLength), dark);

            // The meadow's bale: a round bale lying across the lane, straw with two bands in the jump colour.
            Color straw = c.Outline == null ? new Color(0.90f, 0.78f, 0.38f) : c.LowBarrier;
            float r = M.LowBarrierHeight / 2;
            var bale = new MeshBuilder()
                .Cylinder(new Vec3(w / 2, r, 0f), r, w, straw, acrossLane, 14)
                .Cylinder(new Vec3(-w / 4 + 0.12f, r, 0f), r + 0.02f, 0.12f, c.Outline == null ? c.LowBarrier : dark, acrossLane, 14)
                .Cylinder(new Vec3(w / 4 + 0.12f, r, 0f), r + 0.02f, 0.12f, c.Outline == null ? c.LowBarrier : dark, acrossLane, 14);

            // The canyon's boulders: a heap of rock within the blocker's box, a band in the get-out colour across it.
            Color rock = c.Outline == null ? Palette.Rock : c.Blocker;
            var boulder = new MeshBuilder()
                .Sphere(new Vec3(0f, 1.1f, 0f), 1.1f, rock, 6, 9)
                .Sphere(new Vec3(-0.35f, 2.3f, 0.1f), 0.8f, c.Outline == null ? Palette.RockDark : c.Blocker, 6, 9)
                .Sphere(new Vec3(0.4f, 2.7f, -0.2f), 0.65f, rock, 6, 9)
                .Box(new Vec3(0f, 1.3f, 1.05f), new Vec3(bw * 0.8f, 0.3f, 0.1f), c.Outline ?? c.Blocker, Mathx.Euler(0f, 0f, 6f));

            // The snowfield's icicles: an ice beam at the bar's height, icicles down to its bottom edge, never lower.
            Color ice = c.Outline == null ? Palette.Ice : c.HighBar;
            float barMid = (M.HighBarBottom + M.HighBarTop) / 2;
            var icicles = new MeshBuilder()
                .Box(new Vec3(0f, M.HighBarTop - 0.2f, 0f), new Vec3(w, 0.4f, M.HighBarDepth), c.Outline == null ? c.HighBar : ice)
                .Box(new Vec3(-w / 2 - 0.06f, M.HighBarTop / 2, 0f), new Vec3(0.14f, M.HighBarTop, 0.14f), Palette.IceDeep)
                .Box(new Vec3(w / 2 + 0.06f, M.HighBarTop / 2, 0f), new Vec3(0.14f, M.HighBarTop, 0.14f), Palette.IceDeep);
            for (int i = 0; i < 7; i++)
            {
                float x = -w / 2 + 0.17f + i * (w - 0.34f) / 6;
                float len = i % 2 == 0 ? M.HighBarTop - 0.4f - M.HighBarBottom : 0.3f;
                icicles.Box(new Vec3(x, M.HighBarTop - 0.4f - len / 2, 0f), new Vec3(0.18f, len, 0.18f), ice);
            }

            if (c.Outline is Color iceRim)
            {
                icicles.Box(new Vec3(0f, M.HighBarBottom, 0f), new Vec3(w + Rim, Rim, M.HighBarDepth + Rim), iceRim);
            }

            // The harbour's crates: three stacked higher than a jump, the blocker's colour on their faces.
            Color crate = c.Outline == null ? Palette.Crate : c.Blocker;
            var crates = new MeshBuilder()
                .Box(new Vec3(-0.55f, 0.6f, 0f), new Vec3(1.1f, 1.2f, bd - 0.2f), crate)
                .Box(new Vec3(0.55f, 0.6f, 0f), new Vec3(1.1f, 1.2f, bd - 0.2f), Palette.CrateDark)
                .Box(new Vec3(0f, 1.75f, 0f), new Vec3(bw, 1.1f, bd - 0.4f), crate)
                .Box(new Vec3(0.1f, 2.85f, 0f), new Vec3(1.6f, 1.1f, bd - 0.6f), Palette.CrateDark)
                .Box(new Vec3(0f, 1.75f, bd / 2 - 0.18f), new Vec3(bw * 0.8f, 0.25f, 0.04f), c.Outline == null ? c.Blocker : dark)
                .Box(new Vec3(0f, 3.35f, 0f), new Vec3(1.7f, 0.1f, bd - 0.5f), c.BlockerTrim);

            // The city's sign: a lit board at the bar's height in the slide colour, trimmed in neon, on posts.
            var sign = new MeshBuilder()
                .Box(new Vec3(0f, barMid, 0f), new Vec3(w, M.HighBarTop - M.HighBarBottom, M.HighBarDepth), c.HighBar)
                .Box(new Vec3(0f, barMid, M.HighBarDepth / 2 + 0.02f), new Vec3(w * 0.7f, 0.22f, 0.04f), c.Outline == null ? Palette.NeonBlue : c.HighBarStripe)
                .Box(new Vec3(0f, M.HighBarTop, 0f), new Vec3(w + 0.1f, 0.08f, M.HighBarDepth + 0.08f), c.Outline ?? Palette.Neon)
                .Box(new Vec3(0f, M.HighBarBottom, 0f), new Vec3(w + 0.1f, 0.08f, M.HighBarDepth + 0.08f), c.Outline ?? Palette.Neon)
                .Box(new Vec3(-w / 2 - 0.06f, M.HighBarTop / 2, 0f), new Vec3(0.12f, M.HighBarTop, 0.12f), Palette.Post)
                .Box(new Vec3(w / 2 + 0.06f, M.HighBarTop / 2, 0f), new Vec3(0.12f, M.HighBarTop, 0.12f), Palette.Post);

            // The forest's log: a trunk across the lane with moss on top and a broken branch, bark ringed in the jump colour.
            Color bark = c.Outline == null ? Palette.Log : c.LowBarrier;
            var log = new MeshBuilder()
                .Cylinder(new Vec3(w / 2, r, 0f), r, w, bark, acrossLane, 12)
                .Box(new Vec3(-0.2f, 2 * r - 0.02f, 0f), new Vec3(1.2f, 0.08f, 0.4f), c.Outline == null ? Palette.Moss : dark)
                .Cylinder(new Vec3(w / 2 + 0.02f, r, 0f), r * 0.8f, 0.04f, c.Outline == null ? c.LowBarrier : dark, acrossLane, 12)
                .Box(new Vec3(0.6f, r + 0.3f, 0.1f), new Vec3(0.12f, 0.5f, 0.12f), bark, Mathx.Euler(20f, 0f, -30f));

            return new Looks
            {
                Cart = cart.Build("cart" + suffix),
                LongBlock = block.Build("long-block" + suffix),
                HayBale = bale.Build("hay-bale" + suffix),
                Boulder = boulder.Build("boulder" + suffix),
                Icicles = icicles.Build("icicles" + suffix),
                CrateStack = crates.Build("crate-stack" + suffix),
                NeonSign = sign.Build("neon-sign" + suffix),
                FallenLog = log.Build("fallen-log" + suffix),
            };
        }
    }
}

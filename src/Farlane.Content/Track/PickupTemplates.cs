using Farlane.Content.Art;
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Obstacles;
using Farlane.Game.PowerUps;
using Farlane.Game.Score;
using PowerUp = Farlane.Game.PowerUps.PlayerPoweUpsUGUI.State;

namespace Farlane.Content.Track;

/// <summary>
/// The three power-up pickups (each its own shape and colour, hovering and spinning over a glowing spot on
/// the road), their shared pools and seeder kinds, the coin's pickup behaviour, and the looks of the effects
/// the runner wears while a power-up lasts: a bright shell for invincibility, a ring of magnets for the magnet.
/// </summary>
public sealed class PickupTemplates
{
    public const string PowerUpTag = Tags.PowerUp;

    /// <summary>Pool numbers of the pickups, after the obstacle pools.</summary>
    public const int InvinciblePool = ObstacleCatalogue.AttackerPool + 1;
    public const int CoinMagnetPool = InvinciblePool + 1;
    public const int FastRunPool = InvinciblePool + 2;

    /// <summary>Height of a pickup's middle above the road: where the runner's body is.</summary>
    public const float HoverHeight = 1.1f;

    public static readonly Color ShieldColor = Palette.Pickups.Shield;
    public static readonly Color MagnetColor = Palette.Pickups.Magnet;
    public static readonly Color FastRunColor = Palette.Pickups.FastRun;
    private static readonly Color Silver = Palette.Pickups.MagnetTips;

    /// <summary>The glow under a pickup, see-through.</summary>
    private static readonly Color GlowTint = new(1f, 1f, 1f, 0.5f);

    /// <summary>The column of light a pickup stands in, seen from far down the road; fainter than the glow.</summary>
    private static readonly Color BeamTint = new(1f, 1f, 1f, 0.22f);

    /// <summary>The invincibility shell's tint, see-through so the runner shows inside.</summary>
    public static readonly Color ShellTint = new(1f, 1f, 1f, 0.32f);

    private readonly PickupLooks _usual;
    private readonly PickupLooks _safe;

    public PickupTemplates()
    {
        _usual = PickupLooks.Make(Palette.Pickups);
        _safe = PickupLooks.Make(Palette.SafePickups);

        ShieldShell = new MeshBuilder()
            .Sphere(Vec3.Zero, 1.15f, ShieldColor, 10, 16)
            .Build("shield-shell");
        var ring = new MeshBuilder();
        const int magnets = 10;
        for (int i = 0; i < magnets; i++)
        {
            float a = 360f * i / magnets;
            Quat r = Mathx.Euler(0f, a, 0f);
            Vec3 at = Mathx.Rotate(r, new Vec3(0f, 0f, 1.15f));
            ring.Box(at, new Vec3(0.3f, 0.16f, 0.16f), i % 2 == 0 ? MagnetColor : Silver, r);
        }

        MagnetRing = ring.Build("magnet-ring");

        Invincible = new Template("InvinciblePickup", s => BuildPickup(s, "InvinciblePickup", PowerUp.Invincible, _usual.Shield, _safe.Shield));
        CoinMagnet = new Template("CoinMagnetPickup", s => BuildPickup(s, "CoinMagnetPickup", PowerUp.CoinMagnet, _usual.Magnet, _safe.Magnet));
        FastRun = new Template("FastRunPickup", s => BuildPickup(s, "FastRunPickup", PowerUp.FastRun, _usual.FastRun, _safe.FastRun));
    }

    public Template Invincible { get; }

    public Template CoinMagnet { get; }

    public Template FastRun { get; }

    /// <summary>The invincibility effect's shell, round the runner's body.</summary>
    public Mesh ShieldShell { get; }

    /// <summary>The magnet effect's ring of small magnets round the runner's waist.</summary>
    public Mesh MagnetRing { get; }

    /// <summary>The pool manager's entries of the pickups, in pool-number order.</summary>
    public List<poolObstacle> Pools() =>
    [
        new poolObstacle { obstacle = Invincible, pooledAmount = PickupTuning.PickupsPooled },
        new poolObstacle { obstacle = CoinMagnet, pooledAmount = PickupTuning.PickupsPooled },
        new poolObstacle { obstacle = FastRun, pooledAmount = PickupTuning.PickupsPooled },
    ];

    public static List<string> PoolNames() => ["InvinciblePickup", "CoinMagnetPickup", "FastRunPickup"];

    /// <summary>
    /// The pickups as kinds of an obstacle seeder whose own kinds come first, numbered from
    /// <paramref name="firstKind"/>: a pickup takes the place of an obstacle now and then, and one seeder
    /// lays no two pickups near each other.
    /// </summary>
    public static List<Obstacles> Kinds(int firstKind, float sepdist)
    {
        var kinds = new List<Obstacles>(3);
        (string Name, int Pool)[] pickups = { ("InvinciblePickup", InvinciblePool), ("CoinMagnetPickup", CoinMagnetPool), ("FastRunPickup", FastRunPool) };
        foreach ((string name, int pool) in pickups)
        {
            var kind = new Obstacles { Name = name, otherID = pool, probability = PickupTuning.PickupWeight, sepdist = sepdist };
            for (int k = 0; k < pickups.Length; k++)
            {
                kind.SpecificSeperation.Add(new Specific_Seperation { index = firstKind + k, sepDist = PickupTuning.PickupSeparation });
            }

            kinds.Add(kind);
        }

        return kinds;
    }

    /// <summary>What makes a coin a coin to the runner, with its values.</summary>
    public static CoinObjectUGUI CoinPickup() => new()
    {
        CoinValue = PickupTuning.CoinValue,
        ScoreValue = PickupTuning.CoinScore,
        CoinMagnetRadius = PickupTuning.CoinMagnetRadius,
    };

    /// <summary>
    /// A coin's trigger, relative to its origin on the road: from just below the road to over the runner's
    /// head, so the runner takes it running by and also when the magnet has pulled it up to the runner's middle.
    /// </summary>
    public static BoxCollider CoinTrigger() => new() { IsTrigger = true, Center = new Vec3(0f, 0.6f, 0f), Size = new Vec3(1f, 1.8f, 1f) };

    /// <summary>The spot on the road under a pickup, and the column of light over it, in the pickup's colour.</summary>
    private static Mesh Glow(Color color, string name) =>
        new MeshBuilder().Cylinder(Vec3.Zero, 0.85f, 0.03f, color, 20).Build(name);

    private static Mesh Beam(Color color, string name) =>
        new MeshBuilder().Cylinder(Vec3.Zero, 0.55f, 2.8f, color, 16).Build(name);

    /// <summary>The pickup meshes in the usual colours or in the safe ones: the look, the glow under it and the beam over it.</summary>
    public (Mesh Look, Mesh Glow, Mesh Beam) PickupMeshes(PowerUp kind, bool safe)
    {
        PickupLooks l = safe ? _safe : _usual;
        return kind switch
        {
            PowerUp.Invincible => l.Shield,
            PowerUp.CoinMagnet => l.Magnet,
            _ => l.FastRun,
        };
    }

    /// <summary>A pickup whose look, glow and beam take the palette picked each time it is laid.</summary>
    private static SceneObject BuildPickup(Scene scene, string name, PowerUp kind, (Mesh Look, Mesh Glow, Mesh Beam) usual, (Mesh Look, Mesh Glow, Mesh Beam) safe)
    {
        SceneObject o = scene.CreateObject(name);
        o.Tag = PowerUpTag;
        o.Layer = Layers.IgnoreRaycast;
        o.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vec3(0f, HoverHeight, 0f), Size = new Vec3(1.4f, 1.6f, 1.4f) });
        o.AddComponent(new PowerUpObjectUGUI { PowerUpType = kind });

        SceneObject spot = scene.CreateObject("Glow", o);
        spot.Layer = Layers.IgnoreRaycast;
        spot.LocalPosition = new Vec3(0f, 0.03f, 0f);
        spot.AddComponent(new MeshRenderer { Unlit = true, Color = GlowTint });
        PaletteLook.Add(spot, usual.Glow, safe.Glow);
        SceneObject column = scene.CreateObject("Beam", spot);
        column.Layer = Layers.IgnoreRaycast;
        column.AddComponent(new MeshRenderer { Unlit = true, Color = BeamTint });
        PaletteLook.Add(column, usual.Beam, safe.Beam);

        SceneObject body = scene.CreateObject("Look", o);
        body.Layer = Layers.IgnoreRaycast;
        body.LocalPosition = new Vec3(0f, HoverHeight, 0f);
        // Unlit: the colours stay bright whichever way the pickup faces the light.
        body.AddComponent(new MeshRenderer { Unlit = true, CastShadow = true });
        PaletteLook.Add(body, usual.Look, safe.Look);
        body.AddComponent(new Spinner { DegreesPerSecond = 120f });
        return o;
    }

    /// <summary>
    /// The three pickups in one set of colours. Their shapes differ whatever the colours: a ball in a ring
    /// (invincibility), a horseshoe open side down (the magnet), two chevrons pointing ahead (fast run).
    /// </summary>
    private sealed class PickupLooks
    {
        private const float Rim = 0.05f;

        public (Mesh Look, Mesh Glow, Mesh Beam) Shield;
        public (Mesh Look, Mesh Glow, Mesh Beam) Magnet;
        public (Mesh Look, Mesh Glow, Mesh Beam) FastRun;

        public static PickupLooks Make(PickupColours c)
        {
            string suffix = c.Outline == null ? "" : "-" + c.Name;

            // Invincibility: a bright ball in a deep ring.
            var shield = new MeshBuilder()
                .Sphere(Vec3.Zero, 0.5f, c.Shield, 8, 12)
                .Cylinder(new Vec3(0f, 0f, -0.06f), 0.68f, 0.12f, c.ShieldRing, Mathx.Euler(90f, 0f, 0f), 16);

            // Coin magnet: a horseshoe with light tips, open side down.
            var magnet = new MeshBuilder()
                .Box(new Vec3(-0.3f, -0.05f, 0f), new Vec3(0.22f, 0.7f, 0.22f), c.Magnet)
                .Box(new Vec3(0.3f, -0.05f, 0f), new Vec3(0.22f, 0.7f, 0.22f), c.Magnet)
                .Box(new Vec3(0f, 0.36f, 0f), new Vec3(0.82f, 0.22f, 0.22f), c.Magnet)
                .Box(new Vec3(-0.3f, -0.5f, 0f), new Vec3(0.23f, 0.2f, 0.23f), c.MagnetTips)
                .Box(new Vec3(0.3f, -0.5f, 0f), new Vec3(0.23f, 0.2f, 0.23f), c.MagnetTips);

            // Fast run: two chevrons pointing ahead.
            var chevrons = new MeshBuilder();
            for (int i = 0; i < 2; i++)
            {
                float z = 0.25f - i * 0.45f;
                chevrons.Box(new Vec3(-0.2f, 0f, z - 0.24f), new Vec3(0.16f, 0.5f, 0.62f), c.FastRun, Mathx.Euler(0f, 40f, 0f))
                    .Box(new Vec3(0.2f, 0f, z - 0.24f), new Vec3(0.16f, 0.5f, 0.62f), c.FastRun, Mathx.Euler(0f, -40f, 0f));
            }

            if (c.Outline is Color rim)
            {
                // Dark rims: round the ring's edge, along the horseshoe's top, under the chevrons.
                shield.Cylinder(new Vec3(0f, 0f, -0.05f), 0.68f + Rim, 0.1f, rim, Mathx.Euler(90f, 0f, 0f), 16);
                magnet.Box(new Vec3(0f, 0.36f, 0f), new Vec3(0.82f + Rim * 2, 0.22f + Rim * 2, 0.18f), rim);
                for (int i = 0; i < 2; i++)
                {
                    float z = 0.25f - i * 0.45f;
                    chevrons.Box(new Vec3(-0.2f, -0.25f, z - 0.24f), new Vec3(0.16f + Rim * 2, Rim * 2, 0.62f + Rim * 2), rim, Mathx.Euler(0f, 40f, 0f))
                        .Box(new Vec3(0.2f, -0.25f, z - 0.24f), new Vec3(0.16f + Rim * 2, Rim * 2, 0.62f + Rim * 2), rim, Mathx.Euler(0f, -40f, 0f));
                }
            }

            return new PickupLooks
            {
                Shield = (shield.Build("pickup-invincible" + suffix), Glow(c.Shield, "glow-invincible" + suffix), Beam(c.Shield, "beam-invincible" + suffix)),
                Magnet = (magnet.Build("pickup-magnet" + suffix), Glow(c.Magnet, "glow-magnet" + suffix), Beam(c.Magnet, "beam-magnet" + suffix)),
                FastRun = (chevrons.Build("pickup-fast-run" + suffix), Glow(c.FastRun, "glow-fast-run" + suffix), Beam(c.FastRun, "beam-fast-run" + suffix)),
            };
        }
    }
}

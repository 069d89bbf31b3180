using Farlane.Engine;
using Farlane.Game.Saves;

namespace Farlane.Content.Art;

/// <summary>
/// The game's colours, chosen so that obstacles read at a glance against the road; and a colour-blind-safe
/// set for the obstacles and pickups (orange, blue, yellow and sky blue, vermillion, bluish green, told apart
/// by most kinds of colour blindness, with dark outlines and bands), which the player picks in the settings.
/// </summary>
public static class Palette
{
    public static readonly Color Road = new(0.36f, 0.37f, 0.40f);
    public static readonly Color RoadEdge = new(0.30f, 0.31f, 0.34f);
    public static readonly Color LaneLine = new(0.92f, 0.92f, 0.86f);
    public static readonly Color Curb = new(0.78f, 0.74f, 0.66f);
    public static readonly Color Grass = new(0.36f, 0.62f, 0.30f);
    public static readonly Color EndWall = new(0.72f, 0.22f, 0.18f);
    public static readonly Color Stripe = new(0.98f, 0.84f, 0.18f);
    public static readonly Color TurnZone = new(0.25f, 0.55f, 0.85f);
    public static readonly Color Arrow = new(0.96f, 0.97f, 1f);

    public static readonly Color LowBarrier = new(0.96f, 0.62f, 0.12f);
    public static readonly Color HighBar = new(0.62f, 0.30f, 0.82f);
    public static readonly Color Blocker = new(0.80f, 0.18f, 0.20f);
    public static readonly Color BlockerTrim = new(0.95f, 0.92f, 0.88f);
    public static readonly Color Post = new(0.25f, 0.25f, 0.28f);
    public static readonly Color Coin = new(1f, 0.82f, 0.10f);

    public static readonly Color Skin = new(0.93f, 0.74f, 0.60f);
    public static readonly Color Shirt = new(0.16f, 0.56f, 0.90f);
    public static readonly Color Trousers = new(0.18f, 0.20f, 0.32f);
    public static readonly Color Shoe = new(0.95f, 0.95f, 0.95f);
    public static readonly Color Hair = new(0.30f, 0.18f, 0.10f);

    public static readonly Color EnemyCoat = new(0.18f, 0.18f, 0.20f);
    public static readonly Color EnemyCap = new(0.12f, 0.22f, 0.55f);
    public static readonly Color Metal = new(0.55f, 0.57f, 0.62f);

    public static readonly Color Trunk = new(0.45f, 0.30f, 0.18f);
    public static readonly Color Leaves = new(0.22f, 0.50f, 0.24f);
    public static readonly Color Spark = new(1f, 0.55f, 0.15f);

    public static readonly Color Windmill = new(0.93f, 0.91f, 0.86f);
    public static readonly Color Sail = new(0.85f, 0.28f, 0.22f);
    public static readonly Color Rock = new(0.66f, 0.40f, 0.28f);
    public static readonly Color RockDark = new(0.52f, 0.30f, 0.22f);
    public static readonly Color Cactus = new(0.30f, 0.55f, 0.30f);
    public static readonly Color VanBody = new(0.20f, 0.62f, 0.68f);
    public static readonly Color VanWindow = new(0.16f, 0.20f, 0.28f);
    public static readonly Color Tyre = new(0.12f, 0.12f, 0.13f);
    public static readonly Color Bridge = new(0.58f, 0.42f, 0.28f);
    public static readonly Color BridgeRail = new(0.40f, 0.28f, 0.18f);
    public static readonly Color Water = new(0.22f, 0.48f, 0.72f);
    public static readonly Color WalkerCoat = new(0.55f, 0.16f, 0.18f);
    public static readonly Color AttackerCoat = new(0.34f, 0.18f, 0.46f);
    public static readonly Color Warning = new(1f, 0.25f, 0.15f);
    // The props and set pieces of the worlds after the canyon.
    public static readonly Color Snow = new(0.95f, 0.97f, 1f);
    public static readonly Color Pine = new(0.14f, 0.36f, 0.26f);
    public static readonly Color PineTrunk = new(0.36f, 0.24f, 0.16f);
    public static readonly Color Carrot = new(0.98f, 0.50f, 0.12f);
    public static readonly Color Ice = new(0.62f, 0.84f, 0.96f);
    public static readonly Color IceDeep = new(0.36f, 0.60f, 0.84f);
    public static readonly Color PalmTrunk = new(0.60f, 0.46f, 0.30f);
    public static readonly Color Palm = new(0.20f, 0.62f, 0.30f);
    public static readonly Color Crate = new(0.70f, 0.50f, 0.28f);
    public static readonly Color CrateDark = new(0.52f, 0.36f, 0.20f);
    public static readonly Color Crane = new(0.96f, 0.78f, 0.16f);
    public static readonly Color CraneDark = new(0.24f, 0.26f, 0.30f);
    public static readonly Color LampGlow = new(1f, 0.94f, 0.70f);
    public static readonly Color Tower = new(0.22f, 0.22f, 0.30f);
    public static readonly Color Window = new(0.98f, 0.86f, 0.46f);
    public static readonly Color Neon = new(0.96f, 0.24f, 0.74f);
    public static readonly Color NeonBlue = new(0.22f, 0.86f, 0.96f);
    public static readonly Color ForestLeaves = new(0.12f, 0.34f, 0.16f);
    public static readonly Color Toadstool = new(0.86f, 0.16f, 0.14f);
    public static readonly Color Log = new(0.42f, 0.28f, 0.16f);
    public static readonly Color Moss = new(0.30f, 0.46f, 0.20f);
    public static readonly Color Hedge = new(0.20f, 0.46f, 0.22f);
    public static readonly Color Blossom = new(0.98f, 0.72f, 0.86f);
    public static readonly Color Stone = new(0.55f, 0.55f, 0.58f);

    public static readonly Color SafeOrange = new(0.90f, 0.60f, 0.00f);
    public static readonly Color SafeSkyBlue = new(0.34f, 0.71f, 0.91f);
    public static readonly Color SafeBlue = new(0.00f, 0.45f, 0.70f);
    public static readonly Color SafeYellow = new(0.94f, 0.89f, 0.26f);
    public static readonly Color SafeVermillion = new(0.84f, 0.37f, 0.00f);
    public static readonly Color SafeBluishGreen = new(0.00f, 0.62f, 0.45f);
    public static readonly Color SafeOutline = new(0.07f, 0.07f, 0.09f);
    public static readonly Color SafeWhite = new(0.97f, 0.97f, 0.97f);

    /// <summary>The obstacles' and coin's usual colours.</summary>
    public static readonly ObstacleColours Obstacles = new(
        "usual", LowBarrier, BlockerTrim, HighBar, Stripe, Blocker, BlockerTrim, Stripe, Coin, Outline: null);

    /// <summary>
    /// The colour-blind-safe obstacles: an orange low barrier in black hazard stripes, a blue high bar with a
    /// yellow band between dark edges, a yellow lane blocker with black bands and rim; the coin rimmed dark.
    /// </summary>
    public static readonly ObstacleColours SafeObstacles = new(
        "safe", SafeOrange, SafeOutline, SafeBlue, SafeYellow, SafeYellow, SafeOutline, SafeOutline, Coin, Outline: SafeOutline);

    /// <summary>The pickups' usual colours: a blue shield, a red magnet, green chevrons.</summary>
    public static readonly PickupColours Pickups = new(
        "usual", new Color(0.35f, 0.85f, 1f), new Color(0.1f, 0.4f, 0.95f), new Color(0.92f, 0.16f, 0.2f), new Color(0.9f, 0.92f, 0.96f),
        new Color(0.55f, 1f, 0.2f), Outline: null);

    /// <summary>The colour-blind-safe pickups: sky blue shield, vermillion magnet, bluish green chevrons, rimmed dark.</summary>
    public static readonly PickupColours SafePickups = new(
        "safe", SafeSkyBlue, SafeBlue, SafeVermillion, SafeWhite, SafeBluishGreen, Outline: SafeOutline);

    /// <summary>Whether the player picked the colour-blind-safe colours ("SafePalette"); read when a scene is built.</summary>
    public static bool SafeChosen(PreferenceStore prefs) => PrefKeys.SafePalette.Read(prefs) != 0;

    /// <summary>The first world: green meadows under a clear sky.</summary>
    public static readonly WorldLook Meadow = new(
        "Meadow",
        Road: Road,
        LaneLine: LaneLine,
        Curb: Curb,
        Ground: Grass,
        GroundFar: new Color(0.32f, 0.56f, 0.27f),
        EndWall: EndWall,
        Sky: new Color(0.52f, 0.74f, 0.96f),
        Fog: new Color(0.66f, 0.8f, 0.95f),
        Ambient: new Color(0.5f, 0.52f, 0.58f),
        Light: new Color(1f, 0.95f, 0.85f));

    /// <summary>The second world: a red-rock canyon in the evening sun.</summary>
    public static readonly WorldLook Canyon = new(
        "Canyon",
        Road: new Color(0.42f, 0.36f, 0.33f),
        LaneLine: new Color(0.98f, 0.90f, 0.70f),
        Curb: new Color(0.74f, 0.52f, 0.36f),
        Ground: new Color(0.86f, 0.64f, 0.40f),
        GroundFar: new Color(0.80f, 0.56f, 0.34f),
        EndWall: new Color(0.30f, 0.36f, 0.62f),
        Sky: new Color(0.96f, 0.70f, 0.48f),
        Fog: new Color(0.96f, 0.78f, 0.60f),
        Ambient: new Color(0.58f, 0.48f, 0.44f),
        Light: new Color(1f, 0.86f, 0.68f));

    /// <summary>The third world: a snowfield under a pale winter sky; the road stays dark so the obstacles stand out.</summary>
    public static readonly WorldLook Snowfield = new(
        "Snowfield",
        Road: new Color(0.40f, 0.44f, 0.52f),
        LaneLine: new Color(0.90f, 0.95f, 1f),
        Curb: new Color(0.70f, 0.78f, 0.86f),
        Ground: new Color(0.90f, 0.93f, 0.97f),
        GroundFar: new Color(0.82f, 0.87f, 0.94f),
        EndWall: new Color(0.20f, 0.36f, 0.62f),
        Sky: new Color(0.74f, 0.84f, 0.94f),
        Fog: new Color(0.86f, 0.90f, 0.96f),
        Ambient: new Color(0.58f, 0.60f, 0.66f),
        Light: new Color(0.96f, 0.97f, 1f));

    /// <summary>The fourth world: a harbour of sand and blue water in the midday sun.</summary>
    public static readonly WorldLook Harbour = new(
        "Harbour",
        Road: new Color(0.30f, 0.32f, 0.36f),
        LaneLine: new Color(0.98f, 0.96f, 0.86f),
        Curb: new Color(0.86f, 0.80f, 0.64f),
        Ground: new Color(0.90f, 0.82f, 0.58f),
        GroundFar: new Color(0.24f, 0.52f, 0.74f),
        EndWall: new Color(0.16f, 0.40f, 0.56f),
        Sky: new Color(0.40f, 0.72f, 0.96f),
        Fog: new Color(0.62f, 0.82f, 0.96f),
        Ambient: new Color(0.54f, 0.56f, 0.60f),
        Light: new Color(1f, 0.97f, 0.88f));

    /// <summary>The fifth world: a city at night, its road under neon; light enough that every obstacle reads.</summary>
    public static readonly WorldLook NightCity = new(
        "Night city",
        Road: new Color(0.20f, 0.20f, 0.26f),
        LaneLine: new Color(0.30f, 0.90f, 0.98f),
        Curb: new Color(0.44f, 0.40f, 0.56f),
        Ground: new Color(0.14f, 0.14f, 0.20f),
        GroundFar: new Color(0.20f, 0.16f, 0.30f),
        EndWall: new Color(0.90f, 0.26f, 0.72f),
        Sky: new Color(0.14f, 0.10f, 0.28f),
        Fog: new Color(0.24f, 0.16f, 0.36f),
        Ambient: new Color(0.56f, 0.52f, 0.66f),
        Light: new Color(0.86f, 0.86f, 1f));

    /// <summary>The sixth world: a deep forest in green shade.</summary>
    public static readonly WorldLook Forest = new(
        "Forest",
        Road: new Color(0.34f, 0.30f, 0.26f),
        LaneLine: new Color(0.90f, 0.88f, 0.70f),
        Curb: new Color(0.46f, 0.40f, 0.30f),
        Ground: new Color(0.20f, 0.38f, 0.18f),
        GroundFar: new Color(0.14f, 0.30f, 0.16f),
        EndWall: new Color(0.62f, 0.34f, 0.16f),
        Sky: new Color(0.54f, 0.70f, 0.58f),
        Fog: new Color(0.46f, 0.62f, 0.48f),
        Ambient: new Color(0.50f, 0.54f, 0.48f),
        Light: new Color(1f, 0.96f, 0.82f));
}

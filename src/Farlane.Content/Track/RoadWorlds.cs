using Farlane.Content.Art;
using Farlane.Game.World;

namespace Farlane.Content.Track;

/// <summary>
/// The worlds of the road, in the order a run meets them: the meadow it starts in, the canyon once the run is
/// long enough, then the snowfield, the harbour, the city at night and the forest, each with its own colours,
/// ground, props and set piece. Each is open in a window of run distance that overlaps the next one's, and
/// later worlds weigh more, so a run meets each new world soon after its window opens. After the forest the
/// round begins again with the meadow (<see cref="RoundLength"/>), on the harder levels the run has reached.
/// Every world lists its pieces in the same order.
/// </summary>
public sealed class RoadWorlds
{
    /// <summary>Pieces in one visit to a world: at least, and up to but not including.</summary>
    public const int MinVisit = 10;
    public const int MaxVisit = 16;

    /// <summary>Run distance from which the canyon may be chosen at a world switch.</summary>
    public const float CanyonFrom = 700f;

    /// <summary>Run distance beyond which the meadow is no longer chosen: the later run is in the canyon.</summary>
    public const float MeadowUntil = 1600f;

    public const float MeadowWeight = 1f;
    public const float CanyonWeight = 1.5f;

    /// <summary>
    /// Run distance of one round of the worlds: a run that goes past it meets them again in the same windows,
    /// counted from the round's start (about seven minutes of the first round, five of each later one).
    /// </summary>
    public const float RoundLength = 9400f;

    /// <summary>Each world's window (from, until; −1: no end in the round) and weight, in order.</summary>
    public static readonly (float From, float Until, float Weight)[] Windows =
    {
        (0f, MeadowUntil, MeadowWeight),
        (CanyonFrom, 3000f, CanyonWeight),
        (2400f, 4600f, 2.2f),
        (4000f, 6200f, 3.2f),
        (5600f, 7800f, 4.6f),
        (7200f, -1f, 6.5f),
    };

    public RoadWorlds(PropTemplates props, ObstacleCatalogue catalogue)
    {
        Props = new WorldProps();
        Meadow = new TrackTemplates(new WorldStyle(Palette.Meadow, new[] { (props.Tree, 1f) }, props.Windmill,
            new SetPieceStyle("HedgeArches", Palette.Hedge, Palette.Blossom, 15f, Roofed: false, Weight: 0.5f), ObstacleCatalogue.HayBalePool), props, catalogue);
        Canyon = new TrackTemplates(new WorldStyle(Palette.Canyon, new[] { (props.Rock, 1f), (props.Cactus, 0.8f) }, props.WindPump,
            new SetPieceStyle("RockArch", Palette.RockDark, Palette.Rock, 60f, Roofed: false, Weight: 0.5f), ObstacleCatalogue.BoulderPool), props, catalogue);
        Snowfield = new TrackTemplates(new WorldStyle(Palette.Snowfield, new[] { (Props.Pine, 1f), (Props.Snowman, 0.4f) }, props.WindPump,
            new SetPieceStyle("IceTunnel", Palette.IceDeep, Palette.Ice, 6f, Roofed: true, Weight: 1.2f), ObstacleCatalogue.IciclesPool), props, catalogue);
        Harbour = new TrackTemplates(new WorldStyle(Palette.Harbour, new[] { (Props.Palm, 1f), (Props.Crates, 0.7f) }, props.Windmill,
            new SetPieceStyle("CraneGates", Palette.CraneDark, Palette.Crane, 20f, Roofed: false, Weight: 1.2f), ObstacleCatalogue.CrateStackPool), props, catalogue);
        NightCity = new TrackTemplates(new WorldStyle(Palette.NightCity, new[] { (Props.Lamp, 1f), (Props.Tower, 0.8f) }, props.WindPump,
            new SetPieceStyle("NeonArcade", Palette.Neon, Palette.NeonBlue, 8f, Roofed: false, Weight: 1.2f), ObstacleCatalogue.NeonSignPool), props, catalogue);
        Forest = new TrackTemplates(new WorldStyle(Palette.Forest, new[] { (Props.TallTree, 1f), (Props.Toadstool, 0.5f) }, props.Windmill,
            new SetPieceStyle("LogTunnel", Palette.Log, Palette.Moss, 5f, Roofed: true, Weight: 1.2f), ObstacleCatalogue.FallenLogPool), props, catalogue);
        All = new[] { Meadow, Canyon, Snowfield, Harbour, NightCity, Forest };
    }

    /// <summary>The props of the worlds after the canyon.</summary>
    public WorldProps Props { get; }

    public TrackTemplates Meadow { get; }

    public TrackTemplates Canyon { get; }

    public TrackTemplates Snowfield { get; }

    public TrackTemplates Harbour { get; }

    public TrackTemplates NightCity { get; }

    public TrackTemplates Forest { get; }

    /// <summary>The worlds' templates, in the order of the track stream's worlds.</summary>
    public IReadOnlyList<TrackTemplates> All { get; }

    /// <summary>The track stream's worlds, records of their own for each scene.</summary>
    public List<World> Worlds()
    {
        var worlds = new List<World>(All.Count);
        for (int i = 0; i < All.Count; i++)
        {
            World w = All[i].World(MinVisit, MaxVisit, Windows[i].From, Windows[i].Until, Windows[i].Weight);
            w.roundLength = RoundLength;
            worlds.Add(w);
        }

        return worlds;
    }
}

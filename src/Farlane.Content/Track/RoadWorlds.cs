using Farlane.Content.Art;
using Farlane.Game.World;

namespace Farlane.Content.Track;

/// <summary>
/// The worlds of the road: the meadow the run starts in, and the canyon that may follow once the run is
/// long enough. Each has its own colours, ground and props; both list their pieces in the same order.
/// </summary>
public sealed class RoadWorlds
{
    /// <summary>Pieces in one visit to a world: at least, and up to but not including.</summary>
    public const int MinVisit = 10;
    public const int MaxVisit = 16;

    /// <summary>Run distance from which the canyon may be chosen at a world switch.</summary>
    public const float CanyonFrom = 700f;

    /// <summary>Run distance beyond which the meadow is no longer chosen: the later run is in the canyon.</summary>
    public const float MeadowUntil = 2500f;

    public const float MeadowWeight = 1f;
    public const float CanyonWeight = 1.5f;

    public RoadWorlds(PropTemplates props, ObstacleCatalogue catalogue)
    {
        Meadow = new TrackTemplates(new WorldStyle(Palette.Meadow, new[] { (props.Tree, 1f) }, props.Windmill), props, catalogue);
        Canyon = new TrackTemplates(new WorldStyle(Palette.Canyon, new[] { (props.Rock, 1f), (props.Cactus, 0.8f) }, props.WindPump), props, catalogue);
        All = new[] { Meadow, Canyon };
    }

    public TrackTemplates Meadow { get; }

    public TrackTemplates Canyon { get; }

    /// <summary>The worlds' templates, in the order of the track stream's worlds.</summary>
    public IReadOnlyList<TrackTemplates> All { get; }

    /// <summary>The track stream's worlds, records of their own for each scene.</summary>
    public List<World> Worlds() => new()
    {
        Meadow.World(MinVisit, MaxVisit, 0f, MeadowUntil, MeadowWeight),
        Canyon.World(MinVisit, MaxVisit, CanyonFrom, -1f, CanyonWeight),
    };
}

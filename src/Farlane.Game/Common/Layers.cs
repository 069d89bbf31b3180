using Farlane.Engine;

namespace Farlane.Game.Common;

/// <summary>The physics layers of the game's scenes.</summary>
public static class Layers
{
    /// <summary>Obstacles that only the forward probe and contact see (barriers, bars).</summary>
    public const int Default = 0;

    /// <summary>Ignored by default ray casts: trigger volumes and coins.</summary>
    public const int IgnoreRaycast = LayerSet.IgnoreRaycastLayer;

    /// <summary>What the runner stands on; its ground probes look only here.</summary>
    public const int Ground = 8;

    /// <summary>Side walls and lane blockers: a lane change into them bumps instead of moving.</summary>
    public const int Blocking = 9;

    public static readonly LayerSet GroundSet = LayerSet.Of(Ground);

    public static readonly LayerSet BlockingSet = LayerSet.Of(Blocking);
}

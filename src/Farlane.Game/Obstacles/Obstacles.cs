using Farlane.Engine;

namespace Farlane.Game.Obstacles;

/// <summary>One obstacle kind of a seeder's catalogue: what to copy, how likely, how far apart, how to lay it out.</summary>
public class Obstacles
{
    /// <summary>
    /// Own-pool mode: every copy this seeder made of the kind. Shared-pool mode: the copies borrowed
    /// from the shared pool and placed since the last recycle.
    /// </summary>
    public List<SceneObject> poolTrack = new();

    private CopyPool? _pool;

    /// <summary>Own-pool mode: the pool behind <see cref="poolTrack"/>, which hands out its first free copy without a scan.</summary>
    public CopyPool Pool => (_pool ??= new CopyPool(poolTrack)).Over(poolTrack);

    /// <summary>Template copied into the own pool.</summary>
    public Template? obstacle;

    /// <summary>Shared-pool mode: index of the kind's entry in the pool manager's <c>pObstacle</c>.</summary>
    public int otherID;

    public float probability = 1f;

    /// <summary>Least distance to any placed copy that no specific rule covers.</summary>
    public float sepdist = 2f;

    public bool ZingVariableObject;

    public string? Name;

    /// <summary>Local axis of the seeder on which the spot is flattened before the procedures run.</summary>
    public TrackObstacle.transenum trans = TrackObstacle.transenum.None;

    public List<Procedures> procedures = new();

    public bool hasNormals;

    public List<bool> showProcedures = new();

    public List<Specific_Seperation> SpecificSeperation = new();
}

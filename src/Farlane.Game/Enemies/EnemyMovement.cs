using Farlane.Engine;
using Farlane.Game.Common;

namespace Farlane.Game.Enemies;

/// <summary>Walks straight ahead once the runner comes within <see cref="SignalDistance"/>.</summary>
public class EnemyMovement : Behaviour
{
    private SceneObject? Player;

    /// <summary>Distance to the runner below which the object moves.</summary>
    public float SignalDistance;

    /// <summary>Forward speed, units per second.</summary>
    public float Speed;

    protected override void Start()
    {
        Player = Scene.FindWithTag(Tags.Player);
        if (Player == null)
        {
            Log.Warning($"EnemyMovement on '{Owner.Name}': no object tagged \"Player\"; it stays put");
        }
    }

    protected override void Update()
    {
        if (Player == null || Player.IsDestroyed)
        {
            return;
        }

        if (Vec3.Distance(Owner.Position, Player.Position) < SignalDistance)
        {
            Owner.Position += Owner.Forward * (Speed * Time.DeltaTime);
        }
    }
}

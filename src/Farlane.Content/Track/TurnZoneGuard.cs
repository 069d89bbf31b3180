using Farlane.Engine;
using Farlane.Game.Runner;

namespace Farlane.Content.Track;

/// <summary>
/// Sits beside a turn trigger, after it. The turn zone reaches into the crossing, where the runner runs
/// across it once it has turned; a lane change there would bring it back into the zone, and the next
/// arrow key would turn it a second time from the junction point. A zone counts only for a runner that
/// comes along the approach, so an entry at any other heading is taken back.
/// </summary>
public sealed class TurnZoneGuard : Behaviour
{
    /// <summary>Cosine of the largest angle between the runner's heading and the approach that still counts.</summary>
    public const float AlongApproach = 0.7f;

    public PlayerTurnTrigger? Zone;

    protected override void OnTriggerEnter(Collider other)
    {
        PlayerTurnTrigger? zone = Zone;
        if (zone == null || other.Owner.Tag != "Player")
        {
            return;
        }

        Vec3 heading = other.Owner.Forward;
        Vec3 approach = Owner.Forward;
        if (heading.X * approach.X + heading.Z * approach.Z >= AlongApproach)
        {
            return;
        }

        zone.canrotate = false;
        PlayerControls? p = other.Owner.GetComponent<PlayerControls>();
        if (p != null)
        {
            p.canChangeSlot = true;
        }
    }
}

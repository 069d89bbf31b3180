/*
 * Reacts only to colliders tagged as the player: entry unlocks the piece's signalling and raises
 * the flag its Update consumes, and both entry and exit pass on the speed limit.
 */
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Runner;

namespace Farlane.Game.World;

/// <summary>On a piece's entry volume: tells the piece that the runner came in.</summary>
public class TriggerEnter : Behaviour
{
    public TrackObject? t;
    public WaypointFollower? w;

    protected override void OnTriggerEnter(Collider other)
    {
        if (t == null || other.Owner.Tag != Tags.Player)
        {
            return;
        }

        t.hasEnteredCheck = false;
        t.CurrentState = true;
        if (t.UseWaypoint)
        {
            t.WaypointProgress?.Reset();
        }

        ApplyLimit();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (t == null || other.Owner.Tag != Tags.Player)
        {
            return;
        }

        ApplyLimit();
    }

    private void ApplyLimit()
    {
        // A piece without a limit leaves the runner's settings untouched, so a limit set by an
        // earlier piece is not lifted here.
        if (!t!.LimitSpeed)
        {
            return;
        }

        PlayerControls? pc = t.player?.GetComponent<PlayerControls>();
        if (pc != null)
        {
            pc.isSpeedLimited = true;
            pc.LimitedSpeed = t.LimitedSpeed;
        }
    }
}

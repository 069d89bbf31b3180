using System.Collections;
using Farlane.Engine;
using Farlane.Game.Runner;

namespace Farlane.Game.World;

// Scenes and templates name this behaviour in lower case; the name stays.
#pragma warning disable CS8981

/// <summary>On a piece's exit volume: once the runner has left, the piece goes back to its pool after a wait.</summary>
public class destroyself : Behaviour
#pragma warning restore CS8981
{
    public float timer;
    public SceneObject? player;
    public int id;
    public TrackObject? t;

    protected override void Start()
    {
        player = Scene.FindWithTag("Player");
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (t == null || other.Owner.Tag != "Player")
        {
            return;
        }

        StartRoutine(MyLoadLevel(timer));
        if (t.UseMultipleRefPoints)
        {
            t.destroyOtherTracks(id);
        }

        if (t.LimitSpeed)
        {
            PlayerControls? pc = t.player?.GetComponent<PlayerControls>();
            if (pc != null)
            {
                pc.isSpeedLimited = false;
            }
        }
    }

    /// <summary>Waits, then recycles the piece, unless the runner lies dead: then the piece stays where it is.</summary>
    public IEnumerator MyLoadLevel(float timer)
    {
        yield return WaitSeconds(timer);
        if (t == null || (player != null && player.GetComponent<PlayerControls>()?.dead == true))
        {
            yield break;
        }

        t.yes = true;
        t.canCreate = false;
        t.reseed();
        t.Owner.SetActive(false);
    }
}

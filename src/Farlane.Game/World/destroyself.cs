using Farlane.Engine;
using Farlane.Game.Common;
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

    // Made with the behaviour, so leaving the piece allocates nothing.
    private MyLoadLevel? _recycle;

    protected override void Awake()
    {
        _recycle = new MyLoadLevel(this);
    }

    protected override void Start()
    {
        player = Scene.FindWithTag(Tags.Player);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (t == null || other.Owner.Tag != Tags.Player)
        {
            return;
        }

        // The first exit's wait stands: leaving the volume again before it is over changes nothing.
        _recycle ??= new MyLoadLevel(this);
        if (!_recycle.Running)
        {
            _recycle.Wait = timer;
            _recycle.Start(this);
        }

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

    /// <summary>Recycles the piece, unless the runner lies dead: then the piece stays where it is.</summary>
    private void Recycle()
    {
        if (t == null || (player != null && player.GetComponent<PlayerControls>()?.dead == true))
        {
            return;
        }

        t.yes = true;
        t.canCreate = false;
        t.reseed();
        t.Owner.SetActive(false);
    }

    /// <summary>The routine "MyLoadLevel": waits <see cref="Wait"/> scaled seconds, then recycles the piece.</summary>
    private sealed class MyLoadLevel : ReusableRoutine
    {
        private readonly destroyself _exit;

        public MyLoadLevel(destroyself exit)
        {
            _exit = exit;
        }

        public float Wait { get; set; }

        protected override bool Step(int step, out object? wait)
        {
            wait = null;
            if (step == 0)
            {
                wait = _exit.WaitSeconds(Wait);
                return true;
            }

            _exit.Recycle();
            return false;
        }
    }
}

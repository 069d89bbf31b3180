using Farlane.Engine;
using Farlane.Game.Flow;
using Farlane.Game.Runner;
using Farlane.Game.Score;
using Farlane.Game.World;

namespace Farlane.Content.Scenes;

/// <summary>
/// Starts and restarts runs until the menus exist: Enter starts the run, and a few seconds after a death
/// the scene is loaded again. It tells the run report the run's state and the road's live pieces.
/// </summary>
public sealed class QuickStart : Behaviour, IRunStats
{
    public const string StartText = "Press Enter to run";
    public const string DeadText = "Crashed!";

    public PlayerControls? Runner;
    public Hud? Hud;

    /// <summary>Seconds between a death and the reload.</summary>
    public float ReloadDelay = 3f;

    private float _deadFor;
    private bool _reloading;
    private bool _started;

    protected override void Start()
    {
        Runner ??= Scene.FindWithTag("Player")?.GetComponent<PlayerControls>();
        if (Hud != null)
        {
            Hud.Message.Value = StartText;
        }
    }

    protected override void Update()
    {
        PlayerControls? p = Runner;
        if (p == null)
        {
            return;
        }

        if (Input.GetKeyDown(Key.Enter))
        {
            FncStart();
        }

        if (!_started && p.CurrentGameState != PlayerControls.GameState.Stopped)
        {
            // However the run was started, the prompt goes.
            _started = true;
            if (Hud != null)
            {
                Hud.Message.Value = "";
            }
        }

        if (p.dead)
        {
            _deadFor += Time.UnscaledDeltaTime;
            if (Hud != null && _deadFor <= Time.UnscaledDeltaTime)
            {
                Hud.Message.Value = DeadText;
            }

            if (_deadFor >= ReloadDelay && !_reloading && Scene.Index >= 0)
            {
                _reloading = true;
                Runtime.Scenes.LoadScene(Scene.Index);
            }
        }
        else
        {
            _deadFor = 0f;
        }
    }

    /// <summary>Starts the run through the flow manager, as the Play button does; nothing once it has started.</summary>
    public void FncStart()
    {
        GUIManagerUGUI._Instance(Runtime)?.hitMainMenuPlay();
    }

    public string? RunState => Runner?.CurrentGameState.ToString();

    public float? RunDistance => PlayerScoreUGUI.playerDistance(Runtime);

    // The run report reads the score and the coins from the score keeper itself.
    public int? Score => null;

    public int? Coins => null;

    /// <summary>Pieces of road that are switched on: the stream's copies and those standing in the scene from the start.</summary>
    public int? LiveTrackPieces
    {
        get
        {
            int n = 0;
            foreach (SceneObject root in Scene.Roots)
            {
                TrackObject? t = root.GetComponent<TrackObject>();
                if (t != null && root.ActiveInHierarchy)
                {
                    n++;
                }
            }

            return n;
        }
    }
}

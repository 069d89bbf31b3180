using Farlane.Engine;
using Farlane.Game.Runner;

namespace Farlane.Game.Flow;

/// <summary>
/// The game flow manager of the game scene: start of play, the reaction to a fatal hit, the death
/// screen, and the one-shot interface sounds. Other behaviours reach it through <see cref="_Instance"/>.
/// </summary>
public class GUIManagerUGUI : Behaviour
{
    public bool GameStarted;
    public SceneObject? PlayerCamera;
    private SceneObject? Player;
    public PlayerControls? p;
    public SceneObject? MainMenuCamera;
    public SceneObject? MainMenuGUI;
    public SceneObject? PlayTimeGUI;
    public SceneObject? Music;
    public SceneObject? PauseGUI;
    public SceneObject? PauseMenuGUI;
    public SceneObject? DeathGUI;
    public SceneObject? _DeathCamera;
    public Text[]? HighScoreCoin;
    public Text[]? HighScoreScore;
    public Text? CurrenScore;
    public SceneObject? RevivalButton;
    public Text? RevivalText;
    public SceneObject? _Prisnor;
    public SceneObject? StoppedSound;
    public SceneObject? SwipSound;
    public SceneObject[]? FootSteps;
    public SceneObject[]? ObjectsToDeactive;
    public bool IsDie;

    /// <summary>The single game flow manager of this game, set at creation.</summary>
    public static GUIManagerUGUI? _Instance(Runtime runtime) => runtime.Shared.Get<GUIManagerUGUI>();

    protected override void Awake()
    {
        Runtime.App.TargetFrameRate = 60;
        Runtime.Shared.Set(this);
    }

    protected override void Start()
    {
        Player = Scene.FindWithTag("Player");
        p ??= Player?.GetComponent<PlayerControls>();
        FncFootSteps(false);
    }

    /// <summary>The Play button: starts the run if it has not started.</summary>
    public void hitMainMenuPlay()
    {
        if (p == null || p.CurrentGameState != PlayerControls.GameState.Stopped)
        {
            return;
        }

        GameStarted = true;
        p.CurrentGameState = PlayerControls.GameState.Playing;
    }

    /// <summary>A fatal hit: the runner dies, the death camera takes over and the death screen follows 3 s later.</summary>
    public void FncCheckDie()
    {
        p!.Die();
        if (!GameStarted)
        {
            return;
        }

        if (PauseGUI != null && PauseGUI.ActiveInHierarchy)
        {
            PauseGUI.SetActive(false);
        }

        if (_DeathCamera != null && !_DeathCamera.ActiveInHierarchy)
        {
            _DeathCamera.SetActive(true);
            FncFootSteps(false);
        }

        Invoke("FncDeath", 3f);
    }

    /// <summary>Shows the death screen, once per scene load.</summary>
    private void FncDeath()
    {
        if (IsDie)
        {
            return;
        }

        if (HighScoreScore != null)
        {
            string best = Mathx.Format(Prefs.GetFloat("Score"));
            foreach (Text t in HighScoreScore)
            {
                t.Value = best;
            }
        }

        PauseGUI?.SetActive(false);
        DeathGUI?.SetActive(true);
        IsDie = true;
    }

    public void FncSwipSound()
    {
        SwipSound?.SetActive(true);
        Invoke("FncDeactive", 0.5f);
    }

    public void FncStoppedSound()
    {
        StoppedSound?.SetActive(true);
        Invoke("FncDeactive", 2f);
    }

    private void FncDeactive()
    {
        if (StoppedSound != null && StoppedSound.ActiveInHierarchy)
        {
            StoppedSound.SetActive(false);
        }

        if (SwipSound != null && SwipSound.ActiveInHierarchy)
        {
            SwipSound.SetActive(false);
        }
    }

    public void FncFootSteps(bool isActive)
    {
        if (FootSteps == null)
        {
            return;
        }

        foreach (SceneObject o in FootSteps)
        {
            o.SetActive(isActive);
        }
    }
}

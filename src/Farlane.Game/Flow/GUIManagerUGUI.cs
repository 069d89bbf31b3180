using Farlane.Engine;
using Farlane.Game.Runner;
using Farlane.Game.Store;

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

    /// <summary>The graphics-quality slider: its whole values 0 to 4 select quality levels 1 to 5.</summary>
    public Slider? GraphicsSlider;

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
        if (PrefKeys.FirstTime.Read(Prefs) == 0f)
        {
            GamePreferencesCreate();
        }
        else
        {
            GamePreferencesReload();
        }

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
            string best = Mathx.Format(PrefKeys.Score.Read(Prefs));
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

    /// <summary>The first start's settings, written in this order and applied only from the next start on.</summary>
    public void GamePreferencesCreate()
    {
        PrefKeys.Graphics.Write(Prefs, PrefKeys.GraphicsFirstRun);
        PrefKeys.Music.Write(Prefs, PrefKeys.MusicFirstRun);
        PrefKeys.Fog.Write(Prefs, PrefKeys.FogFirstRun);
        PrefKeys.Effects.Write(Prefs, PrefKeys.EffectsFirstRun);
        PrefKeys.FirstTime.Write(Prefs, PrefKeys.FirstTimeWritten);
        PrefKeys.ControlType.Write(Prefs, PrefKeys.ControlTypeFirstRun);
    }

    /// <summary>Puts the saved graphics value on the slider and switches to the quality level it selects.</summary>
    public void GamePreferencesReload()
    {
        float graphics = PrefKeys.Graphics.Read(Prefs);
        if (GraphicsSlider != null)
        {
            GraphicsSlider.Value = graphics;
        }

        Runtime.App.SetQualityLevel(QualityMapping.LevelFor(graphics));
    }
}

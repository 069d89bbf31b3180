using Farlane.Engine;
using Farlane.Game.Runner;
using Farlane.Game.Store;

namespace Farlane.Game.Flow;

/// <summary>
/// The game flow manager of the game scene: the main menu, the timed transition into play, pause and
/// resume, the reaction to a fatal hit, the death screen and the revival, the back key and the quit
/// panel, the sound toggle and the graphics setting, the one-shot interface sounds and the two outside
/// links. It keeps no run logic of its own: it switches the runner's state, shows and hides objects and
/// keeps the settings. Other behaviours reach it through <see cref="_Instance"/>.
/// </summary>
public class GUIManagerUGUI : Behaviour
{
    /// <summary>Where the rate button leads: the game's own page.</summary>
    public const string RateUsAddress = "https://farlane.example/rate";

    /// <summary>Where the more-games button leads: the maker's page.</summary>
    public const string MoreGamesAddress = "https://farlane.example/games";

    public const string RevivalsSuffix = " revivals available";

    /// <summary>The revival count's wording for a single one.</summary>
    public const string RevivalSuffix = " revival available";

    // The transition into play, in scaled seconds from the Play press.
    public const float OpenDoorDelay = 1f;
    public const float StartGameDelay = 2f;
    public const float ActiveCameraDelay = 3.5f;

    // How long the one-shot sound objects stay on.
    public const float SwipSoundSeconds = 0.5f;
    public const float StoppedSoundSeconds = 2f;
    public const float ButtonSoundSeconds = 1f;

    /// <summary>What the death screen's "Play again" hands the scene it loads: that scene starts its run by itself.</summary>
    public const string PlayAgainArgument = "again";

    /// <summary>
    /// Scaled seconds from the start of a scene loaded by "Play again" to its run: the gameplay camera is there at
    /// once and the doors swing open meanwhile, in place of the menu and the fly-in.
    /// </summary>
    public const float PlayAgainStartDelay = 1f;

    /// <summary>Seconds from a fatal hit to the death screen.</summary>
    public const float DeathScreenDelay = 3f;

    public const int TargetFrameRate = 60;

    /// <summary>
    /// The graphics slider's top step. Steps 0 to 4 select quality levels 1 to 5; the top one, 5, like every
    /// other value (the first start's 0.4), selects the last level, so the slider can always go back to it.
    /// </summary>
    public const float GraphicsSliderMax = 5f;

    /// <summary>"Score" += this for each reward.</summary>
    public const float RewardScore = 100f;

    public bool GameStarted;
    public SceneObject? PlayerCamera;
    private SceneObject? Player;
    public PlayerControls? p;
#pragma warning disable CS0414 // kept with the manager's state for the scenes; nothing reads it
    private bool movedtopos;
#pragma warning restore CS0414
    public SceneObject? MainMenuCamera;
    public SceneObject? MainMenuGUI;
    public SceneObject? PlayTimeGUI;
#pragma warning disable CS0414 // kept with the manager's state for the scenes; nothing reads it
    private bool startPlayTransition;
#pragma warning restore CS0414

    /// <summary>The graphics value last put on the slider or stored from it; the slider differing means the player moved it.</summary>
    private float graphicsOnSlider;

    /// <summary>Kept for the scenes; nothing reads it.</summary>
    public float PlayTransitionSpeed = 5f;

    public SceneObject? Music;

    /// <summary>Kept for the scenes; nothing reads it.</summary>
    public Toggle? ControlsTypeToggle;

    public SceneObject? PauseGUI;
    public SceneObject? PauseMenuGUI;

    /// <summary>Kept for the scenes; nothing reads it.</summary>
    public Slider? MusicSlider;

    /// <summary>The graphics-quality slider: its whole values 0 to 4 select quality levels 1 to 5.</summary>
    public Slider? GraphicsSlider;

    /// <summary>Kept for the scenes; nothing reads it.</summary>
    public Toggle? Fog;

    public SceneObject? DeathGUI;
    public SceneObject? _DeathCamera;

    /// <summary>Texts that show the stored "TotalCoins".</summary>
    public Text[]? HighScoreCoin;

    /// <summary>Texts that show the stored best score "Score".</summary>
    public Text[]? HighScoreScore;

    /// <summary>Kept for the scenes; nothing writes it.</summary>
    public Text? HighScoreDistance;

    /// <summary>The death screen's current score, written by the score keeper.</summary>
    public Text? CurrenScore;

    /// <summary>The store that holds the revivals; may be left empty (the revival button then stays as the scene has it).</summary>
    public StoreManager? Store;

    public SceneObject? RevivalButton;
    public Text? RevivalText;

    /// <summary>Kept for the scenes; nothing reads it.</summary>
    public SceneObject? _HitEffect;

    /// <summary>The quit-confirmation panel, with its animation controller.</summary>
    public SceneObject? Quit;

    /// <summary>The main menu panel, with its animation controller.</summary>
    public SceneObject? MainMenu;

    /// <summary>A character with a sound source, silenced while paused; also the enemies' default target.</summary>
    public SceneObject? _Prisnor;

    public SceneObject? StoppedSound;
    public SceneObject? SwipSound;
    public SceneObject[]? FootSteps;

    /// <summary>Menu-only objects hidden when the gameplay camera takes over.</summary>
    public SceneObject[]? ObjectsToDeactive;

    /// <summary>Doors with animation controllers, switched off in the scene; elements 0 and 1 open on Play.</summary>
    public SceneObject[]? _Door;

    public SceneObject? AS_BtnSound;

    /// <summary>Sound is on (the opposite of a stored "Sound" of 1).</summary>
    public bool IsOn;

    /// <summary>Element 0: the icon shown while sound is on; element 1: the icon shown while it is off.</summary>
    public SceneObject[]? SoundsButton;

    /// <summary>Opens the quit and main menu panels.</summary>
    public PanelSwitcher? _PanelSwitcher;

    /// <summary>The death screen is up for the current death.</summary>
    public bool IsDie;

    // Play was pressed: the transition into play is under way or done.
    private bool _playPressed;

    // The first frame looked whether the scene was loaded to play again.
    private bool _argumentRead;

    private readonly ShownValue _coinTotal = new();
    private readonly ShownValue _revivals = new();
    private readonly Text?[] _oneText = new Text?[1];

    /// <summary>The single game flow manager of this game, set at creation.</summary>
    public static GUIManagerUGUI? _Instance(Runtime runtime) => runtime.Shared.Get<GUIManagerUGUI>();

    protected override void Awake()
    {
        Runtime.App.TargetFrameRate = TargetFrameRate;
        Runtime.Shared.Set(this);
    }

    protected override void Start()
    {
        Runtime.App.ScreenSleepAllowed = false;
        CheckArrays();
        if (PrefKeys.Sound.Read(Prefs) != 0)
        {
            Music?.SetActive(false);
            SoundIcon(0, false);
            SoundIcon(1, true);
        }
        else
        {
            IsOn = true;
            Music?.SetActive(true);
            SoundIcon(0, true);
            SoundIcon(1, false);
        }

        GameStarted = false;
        startPlayTransition = false;
        Player = Scene.FindWithTag("Player");
        p = Player?.GetComponent<PlayerControls>() ?? p;
        movedtopos = false;
        if (GraphicsSlider != null)
        {
            GraphicsSlider.Min = 0f;
            GraphicsSlider.Max = GraphicsSliderMax;
        }

        if (PrefKeys.FirstTime.Read(Prefs) == 0f)
        {
            GamePreferencesCreate();

            // The slider shows the level in use, which the first start leaves as it is; putting it there is no
            // move of the player's, so the stored 0.4 stays, and so does the level.
            if (GraphicsSlider != null)
            {
                GraphicsSlider.WholeNumbers = true;
                GraphicsSlider.SetValueWithoutNotify(SliderStepForLevel(Runtime.App.QualityLevel));
                graphicsOnSlider = GraphicsSlider.Value;
            }
        }
        else
        {
            GamePreferencesReload();
        }

        if (GraphicsSlider != null)
        {
            GraphicsSlider.WholeNumbers = true;
        }

        ShowCoinTotal();
        ShowBestScore();
        FncFootSteps(false);
    }

    protected override void Update()
    {
        // In the first frame every behaviour has started: a scene "Play again" loaded starts its run now.
        if (!_argumentRead)
        {
            _argumentRead = true;
            if (Runtime.SceneArgument == PlayAgainArgument)
            {
                StartAtOnce();
            }
        }

        ShowCoinTotal();
        if (Input.GetKeyDown(Key.Escape))
        {
            // On a panel opened from the main menu the back key answers a question up on it, else goes back to the
            // main menu (or to the panel a nested one was opened from); on the quit panel it stays, as its Stay
            // button does; elsewhere it asks to quit.
            BackKeyPanel? back = OnSubPanel() ? _PanelSwitcher!.Open!.Owner.GetComponent<BackKeyPanel>() : null;
            if (QuitIsOpen())
            {
                QuitNO();
            }
            else if (back?.Answers != null && back.Answers())
            {
                // A question on the panel was answered no; the panel stays.
            }
            else
            {
                OpenPanel(OnSubPanel() ? back?.Target ?? MainMenu : Quit);
            }
        }

        ShowRevivals();
        // Only a real move of the slider is stored: the value the reload put on it may be a fraction.
        if (GraphicsSlider != null && !GraphicsSlider.Value.Equals(graphicsOnSlider))
        {
            float graphics = GraphicsSlider.Value;
            graphicsOnSlider = graphics;
            PrefKeys.Graphics.Write(Prefs, graphics);
            Runtime.App.SetQualityLevel(QualityMapping.LevelFor(graphics));
        }

        if (GameStarted && p != null && p.CurrentGameState == PlayerControls.GameState.Playing
            && PauseGUI != null && !PauseGUI.ActiveInHierarchy)
        {
            PauseGUI.SetActive(true);
        }
    }

    // ---- main menu and the transition into play ----------------------------------------------

    /// <summary>Whether Play was pressed in this scene (the run is on its way or under way).</summary>
    public bool PlayPressed => _playPressed;

    /// <summary>The Play button: the menu goes, the menu camera flies in, the doors open and the run starts at 2 s.</summary>
    public void hitMainMenuPlay()
    {
        // Once only, and only from the menu: a second transition would find the menu camera gone.
        if (_playPressed || p == null || p.CurrentGameState != PlayerControls.GameState.Stopped)
        {
            return;
        }

        _playPressed = true;
        MainMenuGUI?.SetActive(false);
        EnableAnimator(MainMenuCamera);
        Invoke(nameof(OpenDoor), OpenDoorDelay);
        Invoke(nameof(StartGame), StartGameDelay);
        Invoke(nameof(ActiveCamera), ActiveCameraDelay);
    }

    /// <summary>
    /// A run started by "Play again": no menu and no fly-in. The gameplay camera takes over at once, the doors
    /// open, and the run begins <see cref="PlayAgainStartDelay"/> later.
    /// </summary>
    private void StartAtOnce()
    {
        if (_playPressed || p == null || p.CurrentGameState != PlayerControls.GameState.Stopped)
        {
            return;
        }

        _playPressed = true;
        MainMenuGUI?.SetActive(false);
        OpenDoor();
        ActiveCamera();
        Invoke(nameof(StartGame), PlayAgainStartDelay);
    }

    /// <summary>
    /// The death screen's "Play again": the run ends and the game scene is loaded afresh (as going back to the
    /// menu does, so every behaviour starts anew), and the new scene starts its run by itself.
    /// </summary>
    public void hitPlayAgain()
    {
        if (p == null || p.CurrentGameState != PlayerControls.GameState.Dead)
        {
            return;
        }

        // After the day's run it is the day's run again, on its seed and for its board (started as the Daily
        // button starts it), not an ordinary run on a seed the player never chose.
        if (History.DailyRun.DayOf(Runtime.SceneArgument) is { } day)
        {
            History.DailyRun.Play(Runtime, day);
            return;
        }

        Time.TimeScale = 1f;
        Runtime.NextSceneArgument = PlayAgainArgument;
        if (Runtime.Scenes.LoadScene(Scene.Index >= 0 ? Scene.Index : 0) == null)
        {
            Runtime.NextSceneArgument = null;
        }
    }

    private void OpenDoor()
    {
        if (_Door != null && _Door.Length >= 2)
        {
            EnableAnimator(_Door[0]);
            EnableAnimator(_Door[1]);
        }
    }

    private void StartGame()
    {
        startPlayTransition = false;
        if (p == null || p.CurrentGameState != PlayerControls.GameState.Stopped)
        {
            return;
        }

        p.CurrentGameState = PlayerControls.GameState.Playing;
        GameStarted = true;
        PlayTimeGUI?.SetActive(true);

        // The footsteps belong to a running runner; they go quiet on death.
        FncFootSteps(true);
    }

    private void ActiveCamera()
    {
        if (MainMenuCamera != null && !MainMenuCamera.IsDestroyed)
        {
            Scene.Destroy(MainMenuCamera);
        }

        FncStoppedSound();
        PlayerCamera?.SetActive(true);
        SetAllActive(ObjectsToDeactive, false);
    }

    // ---- pause, main menu, quit, links ----------------------------------------------------------

    /// <summary>The pause button: only a run being played pauses.</summary>
    public void hitGamePlayPause()
    {
        if (!GameStarted || p == null || p.CurrentGameState != PlayerControls.GameState.Playing)
        {
            return;
        }

        p.CurrentGameState = PlayerControls.GameState.Pause;
        PauseGUI?.SetActive(false);
        PauseMenuGUI?.SetActive(true);
        PrisnorSound(false);
    }

    /// <summary>The pause menu's resume button: only a paused run resumes.</summary>
    public void hitGamePlayResume()
    {
        if (p == null || p.CurrentGameState != PlayerControls.GameState.Pause)
        {
            return;
        }

        p.CurrentGameState = PlayerControls.GameState.Playing;
        PauseGUI?.SetActive(true);
        PrisnorSound(true);
        PauseMenuGUI?.SetActive(false);
    }

    /// <summary>Ends the run and starts the first scene of the list afresh, at normal time (the loading screen waits in scaled time).</summary>
    public void hitGamePlayMainMenu()
    {
        Time.TimeScale = 1f;

        // A paused runner would stop time again in the frame that ends with the load.
        if (Runtime.Scenes.LoadScene(0) != null && p != null && p.CurrentGameState == PlayerControls.GameState.Pause)
        {
            p.CurrentGameState = PlayerControls.GameState.Stopped;
        }
    }

    public void hitMainMenuExit() => Runtime.App.Quit();

    public void QuitYes() => Runtime.App.Quit();

    public void QuitNO() => OpenPanel(MainMenu);

    public void FncRateUs() => Runtime.App.OpenUrl(RateUsAddress);

    public void FncMoreGame() => Runtime.App.OpenUrl(MoreGamesAddress);

    // ---- death and revival ----------------------------------------------------------------------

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

        Invoke(nameof(FncDeath), DeathScreenDelay);
    }

    /// <summary>Shows the death screen once per death, and only while the runner still lies dead.</summary>
    private void FncDeath()
    {
        if (IsDie || p == null || p.CurrentGameState != PlayerControls.GameState.Dead)
        {
            return;
        }

        ShowBestScore();
        PauseGUI?.SetActive(false);
        DeathGUI?.SetActive(true);
        IsDie = true;
    }

    /// <summary>
    /// The revival button: while the runner is dead, uses one revival from the store and, only if one was
    /// there, continues the run. The death screen goes, so a later death brings it up again.
    /// </summary>
    public void FncRevive()
    {
        if (p == null || p.CurrentGameState != PlayerControls.GameState.Dead)
        {
            return;
        }

        if (Store == null || !Store.UseExhaustibleItem(StoreManager.RevivalId))
        {
            return;
        }

        RevivalButton?.SetActive(false);

        // Death checks from the last moments of the old life are still waiting to bring up the screen.
        CancelInvoke(nameof(FncDeath));
        DeathGUI?.SetActive(false);
        IsDie = false;
        p.Respawn();
    }

    // ---- sounds ---------------------------------------------------------------------------------

    public void FncSwipSound()
    {
        SwipSound?.SetActive(true);
        Invoke(nameof(FncDeactive), SwipSoundSeconds);
    }

    public void FncStoppedSound()
    {
        StoppedSound?.SetActive(true);
        Invoke(nameof(FncDeactive), StoppedSoundSeconds);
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

    /// <summary>The sound toggle: stores the new setting, swaps the icons, then applies it with a click.</summary>
    public void FncSoundHandler()
    {
        bool old = IsOn;
        IsOn = !old;
        if (!old)
        {
            PrefKeys.Sound.Write(Prefs, 0);
            SoundIcon(0, true);
            SoundIcon(1, false);
        }
        else
        {
            PrefKeys.Sound.Write(Prefs, 1);
            SoundIcon(0, false);
            SoundIcon(1, true);
        }

        FncButtonSound();
    }

    /// <summary>A button's click: with sound on the click plays and the music runs; with sound off both are silent.</summary>
    public void FncButtonSound()
    {
        if (PrefKeys.Sound.Read(Prefs) != 0)
        {
            AS_BtnSound?.SetActive(false);
            Music?.SetActive(false);
        }
        else
        {
            AS_BtnSound?.SetActive(true);
            Music?.SetActive(true);
            Invoke(nameof(FncButtonDeactive), ButtonSoundSeconds);
        }
    }

    private void FncButtonDeactive() => AS_BtnSound?.SetActive(false);

    public void FncFootSteps(bool isActive) => SetAllActive(FootSteps, isActive);

    /// <summary>Raises the stored best score by 100 and shows it.</summary>
    public void FncReward()
    {
        PrefKeys.Score.Write(Prefs, PrefKeys.Score.Read(Prefs) + RewardScore);
        ShowBestScore();
    }

    // ---- saved settings -------------------------------------------------------------------------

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

    /// <summary>
    /// Puts the step of the saved graphics value's level on the slider, without calling the slider's handlers,
    /// and switches to the quality level it selects.
    /// </summary>
    public void GamePreferencesReload()
    {
        float graphics = PrefKeys.Graphics.Read(Prefs);
        int level = QualityMapping.LevelFor(graphics);
        if (GraphicsSlider != null)
        {
            // The step of the level the value selects: a stored fraction (the first start's 0.4) selects the last
            // level and sits at the top step, where the slider's label names it, and stays stored until a move.
            GraphicsSlider.SetValueWithoutNotify(SliderStepForLevel(level));
            graphicsOnSlider = GraphicsSlider.Value;
        }

        Runtime.App.SetQualityLevel(level);
    }

    /// <summary>Where the graphics slider stands for a quality level: steps 0 to 4 for levels 1 to 5, the top step for the last (and the lowest step for level 0, which no value selects).</summary>
    public static float SliderStepForLevel(int level) => level >= QualityMapping.OtherValuesLevel ? GraphicsSliderMax : Math.Max(0, level - 1);

    // ---- helpers --------------------------------------------------------------------------------

    private void ShowCoinTotal()
    {
        int coins = PrefKeys.TotalCoins.Read(Prefs);
        if (_coinTotal.Stale(HighScoreCoin, coins))
        {
            _coinTotal.WriteNumber(HighScoreCoin, coins);
        }
    }

    private void ShowBestScore()
    {
        if (HighScoreScore == null)
        {
            return;
        }

        string best = Mathx.Format(PrefKeys.Score.Read(Prefs));
        foreach (Text t in HighScoreScore)
        {
            if (t != null)
            {
                t.Value = best;
            }
        }
    }

    /// <summary>The revival button shows while the store holds a revival, with the number held.</summary>
    private void ShowRevivals()
    {
        if (Store == null)
        {
            return;
        }

        int n = Store.ExhaustibleUnitsBought(StoreManager.RevivalId);
        if (n <= 0)
        {
            RevivalButton?.SetActive(false);
            return;
        }

        RevivalButton?.SetActive(true);
        _oneText[0] = RevivalText;
        if (_revivals.Stale(_oneText, n))
        {
            _revivals.WriteNumber(_oneText, n, n == 1 ? RevivalSuffix : RevivalsSuffix);
        }
    }

    /// <summary>
    /// Whether the quit panel is the open one and shows, for the back key to close it. Under the interface rules
    /// of older replays the back key left it open, and does so there still, so they play as they were recorded.
    /// </summary>
    private bool QuitIsOpen()
    {
        Animator? open = _PanelSwitcher?.Open;
        return open != null && Quit != null && open.Owner == Quit && Quit.ActiveInHierarchy
            && Runtime.Ui.NavigationRules >= UiSystem.KeptFocusNavigationRules;
    }

    /// <summary>Whether the open panel is one the main menu opened (store, settings, achievements): not the menu itself nor the quit panel.</summary>
    private bool OnSubPanel()
    {
        Animator? open = _PanelSwitcher?.Open;
        if (open == null || MainMenu == null || !open.Owner.ActiveInHierarchy)
        {
            return false;
        }

        SceneObject o = open.Owner;
        return o != MainMenu && o != Quit && o.Parent == MainMenu.Parent;
    }

    private void OpenPanel(SceneObject? panel)
    {
        if (_PanelSwitcher == null)
        {
            Log.Warning($"{nameof(GUIManagerUGUI)} on \"{Owner.Name}\" has no panel switcher; the panel \"{panel?.Name}\" stays as it is");
            return;
        }

        _PanelSwitcher.OpenPanel(panel?.GetComponent<Animator>());
    }

    private void PrisnorSound(bool on)
    {
        SoundSource? source = _Prisnor?.GetComponent<SoundSource>();
        if (source != null)
        {
            source.Enabled = on;
        }
    }

    private void SoundIcon(int index, bool active)
    {
        if (SoundsButton != null && index < SoundsButton.Length)
        {
            SoundsButton[index]?.SetActive(active);
        }
    }

    private static void EnableAnimator(SceneObject? o)
    {
        Animator? a = o?.GetComponent<Animator>();
        if (a != null)
        {
            a.Enabled = true;
        }
    }

    private static void SetAllActive(SceneObject[]? objects, bool active)
    {
        if (objects == null)
        {
            return;
        }

        foreach (SceneObject o in objects)
        {
            o?.SetActive(active);
        }
    }

    /// <summary>The scene's arrays that must name two objects each.</summary>
    private void CheckArrays()
    {
        if (SoundsButton != null && SoundsButton.Length < 2)
        {
            Log.Warning($"{nameof(GUIManagerUGUI)} on \"{Owner.Name}\": SoundsButton holds {SoundsButton.Length} icons, not the two for sound on and off");
        }

        if (_Door != null && _Door.Length < 2)
        {
            Log.Warning($"{nameof(GUIManagerUGUI)} on \"{Owner.Name}\": _Door holds {_Door.Length} doors, not the two that open on Play");
        }
    }
}

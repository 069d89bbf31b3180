using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Controls;
using Farlane.Game.Runner;
using Farlane.Game.Saves;

namespace Farlane.Game.Flow;

/// <summary>
/// The game flow manager of the game scene: the main menu, the timed transition into play, pause and
/// resume, the reaction to a fatal hit, the death screen and the revival, the back key and the quit
/// panel, the sound toggle and the graphics setting, the one-shot interface sounds and the two outside
/// links. It keeps no run logic of its own: it switches the runner's state, shows and hides objects and
/// keeps the settings. Other behaviours reach it through <see cref="_Instance"/>.
/// One class over several files, one per job: this one holds the frame, the back key and the panels;
/// <c>.Play</c> the way into play, pause and the way out, <c>.Death</c> the death screen and the revival,
/// <c>.Settings</c> the saved settings, <c>.Sounds</c> the interface sounds and the sound toggle.
/// </summary>
public partial class GUIManagerUGUI : Behaviour
{
    public const int TargetFrameRate = 60;

    /// <summary>"Score" += this for each reward.</summary>
    public const float RewardScore = 100f;

    private SceneObject? Player;
    public PlayerControls? p;

    /// <summary>Texts that show the stored "TotalCoins".</summary>
    public Text[]? HighScoreCoin;

    /// <summary>Texts that show the stored best score "Score".</summary>
    public Text[]? HighScoreScore;

    /// <summary>Kept for the scenes; nothing writes it.</summary>
    public Text? HighScoreDistance;

    /// <summary>The quit-confirmation panel, with its animation controller.</summary>
    public SceneObject? Quit;

    /// <summary>The main menu panel, with its animation controller.</summary>
    public SceneObject? MainMenu;

    /// <summary>Opens the quit and main menu panels.</summary>
    public PanelSwitcher? _PanelSwitcher;

    private readonly ShownValue _coinTotal = new();

    // The quit panel paused a run being played, which goes on when the panel goes.
    private bool _pausedByQuit;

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
        ApplySavedSound();
        GameStarted = false;
        startPlayTransition = false;
        Player = Scene.FindWithTag(Tags.Player);
        p = Player?.GetComponent<PlayerControls>() ?? p;
        movedtopos = false;
        ApplySavedSettings();
        ShowCoinTotal();
        ShowBestScore();
        FncFootSteps(false);
    }

    protected override void Update()
    {
        PauseStopsTime();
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
        if (Input.GetKeyDown(ActionTable.Back.Key))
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

        PauseUnderTheQuitPanel();
        ShowRevivals();
        StoreMovedGraphicsSlider();

        if (GameStarted && p != null && p.CurrentGameState == PlayerControls.GameState.Playing
            && PauseGUI != null && !PauseGUI.ActiveInHierarchy)
        {
            PauseGUI.SetActive(true);
        }
    }

    /// <summary>Raises the stored best score by 100 and shows it.</summary>
    public void FncReward()
    {
        PrefKeys.Score.Write(Prefs, PrefKeys.Score.Read(Prefs) + RewardScore);
        ShowBestScore();
    }

    // ---- helpers --------------------------------------------------------------------------------

    private void ShowCoinTotal()
    {
        int coins = PrefKeys.TotalCoins.Read(Prefs);
        if (_coinTotal.Stale(HighScoreCoin, coins))
        {
            _coinTotal.WriteShown(HighScoreCoin, coins);
        }
    }

    private void ShowBestScore()
    {
        if (HighScoreScore == null)
        {
            return;
        }

        float best = PrefKeys.Score.Read(Prefs);
        foreach (Text t in HighScoreScore)
        {
            TextNumbers.ShowShown(t, best);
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

    /// <summary>
    /// A run being played stands still while the quit panel is up over it, as under the pause card (a run went on
    /// behind the question and died there), and goes on as it was once the panel goes. A run already paused stays
    /// paused; the menus, the dying runner and the death screen are left as they are.
    /// </summary>
    private void PauseUnderTheQuitPanel()
    {
        if (p == null)
        {
            return;
        }

        bool quitUp = _PanelSwitcher?.Open is { } open && Quit != null && open.Owner == Quit && Quit.ActiveInHierarchy;
        if (quitUp && !_pausedByQuit && GameStarted && p.CurrentGameState == PlayerControls.GameState.Playing)
        {
            _pausedByQuit = true;
            p.CurrentGameState = PlayerControls.GameState.Pause;
            PrisnorSound(false);
        }
        else if (!quitUp && _pausedByQuit)
        {
            _pausedByQuit = false;
            if (p.CurrentGameState == PlayerControls.GameState.Pause)
            {
                p.CurrentGameState = PlayerControls.GameState.Playing;
                PrisnorSound(true);
            }
        }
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

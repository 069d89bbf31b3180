using Farlane.Engine;
using Farlane.Game.Autoplay;
using Farlane.Game.Controls;
using Farlane.Game.Flow;
using Farlane.Game.Runner;

namespace Farlane.Game.Menus;

/// <summary>
/// The keys the menus answer besides the focus: P or the gamepad's Start press the pause button during a
/// run and the resume button on the pause menu, and the window losing focus pauses a run as the pause
/// button would. While a run is played the arrows steer the runner, so they move no focus then, unless the
/// quit panel is up over the run. It also names the main buttons for whoever plays through the menus.
/// </summary>
public sealed class GameMenus : Behaviour
{
    public PlayerControls? Runner;
    public SceneObject? QuitPanel;

    public Button? Play;
    public Button? Pause;
    public Button? Resume;
    public Button? Revive;
    public Button? DeathMainMenu;
    public Button? PlayAgain;

    /// <summary>The menus of the current game scene, or null before it has woken.</summary>
    public static GameMenus? Of(Runtime runtime) => runtime.Shared.Get<GameMenus>();

    /// <summary>
    /// The window is away (<see cref="Key.FocusLost"/>, held from the loss until the focus comes back): a run being
    /// played pauses, as a press of the pause button; so does a run that begins while the player is away (the
    /// focus lost during the menu camera's fly-in or the moment before "Play again" starts the run).
    /// </summary>
    private void FocusLost()
    {
        if (Runner != null && Runner.CurrentGameState == PlayerControls.GameState.Playing)
        {
            Press(Pause);
        }
    }

    private AttractMode? _demo;

    protected override void Awake() => Runtime.Shared.Set(this);

    protected override void Start() => _demo = Scene.FindComponent<AttractMode>();

    protected override void Update()
    {
        PlayerControls.GameState state = Runner?.CurrentGameState ?? PlayerControls.GameState.Stopped;
        bool quitUp = QuitPanel != null && QuitPanel.ActiveInHierarchy;
        Runtime.Ui.KeyboardNavigation = state != PlayerControls.GameState.Playing || quitUp;

        // A demo that plays while nobody is there is what the demo is for: only the loss itself pauses it.
        bool away = Input.GetKeyDown(Key.FocusLost) || (Input.GetKey(Key.FocusLost) && !(_demo?.Demo ?? false));
        if (away)
        {
            FocusLost();
        }
        else if (Input.GetKeyDown(ActionTable.Pause.Key) || Input.GetKeyDown(ActionTable.PadPause.Key))
        {
            if (state == PlayerControls.GameState.Playing)
            {
                Press(Pause);
            }
            else if (state == PlayerControls.GameState.Pause)
            {
                Press(Resume);
            }
        }
    }

    /// <summary>Presses a button as a click does: only while it is on screen and can be pressed.</summary>
    private static void Press(Button? b)
    {
        if (b != null && b.IsActiveAndEnabled && b.Interactable)
        {
            b.OnClick.Invoke();
        }
    }
}

using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Flow;
using Farlane.Game.Menus;
using Farlane.Game.Runner;
using Farlane.Game.Score;

namespace Farlane.Game.Autoplay;

/// <summary>
/// Left alone on the main menu for <see cref="IdleSeconds"/>, the game plays a demo run behind a "DEMO"
/// label: the autopilot presses Play and drives. The first key, click, touch or gamepad button, or the
/// demo runner's death, ends it and goes back to the main menu. The demo is no run of the player's: its
/// keeper credits nothing (no coins, no best values, no achievements) and it never uses a revival.
/// </summary>
public sealed class AttractMode : Behaviour
{
    public const float IdleSeconds = 20f;

    /// <summary>What the band says a key does: it ends the demo, back on the main menu.</summary>
    public const string BandHint = "Press any key for the menu";

    /// <summary>The label shown over the demo run.</summary>
    public SceneObject? DemoLabel;

    /// <summary>Makes the autopilot that plays the demo: the player's input it wraps, and the seed of its choices.</summary>
    public Func<Runtime, IInputSource?, int, IAutopilot>? Pilot;

    private AttractInput? _input;
    private IInputSource? _before;
    private PlayerControls? _runner;
    private PlayerScoreUGUI? _keeper;
    private float _idle;
    private bool _leaving;

    /// <summary>Whether a demo run is playing.</summary>
    public bool Demo { get; private set; }

    protected override void Start()
    {
        SceneObject? player = Scene.FindWithTag(Tags.Player);
        _runner = player?.GetComponent<PlayerControls>();
        _keeper = player?.GetComponent<PlayerScoreUGUI>();
        DemoLabel?.SetActive(false);

        // With the autopilot already at the keys (--autoplay) there is nobody to attract.
        IInputSource? source = Runtime.Input.Source;
        if (source is IAutopilot)
        {
            return;
        }

        _before = source is AttractInput earlier ? earlier.Inner : source;
        _input = new AttractInput(_before);
        Runtime.Input.Source = _input;
    }

    protected override void Update()
    {
        if (_input == null || _runner == null || _keeper == null || _leaving)
        {
            return;
        }

        if (Demo)
        {
            if (_input.Pressed || _runner.CurrentGameState == PlayerControls.GameState.Dead)
            {
                EndDemo();
            }

            return;
        }

        GameMenus? menus = GameMenus.Of(Runtime);
        bool onMainMenu = _runner.CurrentGameState == PlayerControls.GameState.Stopped
            && menus?.Play != null && menus.Play.IsActiveAndEnabled;
        _idle = onMainMenu && !_input.Pressed ? _idle + Time.UnscaledDeltaTime : 0f;
        if (_idle >= IdleSeconds && Pilot != null)
        {
            StartDemo();
        }
    }

    protected override void OnDestroy()
    {
        // The next scene starts with the player's own input.
        if (_input != null && (Runtime.Input.Source == _input || Demo))
        {
            Runtime.Input.Source = _before;
        }
    }

    private void StartDemo()
    {
        Demo = true;
        _keeper!.CreditsRun = false;
        Runtime.Input.Source = Pilot!(Runtime, _input, Time.FrameCount);
        DemoLabel?.SetActive(true);
    }

    /// <summary>Back to the main menu through the loading screen, as the menu button does; the keeper credits nothing.</summary>
    private void EndDemo()
    {
        _leaving = true;
        Runtime.Input.Source = _input;
        GUIManagerUGUI._Instance(Runtime)?.hitGamePlayMainMenu();
    }
}

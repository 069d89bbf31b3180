using Farlane.Engine;
using Farlane.Game.Autoplay;
using Farlane.Game.Common;
using Farlane.Game.Controls;
using Farlane.Game.Runner;

namespace Farlane.Content.Scenes;

/// <summary>
/// Shows the run's controls hint only while the run is played (over the death screen or the pause menu it
/// would name keys that do something else there), in the wording of the way the runner steers: by lanes or
/// by tilting. It names the player's keys, so it is not shown where those keys do something else or nothing: in
/// the demo (any key ends it, as its band says) and in a replay (its input is the recorded one).
/// </summary>
public sealed class RunHint : Behaviour
{
    public Text? Target;
    public InputPrompt? Prompt;

    private PlayerControls? _runner;
    private AttractMode? _attract;
    private bool? _tiltShown;

    protected override void Start()
    {
        _runner = Scene.FindWithTag(Tags.Player)?.GetComponent<PlayerControls>();
        _attract = Scene.FindComponent<AttractMode>();
    }

    /// <summary>Whether the game is played from a recording, looked through the demo's wrapper of the input.</summary>
    private bool Replayed => Runtime.Input.Source is ReplayPlayer or AttractInput { Inner: ReplayPlayer };

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (Target == null)
        {
            return;
        }

        bool tilt = _runner != null && _runner.TrackType == PlayerControls.TrackTypeEnum.FreeHorizontalMovement;
        if (Prompt != null && tilt != _tiltShown)
        {
            _tiltShown = tilt;
            Prompt.Use(tilt ? Hud.TiltKeyboardControls : Hud.KeyboardControls, tilt ? Hud.TiltGamepadControls : Hud.GamepadControls);
        }

        bool playing = (_runner == null || _runner.CurrentGameState == PlayerControls.GameState.Playing)
            && _attract is not { Demo: true } && !Replayed;
        if (Target.Enabled != playing)
        {
            Target.Enabled = playing;
        }
    }
}

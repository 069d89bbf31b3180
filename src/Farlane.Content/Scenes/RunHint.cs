using Farlane.Engine;
using Farlane.Game.Runner;

namespace Farlane.Content.Scenes;

/// <summary>
/// Shows the run's controls hint only while the run is played: over the death screen or the pause menu it
/// would name keys that do something else there.
/// </summary>
public sealed class RunHint : Behaviour
{
    public Text? Target;

    private PlayerControls? _runner;

    protected override void Start() => _runner = Scene.FindWithTag("Player")?.GetComponent<PlayerControls>();

    protected override void LateUpdate()
    {
        if (Target == null)
        {
            return;
        }

        bool playing = _runner == null || _runner.CurrentGameState == PlayerControls.GameState.Playing;
        if (Target.Enabled != playing)
        {
            Target.Enabled = playing;
        }
    }
}

using Farlane.Engine;
using Farlane.Game.Runner;

namespace Farlane.Game.Flow;

/// <summary>The game flow manager: menus, start of play, pause, death screen.</summary>
public class GUIManagerUGUI : Behaviour
{
    public PlayerControls? p;
    public bool GameStarted;

    /// <summary>A character with a sound source, silenced while paused; also the attackers' default target.</summary>
    public SceneObject? _Prisnor;

    /// <summary>The single game flow manager of this game, set at creation.</summary>
    public static GUIManagerUGUI? _Instance(Runtime runtime) => runtime.Shared.Get<GUIManagerUGUI>();

    protected override void Awake() => Runtime.Shared.Set(this);

    public void FncCheckDie()
    {
    }

    public void FncSwipSound()
    {
    }

    public void FncStoppedSound()
    {
    }

    public void FncFootSteps(bool on)
    {
    }
}

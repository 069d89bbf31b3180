using Farlane.Engine;

namespace Farlane.Game.Flow;

/// <summary>
/// Tells the host when nothing on the screen asks for smooth motion: the pause card, the death screen, a demo
/// run nobody plays. The host then draws fewer frames a second and lets the screen sleep; a run being played,
/// the fly-in and the death's own fall keep the full frame rate and the screen awake.
/// </summary>
public sealed class FramePacing : Behaviour
{
    /// <summary>The game's flow, whose pause card and death screen are watched.</summary>
    public GUIManagerUGUI? Flow;

    /// <summary>Whether a demo run plays behind the menu, or null where there is none.</summary>
    public Func<bool>? DemoShowing;

    protected override void LateUpdate() => Runtime.App.Idle = IsIdle();

    protected override void OnDisable() => Runtime.App.Idle = false;

    private bool IsIdle() =>
        Flow?.PauseMenuGUI is { ActiveInHierarchy: true }
        || Flow?.DeathGUI is { ActiveInHierarchy: true }
        || (DemoShowing?.Invoke() ?? false);
}

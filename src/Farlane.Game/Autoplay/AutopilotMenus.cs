using System.Diagnostics.CodeAnalysis;
using Farlane.Engine;
using Farlane.Game.Controls;
using Farlane.Game.Menus;
using Farlane.Game.Runner;

namespace Farlane.Game.Autoplay;

/// <summary>
/// The autopilot's way through the menus, as a player goes: on the main menu it puts the focus on Play and
/// presses Enter; on the death screen it revives when it holds a revival, else it goes back to the main
/// menu (and so plays again). It waits between presses, as a player reads the screen first.
/// </summary>
public sealed class AutopilotMenus
{
    /// <summary>Frames between two presses on the menus.</summary>
    private const int PressInterval = 20;

    private readonly Runtime _runtime;
    private int _lastPress = -PressInterval;

    public AutopilotMenus(Runtime runtime) => _runtime = runtime;

    /// <summary>
    /// Whether the run is being played by a living runner (the autopilot then steers). Otherwise
    /// <paramref name="key"/> is the key to press on the screen that is up this frame, or <see cref="Key.None"/>.
    /// </summary>
    public bool Running([NotNullWhen(true)] PlayerControls? p, int frame, out Key key)
    {
        key = Key.None;
        if (p != null && p.CurrentGameState == PlayerControls.GameState.Playing && !p.dead)
        {
            return true;
        }

        GameMenus? menus = GameMenus.Of(_runtime);
        if (p == null || menus == null || frame - _lastPress < PressInterval)
        {
            return false;
        }

        Button? target = p.CurrentGameState switch
        {
            PlayerControls.GameState.Stopped => menus.Play,
            PlayerControls.GameState.Dead => Shown(menus.Revive) ?? menus.DeathMainMenu,
            PlayerControls.GameState.Pause => menus.Resume,
            _ => null,
        };
        if (Shown(target) is not Button shown)
        {
            return false;
        }

        // Point at the button first, press it once the focus shows on it and the screen has been up long
        // enough to take presses.
        if (_runtime.Ui.Focused != target)
        {
            _runtime.Ui.SetFocus(target);
            return false;
        }

        if (!_runtime.Ui.IsArmed(shown))
        {
            return false;
        }

        _lastPress = frame;
        key = ActionTable.Confirm.Key;
        return false;
    }

    private static Button? Shown(Button? b) => b != null && b.IsActiveAndEnabled && b.Interactable ? b : null;
}

using Farlane.Engine;

namespace Farlane.Game.Controls;

/// <summary>
/// Every action of the game, one row each, for every device: the game reads the row's key, the controls
/// screen binds its keyboard keys (saved under its name), the desktop presses it from the pad and tilts from
/// its tilt key. Adding or renaming an action is one row here. The keys the game reads are those replays
/// record, so a row's key never changes; its default keys and pad inputs may.
/// </summary>
public static class ActionTable
{
    public static readonly GameAction Left = new("Left", Key.LeftArrow, Key.LeftArrow, Key.A, PadInput.DpadLeft | PadInput.StickLeft, TiltRole.Left);
    public static readonly GameAction Right = new("Right", Key.RightArrow, Key.RightArrow, Key.D, PadInput.DpadRight | PadInput.StickRight, TiltRole.Right);
    public static readonly GameAction Jump = new("Jump", Key.UpArrow, Key.UpArrow, Key.W, PadInput.DpadUp | PadInput.StickUp);
    public static readonly GameAction Slide = new("Slide", Key.DownArrow, Key.DownArrow, Key.S, PadInput.DpadDown | PadInput.StickDown);
    public static readonly GameAction Pause = new("Pause", Key.P, Key.P, Key.Tab, PadInput.None);

    /// <summary>The back key: the pad's B and its back button press it as Escape does.</summary>
    public static readonly GameAction Back = new("Back", Key.Escape, Key.Escape, Key.Backspace, PadInput.B | PadInput.Back);
    public static readonly GameAction Confirm = new("Confirm", Key.Enter, Key.Enter, Key.Space, PadInput.None);

    // The pad's own keys, which no keyboard key presses: the game reads them beside the keyboard's.

    /// <summary>The pad's start button: pauses, as Pause does.</summary>
    public static readonly GameAction PadPause = new("PadPause", Key.PadStart, Key.None, Key.None, PadInput.Start);

    /// <summary>The pad's A: presses the focused button, as Confirm does.</summary>
    public static readonly GameAction PadConfirm = new("PadConfirm", Key.PadA, Key.None, Key.None, PadInput.A);

    /// <summary>The pad's B as itself (it is the back key too): it calls off the controls screen's wait for a key.</summary>
    public static readonly GameAction PadBack = new("PadBack", Key.PadB, Key.None, Key.None, PadInput.B);

    /// <summary>Every row, the bindable ones first in the controls screen's order.</summary>
    public static readonly IReadOnlyList<GameAction> All = [Left, Right, Jump, Slide, Pause, Back, Confirm, PadPause, PadConfirm, PadBack];

    /// <summary>The rows the player binds, in the controls screen's order, which is also the saved table's.</summary>
    public static readonly IReadOnlyList<GameAction> Bindable = All.Where(a => a.Bindable).ToArray();

    /// <summary>The rows with a tilt key.</summary>
    public static readonly IReadOnlyList<GameAction> Tilting = All.Where(a => a.Tilt != TiltRole.None).ToArray();

    /// <summary>
    /// Switches the keyboard for steering by tilt or back to the lanes. While the runner steers by tilt its
    /// tilt keys steer only and press no action they are bound to: a lane key's press bumps a tilt-steered
    /// runner, with a stumble and a speed penalty, so steering by them would bump it at every press.
    /// </summary>
    public static void SteerByTilt(KeyBindings bindings, bool tilt)
    {
        foreach (GameAction a in Tilting)
        {
            bindings.HoldBack(a.TiltKey, tilt);
        }
    }

    /// <summary>Whether the keyboard is set for steering by tilt (<see cref="SteerByTilt"/>).</summary>
    public static bool SteersByTilt(KeyBindings bindings) => Tilting.All(a => bindings.IsHeldBack(a.TiltKey));
}

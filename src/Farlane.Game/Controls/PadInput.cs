namespace Farlane.Game.Controls;

/// <summary>
/// A gamepad's buttons, and its left stick pushed far enough one way, as the action table names them. The
/// desktop reads the pad into these; what each presses is the table's.
/// </summary>
[Flags]
public enum PadInput
{
    None = 0,
    DpadUp = 1 << 0,
    DpadDown = 1 << 1,
    DpadLeft = 1 << 2,
    DpadRight = 1 << 3,

    /// <summary>The left stick pushed up (its four pushes go on past 0.6 and off under 0.35 of its travel).</summary>
    StickUp = 1 << 4,
    StickDown = 1 << 5,
    StickLeft = 1 << 6,
    StickRight = 1 << 7,

    /// <summary>The start button, right of the middle.</summary>
    Start = 1 << 8,

    /// <summary>The south face button.</summary>
    A = 1 << 9,

    /// <summary>The east face button.</summary>
    B = 1 << 10,

    /// <summary>The back (view, select) button, left of the middle.</summary>
    Back = 1 << 11,
}

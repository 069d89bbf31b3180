using Farlane.Engine;
using Farlane.Game.Controls;

namespace Farlane.Desktop.Input;

/// <summary>What the devices say in one frame, before it is mapped onto the engine's keys and touches.</summary>
public sealed class RawInput
{
    internal const int KeyCount = 128;

    /// <summary>Keyboard state per engine key.</summary>
    public bool[] KeyHeld { get; } = new bool[KeyCount];

    public bool[] KeyPressed { get; } = new bool[KeyCount];

    public bool[] KeyReleased { get; } = new bool[KeyCount];

    /// <summary>Mouse position in window pixels, origin top left.</summary>
    public Vec2 Mouse { get; set; }

    public bool MouseHeld { get; set; }

    public bool MousePressed { get; set; }

    public bool MouseReleased { get; set; }

    public Vec2 Screen { get; set; } = new(1280f, 720f);

    /// <summary>The gamepad's buttons held this frame (its stick is <see cref="Stick"/>).</summary>
    public PadInput Pad { get; set; }

    public bool PadUp { get => Has(PadInput.DpadUp); set => Set(PadInput.DpadUp, value); }

    public bool PadDown { get => Has(PadInput.DpadDown); set => Set(PadInput.DpadDown, value); }

    public bool PadLeft { get => Has(PadInput.DpadLeft); set => Set(PadInput.DpadLeft, value); }

    public bool PadRight { get => Has(PadInput.DpadRight); set => Set(PadInput.DpadRight, value); }

    public bool PadStart { get => Has(PadInput.Start); set => Set(PadInput.Start, value); }

    public bool PadA { get => Has(PadInput.A); set => Set(PadInput.A, value); }

    public bool PadB { get => Has(PadInput.B); set => Set(PadInput.B, value); }

    /// <summary>The pad's back (view, select) button, left of the middle: back, as B.</summary>
    public bool PadBack { get => Has(PadInput.Back); set => Set(PadInput.Back, value); }

    /// <summary>The window lost the focus since the frame before.</summary>
    public bool FocusLost { get; set; }

    /// <summary>The window had the focus once and has it no more: the player is away until it comes back.</summary>
    public bool FocusAway { get; set; }

    /// <summary>The gamepad's left stick, x right and y down, each −1…1.</summary>
    public Vec2 Stick { get; set; }

    /// <summary>Holds or lets go of a pad button.</summary>
    public void Set(PadInput button, bool held) => Pad = held ? Pad | button : Pad & ~button;

    private bool Has(PadInput button) => (Pad & button) != 0;

    public void ClearKeys()
    {
        Array.Clear(KeyHeld);
        Array.Clear(KeyPressed);
        Array.Clear(KeyReleased);
    }

    public void Key(Key key, bool held, bool pressed, bool released)
    {
        KeyHeld[(int)key] = held;
        KeyPressed[(int)key] = pressed;
        KeyReleased[(int)key] = released;
    }

    /// <summary>A click that was pressed and released before this frame: a press and a release in this one.</summary>
    public void MouseTapped()
    {
        MousePressed = true;
        MouseReleased = true;
    }
}

using Farlane.Engine;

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

    public bool PadUp { get; set; }

    public bool PadDown { get; set; }

    public bool PadLeft { get; set; }

    public bool PadRight { get; set; }

    public bool PadStart { get; set; }

    public bool PadA { get; set; }

    public bool PadB { get; set; }

    /// <summary>The pad's back (view, select) button, left of the middle: back, as B.</summary>
    public bool PadBack { get; set; }

    /// <summary>The gamepad's left stick, x right and y down, each −1…1.</summary>
    public Vec2 Stick { get; set; }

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

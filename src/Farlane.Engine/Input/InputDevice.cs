namespace Farlane.Engine;

/// <summary>The kind of device the player touched last, for prompts that name its keys or buttons.</summary>
public enum InputDevice
{
    /// <summary>The keyboard and the mouse.</summary>
    Keyboard,

    /// <summary>A gamepad: its buttons, D-pad or stick.</summary>
    Gamepad,
}

using Farlane.Engine;

namespace Farlane.Game.Controls;

/// <summary>
/// A hint that names the keys of the device the player used last: the keyboard's wording or the gamepad's,
/// switched in the frame the player changes device. It writes a text or a switch's label. The keyboard's
/// wording names the player's own keys where it says so ("{Pause}", see <see cref="ControlBindings.Fill"/>),
/// and follows a rebind in the frame it is made.
/// </summary>
public sealed class InputPrompt : Behaviour
{
    public Text? Target;
    public Toggle? ToggleTarget;
    public string Keyboard = "";
    public string Gamepad = "";

    private string _keyboardFilled = "";
    private int _filledFrom = -1;

    /// <summary>Changes both wordings (the run's hint when the runner switches between lanes and tilting).</summary>
    public void Use(string keyboard, string gamepad)
    {
        Keyboard = keyboard;
        Gamepad = gamepad;
        _filledFrom = -1;
    }

    /// <summary>The wording for <paramref name="device"/>.</summary>
    public string For(InputDevice device) => device == InputDevice.Gamepad ? Gamepad : KeyboardWording();

    /// <summary>The keyboard's wording with the keys bound now, made again only when the bindings change.</summary>
    private string KeyboardWording()
    {
        KeyBindings keys = Runtime.Input.Bindings;
        if (keys.Version != _filledFrom)
        {
            _filledFrom = keys.Version;
            _keyboardFilled = ControlBindings.Fill(Keyboard, keys);
        }

        return _keyboardFilled;
    }

    protected override void OnEnable() => Show();

    protected override void Update() => Show();

    private void Show()
    {
        string now = For(Input.LastDevice);
        if (Target != null)
        {
            Target.Value = now;
        }

        if (ToggleTarget != null)
        {
            ToggleTarget.Label = now;
        }
    }
}

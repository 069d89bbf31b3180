using Farlane.Engine;

namespace Farlane.Content.Screens;

/// <summary>
/// A hint that names the keys of the device the player used last: the keyboard's wording or the gamepad's,
/// switched in the frame the player changes device. It writes a text or a switch's label.
/// </summary>
public sealed class InputPrompt : Behaviour
{
    public Text? Target;
    public Toggle? ToggleTarget;
    public string Keyboard = "";
    public string Gamepad = "";

    /// <summary>The wording for <paramref name="device"/>.</summary>
    public string For(InputDevice device) => device == InputDevice.Gamepad ? Gamepad : Keyboard;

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

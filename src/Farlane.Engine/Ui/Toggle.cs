/*
 * Flips on each click while interactable; the setter stores the new state before calling handlers,
 * so they already read it from IsOn, and assigning the current state calls none.
 */
namespace Farlane.Engine;

/// <summary>An on/off switch.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;

    public string Label { get; set; } = "";

    public List<Action<bool>> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
            {
                return;
            }

            _isOn = value;
            foreach (Action<bool> h in OnValueChanged)
            {
                h(value);
            }
        }
    }

    /// <summary>
    /// Changes the state without running the handlers.
    /// </summary>
    public void SetIsOnWithoutNotify(bool value) => _isOn = value;

    internal override void Click()
    {
        if (Interactable)
        {
            IsOn = !IsOn;
        }
    }
}

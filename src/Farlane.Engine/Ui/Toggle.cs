namespace Farlane.Engine;

/// <summary>An on/off switch.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;

    public string Label { get; set; } = "";

    /// <summary>The label's authored font size as a share of the switch's height.</summary>
    public const float LabelShare = 0.62f;

    /// <summary>The gap between the box and its label, in reference pixels.</summary>
    public const float LabelGap = 12f;

    /// <summary>The label's authored font size, in reference pixels.</summary>
    public float LabelFontSize => Size.Y * LabelShare;

    /// <summary>The label's box beside the switch's square, in reference pixels.</summary>
    public Vec2 LabelBox => new(MathF.Max(0f, Size.X - Size.Y - LabelGap), Size.Y);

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

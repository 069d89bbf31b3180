namespace Farlane.Engine;

/// <summary>A button: clicking it calls its handlers. Its label is a <see cref="Text"/> child or <see cref="Label"/>.</summary>
public sealed class Button : Selectable
{
    public UiAction OnClick { get; } = new();

    public string Label { get; set; } = "";

    public float FontSize { get; set; } = 30f;

    public Color LabelColor { get; set; } = Color.White;

    public ImageShape Shape { get; set; } = ImageShape.Rounded;

    /// <summary>An icon drawn on the button instead of a label (pause, play, …); Rectangle means none.</summary>
    public ImageShape Icon { get; set; } = ImageShape.Rectangle;

    public int ClickCount { get; private set; }

    internal override void Click()
    {
        if (!Interactable)
        {
            return;
        }

        ClickCount++;
        OnClick.Invoke();
    }
}

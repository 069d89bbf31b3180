namespace Farlane.Engine;

/// <summary>A widget that the pointer and the keyboard focus can press.</summary>
public abstract class Selectable : UiElement
{
    public bool Interactable { get; set; } = true;

    public override bool Interactive => Interactable;

    public bool Hovered { get; internal set; }

    public bool Pressed { get; internal set; }

    public bool Focused { get; internal set; }

    // When the interface saw this widget come up (unscaled time, frame), and the last frame it saw it up.
    internal float UpSince;
    internal int UpSinceFrame = -1;
    internal int LastUpFrame = -2;

    public Color Normal { get; set; } = new(0.16f, 0.45f, 0.85f);

    public Color Highlight { get; set; } = new(0.3f, 0.6f, 1f);

    public Color PressedColor { get; set; } = new(0.1f, 0.3f, 0.6f);

    public Color Disabled { get; set; } = new(0.4f, 0.4f, 0.45f, 0.8f);

    /// <summary>The colour to draw now, from the widget's state.</summary>
    public Color CurrentColor => !Interactable ? Disabled : Pressed ? PressedColor : (Hovered || Focused) ? Highlight : Normal;

    /// <summary>The pointer was pressed at this point inside the widget.</summary>
    internal virtual void PointerDown(Vec2 point, UiRect rect)
    {
    }

    internal virtual void PointerDrag(Vec2 point, UiRect rect)
    {
    }

    /// <summary>Released over the widget after pressing it.</summary>
    internal virtual void Click()
    {
    }

    /// <summary>Pressed through the keyboard or gamepad focus.</summary>
    internal virtual void Submit() => Click();

    /// <summary>Left or right with the focus on it (sliders).</summary>
    internal virtual bool Step(int direction) => false;
}

namespace Farlane.Engine;

/// <summary>
/// A widget's place on the screen: an anchor point in its parent's rectangle (0,0 top left, 1,1 bottom
/// right), a pivot in its own rectangle, an offset and a size in reference pixels (1280×720).
/// </summary>
public abstract class UiElement : Component
{
    public Vec2 Anchor { get; set; } = new(0.5f, 0.5f);

    public Vec2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vec2 Offset { get; set; }

    public Vec2 Size { get; set; } = new(100f, 40f);

    /// <summary>Stretches the widget over its parent's whole rectangle (offset and size then ignored).</summary>
    public bool Stretch { get; set; }

    /// <summary>
    /// Covers the whole window whatever its parent (offset, size and <see cref="Stretch"/> then ignored): a shade
    /// behind a modal card that sits on a panel the size of the reference screen still darkens a window of
    /// another shape from edge to edge, and stays put while the panel slides.
    /// </summary>
    public bool CoversScreen { get; set; }

    /// <summary>
    /// Keeps the pointer from the widgets drawn under it, as a modal screen's shade does: a click on the shade
    /// presses nothing behind it.
    /// </summary>
    public bool BlocksPointer { get; set; }

    /// <summary>Whether the widget takes pointer clicks (buttons, sliders, toggles).</summary>
    public virtual bool Interactive => false;

    /// <summary>Screen rectangle for a window of the given size.</summary>
    public UiRect ScreenRect(Vec2 screen)
    {
        if (CoversScreen)
        {
            return new UiRect(0, 0, screen.X, screen.Y);
        }

        float scale = UiSystem.Scale(screen);
        UiRect parent = ParentRect(screen);
        if (Stretch)
        {
            return parent;
        }

        float w = Size.X * scale;
        float h = Size.Y * scale;
        float ax = parent.X + parent.Width * Anchor.X + Offset.X * scale;
        float ay = parent.Y + parent.Height * Anchor.Y + Offset.Y * scale;
        return new UiRect(ax - w * Pivot.X, ay - h * Pivot.Y, w, h);
    }

    private UiRect ParentRect(Vec2 screen)
    {
        for (SceneObject? p = Owner.Parent; p != null; p = p.Parent)
        {
            UiElement? e = p.GetComponent<UiElement>();
            if (e != null)
            {
                return e.ScreenRect(screen);
            }

            if (p.GetComponent<Canvas>() != null)
            {
                break;
            }
        }

        return new UiRect(0, 0, screen.X, screen.Y);
    }

    protected override void OnBecameEffective() => Scene.UiList.Add(this);

    protected override void OnStoppedBeingEffective() => Scene.UiList.Remove(this);
}

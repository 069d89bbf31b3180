namespace Farlane.Engine;

/// <summary>The root of a tree of interface widgets, laid out from a reference resolution scaled to the window.</summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    /// <summary>Canvases with a higher order draw later (on top) and take the pointer first.</summary>
    public int SortOrder { get; set; }

    protected override void OnBecameEffective() => Scene.CanvasList.Add(this);

    protected override void OnStoppedBeingEffective() => Scene.CanvasList.Remove(this);
}

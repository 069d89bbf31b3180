namespace Farlane.Engine;

/// <summary>Draws a mesh at its object's world placement in one colour.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Unlit objects (sky props, effects) ignore the light and fog.</summary>
    public bool Unlit { get; set; }

    /// <summary>Draw a soft blob shadow under the object when the quality level asks for shadows.</summary>
    public bool CastShadow { get; set; }

    // Room in the scene's drawn list for every renderer it holds, switched on or not: a pooled copy's
    // first switch-on then never grows it.
    protected override void OnAttached() => Scene.RenderersList.EnsureCapacity(++Scene.RenderersMade);

    protected override void OnBecameEffective() => Scene.RenderersList.Add(this);

    protected override void OnStoppedBeingEffective() => Scene.RenderersList.Remove(this);
}

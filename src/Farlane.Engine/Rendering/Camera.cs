namespace Farlane.Engine;

/// <summary>A perspective camera looking along its object's forward direction.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float Near { get; set; } = 0.3f;

    public float Far { get; set; } = 1000f;

    /// <summary>Of the enabled cameras, the one with the highest depth draws the scene.</summary>
    public float Depth { get; set; }

    /// <summary>The camera the scene is drawn from: the active, enabled camera of highest depth (first enabled wins a tie).</summary>
    public static Camera? Main(Scene scene)
    {
        Camera? best = null;
        IReadOnlyList<Camera> cameras = scene.Cameras;
        // Indexed: the renderer asks every frame, and foreach over the interface would allocate.
        for (int i = 0; i < cameras.Count; i++)
        {
            Camera c = cameras[i];
            if (best == null || c.Depth > best.Depth)
            {
                best = c;
            }
        }

        return best;
    }

    protected override void OnBecameEffective() => Scene.CamerasList.Add(this);

    protected override void OnStoppedBeingEffective() => Scene.CamerasList.Remove(this);
}

namespace Farlane.Engine;

/// <summary>A collision notice: the other collider and its object.</summary>
public sealed class Collision
{
    internal Collision(Collider other, Vec3 point)
    {
        Collider = other;
        Point = point;
    }

    public Collider Collider { get; }

    public SceneObject Object => Collider.Owner;

    public string Tag => Collider.Owner.Tag;

    public Vec3 Point { get; internal set; }
}

/*
 * Pairs a ray's hit data with the object owning the collider.
 */
namespace Farlane.Engine;

public readonly record struct RaycastHit(Collider Collider, Vec3 Point, Vec3 Normal, float Distance)
{
    public SceneObject Object => Collider.Owner;
}

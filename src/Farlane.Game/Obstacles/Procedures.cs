using Farlane.Engine;

namespace Farlane.Game.Obstacles;

/// <summary>One placement step applied to the scratch spot before a copy is placed; <see cref="id"/> selects what it does.</summary>
public class Procedures
{
    public int id;
    public Vec3 rot;
    public SceneObject? rotaxis;
    public Vec3 add;
    public SceneObject? rotatevector;
    public Vec3 Randomtransmin = Vec3.Zero;
    public Vec3 Randomtransmax = Vec3.One;
    public Vec3 RandomRotmin = Vec3.Zero;
    public Vec3 RandomRotmax = Vec3.One;
    public Vec3 TransformVector = Vec3.Zero;
    public Vec3 RandomPosmin = Vec3.Zero;
    public Vec3 RandomPosmax = Vec3.One;
}

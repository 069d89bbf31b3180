using Farlane.Engine;

namespace Farlane.Game.World;

/// <summary>Keeps the camera a set distance from and height above a target and turns it to face the target.</summary>
public class CameraFollowObject : Behaviour
{
    /// <summary>The object followed.</summary>
    public SceneObject? TargetObject;

    public float followDistance = 5f;

    public float followHeight = 2f;

    /// <summary>Ease towards the goal instead of jumping to it.</summary>
    public bool smoothedFollow;

    public float smoothSpeed = 5f;

    /// <summary>Place the camera along <see cref="fixedLookDirection"/> instead of the current line of sight.</summary>
    public bool useFixedLookDirection;

    /// <summary>The fixed direction from camera to target.</summary>
    public Vec3 fixedLookDirection = new(1f, 1f, 1f);

    private bool warnedNoTarget;
    private OriginShiftFollower shift;

    protected override void Update()
    {
        if (TargetObject == null || TargetObject.IsDestroyed)
        {
            if (!warnedNoTarget)
            {
                warnedNoTarget = true;
                Log.Warning("CameraFollowObject: no target object to follow");
            }

            return;
        }

        Vec3 p = TargetObject.Position;
        Owner.Position += shift.TakeShift(Scene);
        Vec3 c = Owner.Position;
        Vec3 d = useFixedLookDirection ? fixedLookDirection : p - c;

        // A camera sitting on its target (or a zero fixed direction) has no line of sight:
        // keep the way it faces rather than turning every coordinate into NaN.
        if (d.LengthSquared() < 1e-12f)
        {
            d = Owner.Forward;
        }

        Vec3 goal = p - Vec3.Normalize(d) * followDistance;
        goal.Y = p.Y + followHeight;

        Vec3 next = smoothedFollow ? c + (goal - c) * (Time.DeltaTime * smoothSpeed) : goal;
        Owner.Position = next;

        Vec3 look = p - next;
        if (look.LengthSquared() > 1e-12f)
        {
            Owner.Forward = Vec3.Normalize(look);
        }
    }
}

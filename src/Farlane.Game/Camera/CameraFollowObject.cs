using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.Runner;
using Farlane.Game.World;

namespace Farlane.Game.Camera;

/// <summary>
/// Keeps the camera a set distance from and height above a target and turns it to face the target. While
/// the runner it watches shakes (a bump, a death) the camera trembles about its place, unless the player
/// asked for reduced motion.
/// </summary>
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

    /// <summary>The runner whose shakes tremble the camera; none, no trembling.</summary>
    public PlayerControls? ShakeFrom;

    /// <summary>How far, units, the camera trembles sideways and up at most while the runner shakes.</summary>
    public float shakeAmount = 0.12f;

    /// <summary>Trembles per second, sideways; the upward tremble runs at a different rate so the two never line up.</summary>
    public float shakeRate = 23f;

    private const float ShakeUpRate = 1.37f;

    private Vec3 shakeApplied;
    private float shakeTime;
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

        // The drawn place, not the stepped one: the runner moves in physics steps that do not fall on the frames, and a
        // camera easing after the stepped place would stand still one frame and leap the next.
        Vec3 p = TargetObject.DrawnPosition;

        // The tremble sits on top of the follow: take it off before following, put the new one on after.
        Owner.Position += shift.TakeShift(Scene) - shakeApplied;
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

        shakeApplied = Shake();
        Owner.Position = next + shakeApplied;
    }

    /// <summary>This frame's tremble: a smooth wobble, not random draws, so shaking leaves the run's random numbers alone.</summary>
    private Vec3 Shake()
    {
        if (ShakeFrom == null || !ShakeFrom.ishaking || Comfort.ReduceMotion(Prefs))
        {
            shakeTime = 0f;
            return Vec3.Zero;
        }

        shakeTime += Time.DeltaTime;
        float side = MathF.Sin(shakeTime * shakeRate * MathF.Tau);
        float up = MathF.Sin(shakeTime * shakeRate * ShakeUpRate * MathF.Tau);
        return (Owner.Right * side + Owner.Up * up) * shakeAmount;
    }
}

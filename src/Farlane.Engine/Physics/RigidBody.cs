using System.Numerics;

namespace Farlane.Engine;

/// <summary>
/// A dynamic body. It moves by requested moves (carried out in the next physics step), by direct position
/// sets, and by its velocity under gravity; solid boxes stop it.
/// </summary>
public sealed class RigidBody : Component
{
    private Vec3? _requestedMove;

    public bool UseGravity { get; set; } = true;

    /// <summary>A kinematic body ignores gravity and is not pushed out of solid boxes.</summary>
    public bool IsKinematic { get; set; }

    public Vec3 Velocity { get; set; }

    /// <summary>Touching a solid box below it after the last physics step.</summary>
    public bool Grounded { get; internal set; }

    public Vec3 Position
    {
        get => Owner.Position;
        set => Owner.Position = value;
    }

    public Quat Rotation
    {
        get => Owner.Rotation;
        set => Owner.Rotation = value;
    }

    /// <summary>Asks the physics world to move the body to this position in its next step.</summary>
    public void MovePosition(Vec3 position) => _requestedMove = position;

    public void MoveRotation(Quat rotation) => Owner.Rotation = rotation;

    /// <summary>The position asked for by <see cref="MovePosition"/> and not yet carried out, if any.</summary>
    public Vec3? PendingMove => _requestedMove;

    internal Vec3? TakeRequestedMove()
    {
        Vec3? m = _requestedMove;
        _requestedMove = null;
        return m;
    }

    internal readonly List<Collider> Colliders = new();

    // A step that carries a body further than this was a teleport (the origin shift, a revival set back): it is
    // drawn where it landed at once, not swept through the road in between. The fastest runner moves 0.8 a step.
    private const float LongestBlendedStep = 3f;

    /// <summary>Where the body stood, and how it was turned, before the last physics step (its fixed updates included).</summary>
    public (Vec3 Position, Quat Rotation) PoseBefore { get; private set; }

    /// <summary>Where the last physics step left the body.</summary>
    public (Vec3 Position, Quat Rotation) PoseAfter { get; private set; }

    /// <summary>Whether the body has been through a whole physics step, so both poses are its own.</summary>
    public bool HasPoses { get; private set; }

    private bool _beforeKept;

    internal void KeepPoseBefore()
    {
        PoseBefore = (Owner.Position, Owner.Rotation);
        _beforeKept = true;
    }

    internal void KeepPoseAfter()
    {
        if (!_beforeKept)
        {
            return;
        }

        _beforeKept = false;
        PoseAfter = (Owner.Position, Owner.Rotation);
        HasPoses = true;
    }

    /// <summary>
    /// What turns the body's world placement into the placement it is drawn at: the way back from where the last
    /// step left it to the blend of its two poses by <paramref name="fraction"/> (the part of a step still owed).
    /// Whatever moved the body outside the step (an origin shift) is kept, since the correction is taken about where
    /// the body is now. Identity when the step did not move it.
    /// </summary>
    public bool TryDrawCorrection(float fraction, out Matrix4x4 correction)
    {
        correction = Matrix4x4.Identity;
        if (!HasPoses)
        {
            return false;
        }

        (Vec3 p0, Quat r0) = PoseBefore;
        (Vec3 p1, Quat r1) = PoseAfter;
        Vec3 moved = p1 - p0;
        bool turned = r0 != r1;
        if ((moved == Vec3.Zero && !turned) || moved.LengthSquared() > LongestBlendedStep * LongestBlendedStep)
        {
            return false;
        }

        float t = Mathx.Clamp01(fraction);
        Vec3 back = moved * (t - 1f);
        Vec3 here = Owner.Position;
        if (!turned)
        {
            correction = Matrix4x4.CreateTranslation(back);
            return true;
        }

        // The turn still owed, about the body's own place: from where the step left it back toward where it was.
        Quat turnBack = Quat.Normalize(Quat.Slerp(r0, r1, t) * Quat.Inverse(r1));
        correction = Matrix4x4.CreateTranslation(-here) * Matrix4x4.CreateFromQuaternion(turnBack) * Matrix4x4.CreateTranslation(here + back);
        return true;
    }

    /// <summary>Set while the body is stepped by the physics world.</summary>
    internal bool InWorld { get; set; }

    /// <summary>Order in which bodies joined the world; the older of two touching bodies reports their contact.</summary>
    internal int PhysicsId { get; set; }

    /// <summary>Colliders this body touches, each with the body's collider that touched it and whether it was a trigger touch.</summary>
    internal readonly Dictionary<Collider, (Collider Own, bool Trigger)> Touching = new();

    internal readonly HashSet<Collider> TouchingNow = new();

    protected override void OnBecameEffective()
    {
        // Poses kept before the body was switched off say nothing of where it is now.
        HasPoses = false;
        _beforeKept = false;
        Owner.DrawBody = this;
        Physics.RegisterBody(this);
    }

    protected override void OnStoppedBeingEffective()
    {
        if (Owner.DrawBody == this)
        {
            Owner.DrawBody = null;
        }

        HasPoses = false;
        Physics.UnregisterBody(this);
    }
}

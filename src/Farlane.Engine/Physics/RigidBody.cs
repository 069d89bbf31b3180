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

    /// <summary>Set while the body is stepped by the physics world.</summary>
    internal bool InWorld { get; set; }

    /// <summary>Order in which bodies joined the world; the older of two touching bodies reports their contact.</summary>
    internal int PhysicsId { get; set; }

    /// <summary>Colliders this body touches, each with the body's collider that touched it and whether it was a trigger touch.</summary>
    internal readonly Dictionary<Collider, (Collider Own, bool Trigger)> Touching = new();

    internal readonly HashSet<Collider> TouchingNow = new();

    protected override void OnBecameEffective() => Physics.RegisterBody(this);

    protected override void OnStoppedBeingEffective() => Physics.UnregisterBody(this);
}

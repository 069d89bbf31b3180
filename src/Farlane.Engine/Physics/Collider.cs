namespace Farlane.Engine;

/// <summary>A physics volume. Solid colliders block bodies and report collisions; triggers report entry and exit.</summary>
public abstract class Collider : Component
{
    protected Collider()
    {
        Notice = new Collision(this, default);
    }

    private bool _isTrigger;

    // The owner's placement (its transform version) the bounds were last worked out for; -1 when the shape changed since.
    private int _boundsVersion = -1;

    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>The body this collider moves with: on its own object or the nearest ancestor.</summary>
    public RigidBody? AttachedBody { get; internal set; }

    public SceneObject Other => Owner;

    /// <summary>World bounds, refreshed by the physics world after the object moved.</summary>
    public Aabb Bounds { get; internal set; }

    internal bool Registered { get; set; }

    internal bool MovedFlag { get; set; }

    internal int QueryStamp { get; set; }

    internal int CellMinX { get; set; }

    internal int CellMinZ { get; set; }

    internal int CellMaxX { get; set; }

    internal int CellMaxZ { get; set; }

    internal bool InOversize { get; set; }

    /// <summary>Place in the grid's list of every collider filed; -1 when not filed.</summary>
    internal int GridIndex { get; set; } = -1;

    /// <summary>
    /// The notice handed to whoever collides with this collider, made with the collider and reused: a
    /// road piece that the runner touches for the first time, or again and again, costs no allocation.
    /// </summary>
    internal Collision Notice { get; }

    internal abstract Aabb ComputeBounds();

    /// <summary>
    /// Brings <see cref="Bounds"/> up to date with the owner's placement and the shape: worked out again only when
    /// either changed since they were last (a copy made ahead has them from its build).
    /// </summary>
    internal void RefreshBounds()
    {
        if (_boundsVersion == Owner.TransformVersion && !Owner.IsTransformStale)
        {
            return;
        }

        Bounds = ComputeBounds();
        _boundsVersion = Owner.TransformVersion;
    }

    /// <summary>Whether the bounds last computed are the shape itself, so that a ray test on them is exact.</summary>
    internal virtual bool BoundsAreShape => false;

    /// <summary>The shape changed in place: the world bounds are refreshed before the next query.</summary>
    protected void ShapeChanged()
    {
        _boundsVersion = -1;
        if (Registered)
        {
            Physics.NoteShapeChanged(this);
        }
    }

    /// <summary>Ray against this collider: distance along the unit direction to the entry point, or -1.</summary>
    internal abstract float Raycast(Vec3 origin, Vec3 dir, float maxDistance, out Vec3 normal);

    protected override void OnAttached() => Owner.ColliderCount++;

    protected override void OnBecameEffective() => Physics.Register(this);

    protected override void OnStoppedBeingEffective() => Physics.Unregister(this);

    internal override void DestroyComponent()
    {
        base.DestroyComponent();
        Owner.ColliderCount--;
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;

namespace Farlane.Engine;

/// <summary>
/// An entity of the scene graph: name, tag, layer, active flag, a transform relative to its parent,
/// and attached components. World placement is cached and recomputed only after something up the
/// chain changed.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private string _tag = "Untagged";
    private bool _activeSelf = true;
    private SceneObject? _parent;

    private Vec3 _localPosition;
    private Quat _localRotation = Quat.Identity;
    private Vec3 _localScale = Vec3.One;

    private bool _dirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quat _worldRotation = Quat.Identity;
    private Vec3 _lossyScale = Vec3.One;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        CreationIndex = scene.NextObjectIndex();
    }

    public string Name { get; set; }

    public Scene Scene { get; }

    public Runtime Runtime => Scene.Runtime;

    internal int CreationIndex { get; }

    /// <summary>Set once the object has joined the running scene (after its template finished building).</summary>
    internal bool Live { get; set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>The pool that keeps this object as one of its copies, told each time it goes in or out of the scene.</summary>
    internal CopyPool? Pool { get; set; }

    /// <summary>The object's place in <see cref="Pool"/>'s list.</summary>
    internal int PoolSlot { get; set; }

    /// <summary>Bumped every time the world placement of this object becomes stale.</summary>
    public int TransformVersion { get; private set; }

    /// <summary>The cached world placement waits to be recomputed.</summary>
    internal bool IsTransformStale => _dirty;

    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value)
            {
                return;
            }

            Scene.RetagObject(this, _tag, value);
            _tag = value;
        }
    }

    public int Layer { get; set; }

    /// <summary>Colliders attached here; moving an object without any costs the physics nothing.</summary>
    internal int ColliderCount { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active in the scene: this object and every ancestor are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (SceneObject? o = this; o != null; o = o._parent)
            {
                if (!o._activeSelf)
                {
                    return false;
                }
            }

            return !IsDestroyed;
        }
    }

    public SceneObject? Parent => _parent;

    public IReadOnlyList<SceneObject> Children => _children;

    /// <summary>Makes room for this many children up front, for an object that is given copies to hold again and again.</summary>
    public void MakeChildRoom(int children) => _children.EnsureCapacity(children);

    public IReadOnlyList<Component> Components => _components;

    [MethodImpl(WakePath.Compiled)]
    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        bool was = ActiveInHierarchy;
        _activeSelf = value;
        bool now = ActiveInHierarchy;
        if (was != now && Live)
        {
            Engine.Scene.PropagateActivation(this, now);
        }
    }

    // ---- components -------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Owner != null)
        {
            throw new InvalidOperationException($"component {component.GetType().Name} is already attached to '{component.Owner.Name}'");
        }

        component.Attach(this);
        _components.Add(component);
        if (Live && ActiveInHierarchy)
        {
            component.ActivationChanged(true);
        }

        return component;
    }

    /// <summary>Adds a component and lets the caller set its fields before it wakes up.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var c = new T();
        configure(c);
        return AddComponent(c);
    }

    [MethodImpl(WakePath.Compiled)]
    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                into.Add(t);
            }
        }
    }

    /// <summary>First component of the type on this object or a descendant (depth first), active or not.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (SceneObject child in _children)
        {
            T? found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = true) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(into);
        foreach (SceneObject child in _children)
        {
            child.GetComponentsInChildren(into, includeInactive);
        }
    }

    [MethodImpl(WakePath.Compiled)]
    public T? GetComponentInParent<T>() where T : class
    {
        for (SceneObject? o = this; o != null; o = o._parent)
        {
            T? c = o.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    /// <summary>Calls the named public operation on every behaviour of this object that has one.</summary>
    public void SendMessage(string operation)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is Behaviour b && !b.IsDestroyed)
            {
                b.TryInvoke(operation);
            }
        }
    }

    // ---- hierarchy --------------------------------------------------------------------------

    public SceneObject? FindChild(string name)
    {
        foreach (SceneObject c in _children)
        {
            if (c.Name == name)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Depth-first search of the descendants by name.</summary>
    public SceneObject? FindDescendant(string name)
    {
        foreach (SceneObject c in _children)
        {
            if (c.Name == name)
            {
                return c;
            }

            SceneObject? d = c.FindDescendant(name);
            if (d != null)
            {
                return d;
            }
        }

        return null;
    }

    public bool IsChildOf(SceneObject other)
    {
        for (SceneObject? o = this; o != null; o = o._parent)
        {
            if (o == other)
            {
                return true;
            }
        }

        return false;
    }

    [MethodImpl(WakePath.Compiled)]
    public void SetParent(SceneObject? parent, bool keepWorld = true)
    {
        if (parent == _parent)
        {
            return;
        }

        if (parent != null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent.Name}'");
        }

        Vec3 worldPos = Position;
        Quat worldRot = Rotation;
        Vec3 worldScale = LossyScale;
        bool wasActive = ActiveInHierarchy;

        if (_parent != null)
        {
            _parent._children.Remove(this);
        }
        else
        {
            Scene.RemoveRoot(this);
        }

        _parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
        }
        else
        {
            Scene.AddRoot(this);
        }

        if (keepWorld)
        {
            Vec3 ps = parent?.LossyScale ?? Vec3.One;
            _localScale = new Vec3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            _localRotation = parent == null ? worldRot : Quat.Normalize(Quat.Inverse(parent.Rotation) * worldRot);
            _localPosition = parent == null ? worldPos : parent.InverseTransformPoint(worldPos);
        }

        MarkDirty();
        bool nowActive = ActiveInHierarchy;
        if (Live && wasActive != nowActive)
        {
            Engine.Scene.PropagateActivation(this, nowActive);
        }
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    internal void DetachForDestroy()
    {
        if (_parent != null)
        {
            _parent._children.Remove(this);
            _parent = null;
        }
        else
        {
            Scene.RemoveRoot(this);
        }
    }

    // ---- transform --------------------------------------------------------------------------

    // Setting the placement an object already has (to the bit) leaves its cached world placement, and what was
    // worked out from it, in place: a copy made ahead and placed where it was built wakes with its placement known.
    public Vec3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (SameBits(_localPosition, value))
            {
                return;
            }

            _localPosition = value;
            MarkDirty();
        }
    }

    public Quat LocalRotation
    {
        get => _localRotation;
        set
        {
            Quat q = Quat.Normalize(value);
            if (SameBits(_localRotation, q))
            {
                return;
            }

            _localRotation = q;
            MarkDirty();
        }
    }

    public Vec3 LocalScale
    {
        get => _localScale;
        set
        {
            if (SameBits(_localScale, value))
            {
                return;
            }

            _localScale = value;
            MarkDirty();
        }
    }

    public Vec3 LocalEulerAngles
    {
        get => Mathx.ToEuler(_localRotation);
        set => LocalRotation = Mathx.Euler(value);
    }

    public Vec3 EulerAngles
    {
        get => Mathx.ToEuler(Rotation);
        set => Rotation = Mathx.Euler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    /// <summary>The body on this object, while it is stepped: the drawn placement of it and its children blends its step poses.</summary>
    internal RigidBody? DrawBody { get; set; }

    /// <summary>
    /// The world placement this object is drawn at: its own, but for an object on a body or under one, where the body
    /// stands between its poses before and after the last physics step by the part of a step still owed. Only the
    /// picture reads it; the rules go by <see cref="LocalToWorld"/>.
    /// </summary>
    public Matrix4x4 DrawnLocalToWorld
    {
        get
        {
            Matrix4x4 world = LocalToWorld;
            return DrawCorrection(out Matrix4x4 c) ? world * c : world;
        }
    }

    /// <summary>The world position this object is drawn at (see <see cref="DrawnLocalToWorld"/>).</summary>
    public Vec3 DrawnPosition => DrawCorrection(out Matrix4x4 c) ? Vector3.Transform(Position, c) : Position;

    /// <summary>The world rotation this object is drawn at (see <see cref="DrawnLocalToWorld"/>).</summary>
    public Quat DrawnRotation => DrawCorrection(out Matrix4x4 c) ? Quat.Normalize(Quat.CreateFromRotationMatrix(c) * Rotation) : Rotation;

    private bool DrawCorrection(out Matrix4x4 correction)
    {
        for (SceneObject? o = this; o != null; o = o._parent)
        {
            if (o.DrawBody != null)
            {
                return o.DrawBody.TryDrawCorrection(Scene.Runtime.Time.StepFraction, out correction);
            }
        }

        correction = Matrix4x4.Identity;
        return false;
    }

    public Vec3 Position
    {
        get
        {
            Refresh();
            return _localToWorld.Translation;
        }
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quat Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set => LocalRotation = _parent == null ? value : Quat.Inverse(_parent.Rotation) * value;
    }

    public Vec3 LossyScale
    {
        get
        {
            Refresh();
            return _lossyScale;
        }
    }

    public Vec3 Forward
    {
        get => Vec3.Transform(Vec3.UnitZ, Rotation);
        set => Rotation = Mathx.LookRotation(value, Vec3.UnitY);
    }

    public Vec3 Right
    {
        get => Vec3.Transform(Vec3.UnitX, Rotation);
        set => Rotation = Mathx.FromToRotation(Vec3.UnitX, value);
    }

    public Vec3 Up
    {
        get => Vec3.Transform(Vec3.UnitY, Rotation);
        set => Rotation = Mathx.FromToRotation(Vec3.UnitY, value);
    }

    public void SetPositionAndRotation(Vec3 position, Quat rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vec3 TransformPoint(Vec3 local) => Vec3.Transform(local, LocalToWorld);

    public Vec3 TransformDirection(Vec3 localDir) => Vec3.Transform(localDir, Rotation);

    /// <summary>A local offset mapped to the world with rotation and scale but no translation.</summary>
    public Vec3 TransformVector(Vec3 localVec) => Vec3.TransformNormal(localVec, LocalToWorld);

    [MethodImpl(WakePath.Compiled)]
    public Vec3 InverseTransformPoint(Vec3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out Matrix4x4 inv);
        return Vec3.Transform(world, inv);
    }

    public Vec3 InverseTransformDirection(Vec3 worldDir) => Vec3.Transform(worldDir, Quat.Inverse(Rotation));

    /// <summary>Turns the forward axis toward a world point, keeping world up as near as it can.</summary>
    public void LookAt(Vec3 worldPoint) => LookAt(worldPoint, Vec3.UnitY);

    public void LookAt(Vec3 worldPoint, Vec3 worldUp)
    {
        Vec3 d = worldPoint - Position;
        if (d.LengthSquared() > 1e-12f)
        {
            Rotation = Mathx.LookRotation(d, worldUp);
        }
    }

    /// <summary>Rotates by Euler angles in degrees, about the local axes (default) or the world axes.</summary>
    public void Rotate(Vec3 eulerDegrees, Space space = Space.Self)
    {
        Quat r = Mathx.Euler(eulerDegrees);
        if (space == Space.Self)
        {
            LocalRotation = _localRotation * r;
        }
        else
        {
            Rotation = r * Rotation;
        }
    }

    public void Rotate(float x, float y, float z, Space space = Space.Self) => Rotate(new Vec3(x, y, z), space);

    public void RotateAround(Vec3 worldAxis, float degrees)
    {
        Rotation = Mathx.AngleAxis(degrees, worldAxis) * Rotation;
    }

    /// <summary>Moves by an offset given in the local axes (default) or in world axes.</summary>
    public void Translate(Vec3 offset, Space space = Space.Self)
    {
        Position += space == Space.Self ? TransformDirection(offset) : offset;
    }

    [MethodImpl(WakePath.Compiled)]
    internal void MarkDirty()
    {
        if (_dirty)
        {
            return;
        }

        _dirty = true;
        TransformVersion++;
        if (Live && ColliderCount > 0)
        {
            Scene.Runtime.Physics.NoteMoved(this);
        }

        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].MarkDirty();
        }
    }

    private static bool SameBits(Vec3 a, Vec3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool SameBits(Quat a, Quat b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    /// <summary>
    /// Works out ahead, for this object and everything under it, what waking reads of the placement: the world
    /// placement and each collider's bounds. Data only, for a copy made ahead on a build's worker thread; it stays
    /// good for as long as nothing moves, as a copy placed where it was built.
    /// </summary>
    internal void PrepareTree()
    {
        Refresh();
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is Collider c)
            {
                c.RefreshBounds();
            }
        }

        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].PrepareTree();
        }
    }

    [MethodImpl(WakePath.Compiled)]
    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }

        Matrix4x4 local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorld;
            _worldRotation = Quat.Normalize(_parent.Rotation * _localRotation);
            _lossyScale = _parent.LossyScale * _localScale;
        }

        _dirty = false;
    }

    public override string ToString() => $"{Name} ({Tag})";
}

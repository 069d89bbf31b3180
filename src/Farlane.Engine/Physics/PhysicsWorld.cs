namespace Farlane.Engine;

/// <summary>
/// The scene's physics: a few dynamic bodies against many static or moved boxes. A uniform grid over the
/// ground plane keeps ray casts and overlap tests from scanning every collider.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Side of a grid cell in world units (x and z).</summary>
    public const float CellSize = 8f;

    private const int MaxCellsPerCollider = 256;
    private const float ContactSkin = 0.01f;

    private readonly Dictionary<long, List<Collider>> _cells = new();
    private readonly List<Collider> _oversize = new();
    private readonly List<Collider> _moved = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _query = new();
    private readonly List<Collider> _contactQuery = new();
    private readonly List<(Collider Self, Collider Other, bool Trigger, bool Enter)> _notices = new();
    private readonly List<Collider> _exits = new();
    private readonly Stack<List<Collider>> _freeCells = new();
    private int _stamp;

    public Vec3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public int ColliderCount { get; private set; }

    public int BodyCount => _bodies.Count;

    /// <summary>Colliders tested by the last ray cast or overlap query (after the grid's narrowing).</summary>
    public int LastCandidates { get; private set; }

    // ---- registration -----------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.Registered)
        {
            return;
        }

        c.Registered = true;
        ColliderCount++;
        c.AttachedBody = c.Owner.GetComponentInParent<RigidBody>();
        c.AttachedBody?.Colliders.Add(c);
        c.Bounds = c.ComputeBounds();
        Insert(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered)
        {
            return;
        }

        c.Registered = false;
        ColliderCount--;
        Remove(c);
        c.AttachedBody?.Colliders.Remove(c);
        foreach (RigidBody b in _bodies)
        {
            if (b.Touching.Remove(c))
            {
                // Leaving a volume by switching it off still reads as leaving it.
                if ((c.IsTrigger || IsTriggerOfBody(b)) && b.Colliders.Count > 0)
                {
                    _notices.Add((b.Colliders[0], c, true, false));
                }
            }
        }

        c.AttachedBody = null;
    }

    private static bool IsTriggerOfBody(RigidBody b)
    {
        foreach (Collider c in b.Colliders)
        {
            if (c.IsTrigger)
            {
                return true;
            }
        }

        return false;
    }

    internal void RegisterBody(RigidBody b)
    {
        if (!_bodies.Contains(b))
        {
            _bodies.Add(b);
            b.Colliders.Clear();
            var found = new List<Collider>();
            b.Owner.GetComponentsInChildren(found, includeInactive: false);
            foreach (Collider c in found)
            {
                if (c.Registered && c.Owner.GetComponentInParent<RigidBody>() == b)
                {
                    c.AttachedBody = b;
                    b.Colliders.Add(c);
                }
            }
        }
    }

    internal void UnregisterBody(RigidBody b)
    {
        _bodies.Remove(b);
        foreach (Collider c in b.Colliders)
        {
            c.AttachedBody = null;
        }

        b.Colliders.Clear();
        b.Touching.Clear();
    }

    /// <summary>An object with colliders moved: their bounds are refreshed before the next query.</summary>
    internal void NoteMoved(SceneObject o)
    {
        IReadOnlyList<Component> comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider c && c.Registered && !c.MovedFlag)
            {
                c.MovedFlag = true;
                _moved.Add(c);
            }
        }
    }

    private void FlushMoved()
    {
        for (int i = 0; i < _moved.Count; i++)
        {
            Collider c = _moved[i];
            c.MovedFlag = false;
            if (!c.Registered)
            {
                continue;
            }

            Aabb nb = c.ComputeBounds();
            c.Bounds = nb;
            CellRange(nb, out int x0, out int z0, out int x1, out int z1);
            if (c.InOversize || x0 != c.CellMinX || z0 != c.CellMinZ || x1 != c.CellMaxX || z1 != c.CellMaxZ)
            {
                Remove(c);
                Insert(c);
            }
        }

        _moved.Clear();
    }

    // ---- grid -------------------------------------------------------------------------------

    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    private static void CellRange(in Aabb b, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Cell(b.Min.X);
        z0 = Cell(b.Min.Z);
        x1 = Cell(b.Max.X);
        z1 = Cell(b.Max.Z);
    }

    private void Insert(Collider c)
    {
        CellRange(c.Bounds, out int x0, out int z0, out int x1, out int z1);
        c.CellMinX = x0;
        c.CellMinZ = z0;
        c.CellMaxX = x1;
        c.CellMaxZ = z1;
        long cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (cells > MaxCellsPerCollider || cells <= 0)
        {
            c.InOversize = true;
            _oversize.Add(c);
            return;
        }

        c.InOversize = false;
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                long k = Key(x, z);
                if (!_cells.TryGetValue(k, out List<Collider>? list))
                {
                    list = _freeCells.Count > 0 ? _freeCells.Pop() : new List<Collider>(4);
                    _cells[k] = list;
                }

                list.Add(c);
            }
        }
    }

    private void Remove(Collider c)
    {
        if (c.InOversize)
        {
            _oversize.Remove(c);
            c.InOversize = false;
            return;
        }

        for (int x = c.CellMinX; x <= c.CellMaxX; x++)
        {
            for (int z = c.CellMinZ; z <= c.CellMaxZ; z++)
            {
                long k = Key(x, z);
                if (_cells.TryGetValue(k, out List<Collider>? list))
                {
                    list.Remove(c);
                    if (list.Count == 0)
                    {
                        _cells.Remove(k);
                        _freeCells.Push(list);
                    }
                }
            }
        }
    }

    /// <summary>Every registered collider whose bounds overlap the box (each once).</summary>
    public void Overlap(in Aabb box, List<Collider> into)
    {
        FlushMoved();
        int stamp = ++_stamp;
        int candidates = 0;
        CellRange(box, out int x0, out int z0, out int x1, out int z1);
        long cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (cells > 4096)
        {
            // A query wider than the grid is worth: scan the cells that exist instead.
            foreach (List<Collider> list in _cells.Values)
            {
                Gather(list, box, stamp, into, ref candidates);
            }
        }
        else
        {
            for (int x = x0; x <= x1; x++)
            {
                for (int z = z0; z <= z1; z++)
                {
                    if (_cells.TryGetValue(Key(x, z), out List<Collider>? list))
                    {
                        Gather(list, box, stamp, into, ref candidates);
                    }
                }
            }
        }

        Gather(_oversize, box, stamp, into, ref candidates);
        LastCandidates = candidates;
    }

    private static void Gather(List<Collider> list, in Aabb box, int stamp, List<Collider> into, ref int candidates)
    {
        for (int i = 0; i < list.Count; i++)
        {
            Collider c = list[i];
            if (c.QueryStamp == stamp)
            {
                continue;
            }

            c.QueryStamp = stamp;
            candidates++;
            if (c.Bounds.Overlaps(box) || TouchesOrOverlaps(c.Bounds, box))
            {
                into.Add(c);
            }
        }
    }

    private static bool TouchesOrOverlaps(in Aabb a, in Aabb b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X &&
        a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y &&
        a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    // ---- ray casts --------------------------------------------------------------------------

    /// <summary>The nearest hit within <paramref name="maxDistance"/> against the default layers (all but layer 2).</summary>
    public bool Raycast(Vec3 origin, Vec3 direction, out RaycastHit hit, float maxDistance) =>
        Raycast(origin, direction, out hit, maxDistance, LayerSet.Default);

    /// <summary>The nearest hit within <paramref name="maxDistance"/> against colliders on the given layers.</summary>
    public bool Raycast(Vec3 origin, Vec3 direction, out RaycastHit hit, float maxDistance, LayerSet layers)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-12f || maxDistance <= 0f || float.IsNaN(maxDistance))
        {
            return false;
        }

        Vec3 dir = direction / len;
        float dist = float.IsPositiveInfinity(maxDistance) ? 1e6f : maxDistance;
        Vec3 end = origin + dir * dist;
        var box = new Aabb(Vec3.Min(origin, end), Vec3.Max(origin, end));
        _query.Clear();
        Overlap(box, _query);

        float best = float.MaxValue;
        Collider? bestC = null;
        Vec3 bestN = Vec3.Zero;
        for (int i = 0; i < _query.Count; i++)
        {
            Collider c = _query[i];
            if (!layers.Contains(c.Owner.Layer))
            {
                continue;
            }

            float t = c.Raycast(origin, dir, dist, out Vec3 n);
            if (t >= 0f && t < best)
            {
                best = t;
                bestC = c;
                bestN = n;
            }
        }

        _query.Clear();
        if (bestC == null)
        {
            return false;
        }

        hit = new RaycastHit(bestC, origin + dir * best, bestN, best);
        return true;
    }

    // ---- stepping ---------------------------------------------------------------------------

    /// <summary>One physics step: gravity, requested moves, solid contacts, then trigger and collision notices.</summary>
    internal void Step(float dt, Scene scene)
    {
        FlushMoved();
        for (int bi = 0; bi < _bodies.Count; bi++)
        {
            RigidBody b = _bodies[bi];
            if (!b.IsActiveAndEnabled)
            {
                continue;
            }

            Vec3 start = b.Owner.Position;
            Vec3? requested = b.TakeRequestedMove();
            Vec3 pos = requested ?? start;
            if (!b.IsKinematic)
            {
                if (b.UseGravity)
                {
                    b.Velocity += Gravity * dt;
                }

                pos += b.Velocity * dt;
                pos = ResolveSolids(b, pos - start, start, out bool grounded);
                b.Grounded = grounded;
            }

            if (pos != start)
            {
                b.Owner.Position = pos;
            }

            FlushMoved();
            FindContacts(b);
        }

        DeliverNotices(scene);
    }

    private Vec3 ResolveSolids(RigidBody b, Vec3 delta, Vec3 start, out bool grounded)
    {
        grounded = false;
        Vec3 pos = start + delta;
        for (int iter = 0; iter < 4; iter++)
        {
            bool pushed = false;
            for (int ci = 0; ci < b.Colliders.Count; ci++)
            {
                Collider own = b.Colliders[ci];
                if (own.IsTrigger)
                {
                    continue;
                }

                Vec3 offset = pos - start;
                var ob = new Aabb(own.Bounds.Min + offset, own.Bounds.Max + offset);
                _contactQuery.Clear();
                Overlap(ob, _contactQuery);
                for (int k = 0; k < _contactQuery.Count; k++)
                {
                    Collider other = _contactQuery[k];
                    if (other.IsTrigger || other.AttachedBody == b || !ob.Overlaps(other.Bounds))
                    {
                        continue;
                    }

                    Vec3 push = MinimumPush(ob, other.Bounds, delta);
                    if (push == Vec3.Zero)
                    {
                        continue;
                    }

                    pos += push;
                    ob = new Aabb(ob.Min + push, ob.Max + push);
                    pushed = true;
                    if (push.Y > 0f)
                    {
                        grounded = true;
                        if (b.Velocity.Y < 0f)
                        {
                            b.Velocity = b.Velocity with { Y = 0f };
                        }
                    }
                    else if (push.Y < 0f && b.Velocity.Y > 0f)
                    {
                        b.Velocity = b.Velocity with { Y = 0f };
                    }
                }
            }

            if (!pushed)
            {
                break;
            }
        }

        _contactQuery.Clear();
        return pos;
    }

    /// <summary>The smallest push that separates a from b, preferring to push up when a came down onto b.</summary>
    private static Vec3 MinimumPush(in Aabb a, in Aabb b, Vec3 motion)
    {
        float px1 = b.Max.X - a.Min.X;
        float px2 = a.Max.X - b.Min.X;
        float py1 = b.Max.Y - a.Min.Y;
        float py2 = a.Max.Y - b.Min.Y;
        float pz1 = b.Max.Z - a.Min.Z;
        float pz2 = a.Max.Z - b.Min.Z;
        float px = px1 < px2 ? px1 : -px2;
        float py = py1 < py2 ? py1 : -py2;
        float pz = pz1 < pz2 ? pz1 : -pz2;
        float ax = MathF.Abs(px);
        float ay = MathF.Abs(py);
        float az = MathF.Abs(pz);

        // Standing on a floor: a small vertical overlap is always resolved upward, so walking across
        // the seam between two road pieces never catches on an edge.
        if (py > 0f && ay <= 0.5f && motion.Y <= 0f && ay <= MathF.Max(ax, az) * 4f)
        {
            return new Vec3(0f, py, 0f);
        }

        if (ay <= ax && ay <= az)
        {
            return new Vec3(0f, py, 0f);
        }

        return ax <= az ? new Vec3(px, 0f, 0f) : new Vec3(0f, 0f, pz);
    }

    private void FindContacts(RigidBody b)
    {
        b.TouchingNow.Clear();
        for (int ci = 0; ci < b.Colliders.Count; ci++)
        {
            Collider own = b.Colliders[ci];
            _contactQuery.Clear();
            Overlap(own.Bounds.Grow(ContactSkin), _contactQuery);
            for (int k = 0; k < _contactQuery.Count; k++)
            {
                Collider other = _contactQuery[k];
                if (other.AttachedBody == b)
                {
                    continue;
                }

                bool trigger = own.IsTrigger || other.IsTrigger;
                if (trigger && !own.Bounds.Overlaps(other.Bounds))
                {
                    continue;
                }

                b.TouchingNow.Add(other);
                if (b.Touching.Add(other))
                {
                    _notices.Add((own, other, trigger, true));
                }
            }
        }

        _exits.Clear();
        foreach (Collider c in b.Touching)
        {
            if (!b.TouchingNow.Contains(c))
            {
                _exits.Add(c);
            }
        }

        foreach (Collider c in _exits)
        {
            b.Touching.Remove(c);
            if (c.IsTrigger || IsTriggerOfBody(b))
            {
                _notices.Add((b.Colliders.Count > 0 ? b.Colliders[0] : c, c, true, false));
            }
        }

        _contactQuery.Clear();
    }

    private void DeliverNotices(Scene scene)
    {
        for (int i = 0; i < _notices.Count; i++)
        {
            (Collider self, Collider other, bool trigger, bool enter) = _notices[i];
            if (trigger)
            {
                Notify(scene, self, other, enter);
                Notify(scene, other, self, enter);
            }
            else
            {
                NotifyCollision(scene, self, other);
                NotifyCollision(scene, other, self);
            }
        }

        _notices.Clear();
    }

    private static void Notify(Scene scene, Collider receiver, Collider other, bool enter)
    {
        SceneObject o = receiver.Owner;
        SendTrigger(scene, o, other, enter);
        SceneObject? bodyOwner = receiver.AttachedBody?.Owner;
        if (bodyOwner != null && bodyOwner != o)
        {
            SendTrigger(scene, bodyOwner, other, enter);
        }
    }

    private static void SendTrigger(Scene scene, SceneObject o, Collider other, bool enter)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        IReadOnlyList<Component> comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour bh && bh.IsActiveAndEnabled && bh.Started)
            {
                if (enter)
                {
                    scene.SafeCall(bh, b => b.CallTriggerEnter(other), "OnTriggerEnter");
                }
                else
                {
                    scene.SafeCall(bh, b => b.CallTriggerExit(other), "OnTriggerExit");
                }
            }
        }
    }

    private static void NotifyCollision(Scene scene, Collider receiver, Collider other)
    {
        var collision = new Collision(other, (other.Bounds.Center + receiver.Bounds.Center) * 0.5f);
        SceneObject o = receiver.Owner;
        SendCollision(scene, o, collision);
        SceneObject? bodyOwner = receiver.AttachedBody?.Owner;
        if (bodyOwner != null && bodyOwner != o)
        {
            SendCollision(scene, bodyOwner, collision);
        }
    }

    private static void SendCollision(Scene scene, SceneObject o, Collision c)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        IReadOnlyList<Component> comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour bh && bh.IsActiveAndEnabled && bh.Started)
            {
                scene.SafeCall(bh, b => b.CallCollisionEnter(c), "OnCollisionEnter");
            }
        }
    }

    internal void Clear()
    {
        _cells.Clear();
        _oversize.Clear();
        _moved.Clear();
        _bodies.Clear();
        _notices.Clear();
        ColliderCount = 0;
    }
}

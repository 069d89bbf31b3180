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
    private readonly List<Collider> _contactQuery = new();
    private readonly List<(Collider Self, Collider Other, bool Trigger, bool Enter)> _notices = new();
    private readonly List<Collider> _exits = new();
    private readonly Stack<List<Collider>> _freeCells = new();
    private int _stamp;
    private int _nextBodyId;

    // Cells that have ever held a collider since the last clear: a ray walks the grid only inside them.
    private bool _gridUsed;
    private int _gridMinX;
    private int _gridMinZ;
    private int _gridMaxX;
    private int _gridMaxZ;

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
            // Leaving a volume by switching it off still reads as leaving it.
            if (b.Touching.Remove(c, out (Collider Own, bool Trigger) touch) && touch.Trigger)
            {
                _notices.Add((touch.Own, c, true, false));
            }
        }

        c.AttachedBody = null;
    }

    /// <summary>A collider's size or centre changed: its bounds are refreshed before the next query.</summary>
    internal void NoteShapeChanged(Collider c)
    {
        if (c.Registered && !c.MovedFlag)
        {
            c.MovedFlag = true;
            _moved.Add(c);
        }
    }

    internal void RegisterBody(RigidBody b)
    {
        if (!_bodies.Contains(b))
        {
            _bodies.Add(b);
            b.InWorld = true;
            b.PhysicsId = ++_nextBodyId;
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
        b.InWorld = false;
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
        if (!_gridUsed)
        {
            _gridUsed = true;
            _gridMinX = x0;
            _gridMinZ = z0;
            _gridMaxX = x1;
            _gridMaxZ = z1;
        }
        else
        {
            _gridMinX = Math.Min(_gridMinX, x0);
            _gridMinZ = Math.Min(_gridMinZ, z0);
            _gridMaxX = Math.Max(_gridMaxX, x1);
            _gridMaxZ = Math.Max(_gridMaxZ, z1);
        }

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
        if (!(len >= 1e-12f) || !(maxDistance > 0f) || !float.IsFinite(len) || !float.IsFinite(origin.X + origin.Y + origin.Z))
        {
            return false;
        }

        FlushMoved();
        var ray = new RayQuery
        {
            Origin = origin,
            Dir = direction / len,
            MaxDistance = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance,
            Layers = layers,
            Stamp = ++_stamp,
            Best = float.MaxValue,
        };

        TestRay(_oversize, ref ray);
        if (_gridUsed)
        {
            WalkGrid(ref ray);
        }

        LastCandidates = ray.Candidates;
        if (ray.Hit == null)
        {
            return false;
        }

        hit = new RaycastHit(ray.Hit, origin + ray.Dir * ray.Best, ray.Normal, ray.Best);
        return true;
    }

    /// <summary>
    /// Visits the grid cells under the ray in order along it, stopping once the nearest hit so far lies
    /// before the next cell: a ray costs the cells it crosses, not the number of colliders.
    /// </summary>
    private void WalkGrid(ref RayQuery ray)
    {
        Vec3 o = ray.Origin;
        Vec3 d = ray.Dir;
        float tEnter = 0f;
        float tExit = ray.MaxDistance;
        if (!ClipSlab(o.X, d.X, _gridMinX * CellSize, (_gridMaxX + 1) * CellSize, ref tEnter, ref tExit) ||
            !ClipSlab(o.Z, d.Z, _gridMinZ * CellSize, (_gridMaxZ + 1) * CellSize, ref tEnter, ref tExit))
        {
            return;
        }

        Vec3 p = o + d * tEnter;
        int cx = Math.Clamp(Cell(p.X), _gridMinX, _gridMaxX);
        int cz = Math.Clamp(Cell(p.Z), _gridMinZ, _gridMaxZ);
        int stepX = d.X > 0f ? 1 : (d.X < 0f ? -1 : 0);
        int stepZ = d.Z > 0f ? 1 : (d.Z < 0f ? -1 : 0);
        float tMaxX = stepX > 0 ? ((cx + 1) * CellSize - o.X) / d.X : (stepX < 0 ? (cx * CellSize - o.X) / d.X : float.PositiveInfinity);
        float tMaxZ = stepZ > 0 ? ((cz + 1) * CellSize - o.Z) / d.Z : (stepZ < 0 ? (cz * CellSize - o.Z) / d.Z : float.PositiveInfinity);
        float tDeltaX = stepX != 0 ? CellSize / MathF.Abs(d.X) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? CellSize / MathF.Abs(d.Z) : float.PositiveInfinity;
        int guard = (_gridMaxX - _gridMinX) + (_gridMaxZ - _gridMinZ) + 2;
        for (int n = 0; n <= guard; n++)
        {
            if (_cells.TryGetValue(Key(cx, cz), out List<Collider>? list))
            {
                TestRay(list, ref ray);
            }

            float tNext = MathF.Min(tMaxX, tMaxZ);
            if (tNext > tExit || ray.Best <= tNext)
            {
                return;
            }

            if (tMaxX < tMaxZ)
            {
                cx += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                cz += stepZ;
                tMaxZ += tDeltaZ;
            }

            if (cx < _gridMinX || cx > _gridMaxX || cz < _gridMinZ || cz > _gridMaxZ)
            {
                return;
            }
        }
    }

    /// <summary>Narrows [tEnter, tExit] to where the ray lies between lo and hi on one axis; false when it never does.</summary>
    private static bool ClipSlab(float o, float d, float lo, float hi, ref float tEnter, ref float tExit)
    {
        if (d == 0f)
        {
            return o >= lo && o <= hi;
        }

        float ta = (lo - o) / d;
        float tb = (hi - o) / d;
        if (ta > tb)
        {
            (ta, tb) = (tb, ta);
        }

        tEnter = MathF.Max(tEnter, ta);
        tExit = MathF.Min(tExit, tb);
        return tEnter <= tExit;
    }

    private static void TestRay(List<Collider> list, ref RayQuery ray)
    {
        for (int i = 0; i < list.Count; i++)
        {
            Collider c = list[i];
            if (c.QueryStamp == ray.Stamp)
            {
                continue;
            }

            c.QueryStamp = ray.Stamp;
            ray.Candidates++;
            if (!ray.Layers.Contains(c.Owner.Layer) || !RayMeetsBox(c.Bounds, ray.Origin, ray.Dir, MathF.Min(ray.Best, ray.MaxDistance)))
            {
                continue;
            }

            float t = c.Raycast(ray.Origin, ray.Dir, ray.MaxDistance, out Vec3 n);
            if (t >= 0f && t < ray.Best)
            {
                ray.Best = t;
                ray.Hit = c;
                ray.Normal = n;
            }
        }
    }

    /// <summary>Whether the segment from the origin to <paramref name="length"/> along the ray touches the box (a cheap test before the exact one).</summary>
    private static bool RayMeetsBox(in Aabb b, Vec3 o, Vec3 d, float length)
    {
        float t0 = 0f;
        float t1 = length;
        return ClipSlab(o.X, d.X, b.Min.X, b.Max.X, ref t0, ref t1) &&
               ClipSlab(o.Y, d.Y, b.Min.Y, b.Max.Y, ref t0, ref t1) &&
               ClipSlab(o.Z, d.Z, b.Min.Z, b.Max.Z, ref t0, ref t1);
    }

    private struct RayQuery
    {
        public Vec3 Origin;
        public Vec3 Dir;
        public float MaxDistance;
        public LayerSet Layers;
        public int Stamp;
        public float Best;
        public Collider? Hit;
        public Vec3 Normal;
        public int Candidates;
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

                // Two bodies touching: the older one keeps the pair, so each side hears of it once.
                RigidBody? ob = other.AttachedBody;
                if (ob != null && ob.InWorld && ob.PhysicsId < b.PhysicsId)
                {
                    continue;
                }

                bool trigger = own.IsTrigger || other.IsTrigger;
                if (trigger && !own.Bounds.Overlaps(other.Bounds))
                {
                    continue;
                }

                if (!b.TouchingNow.Add(other))
                {
                    continue;
                }

                if (!b.Touching.ContainsKey(other))
                {
                    b.Touching[other] = (own, trigger);
                    _notices.Add((own, other, trigger, true));
                }
            }
        }

        _exits.Clear();
        foreach (KeyValuePair<Collider, (Collider Own, bool Trigger)> kv in b.Touching)
        {
            if (!b.TouchingNow.Contains(kv.Key))
            {
                _exits.Add(kv.Key);
            }
        }

        foreach (Collider c in _exits)
        {
            if (b.Touching.Remove(c, out (Collider Own, bool Trigger) touch) && touch.Trigger)
            {
                _notices.Add((touch.Own, c, true, false));
            }
        }

        _exits.Clear();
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
                    scene.SafeCall(bh, static (b, c) => b.CallTriggerEnter(c), other, "OnTriggerEnter");
                }
                else
                {
                    scene.SafeCall(bh, static (b, c) => b.CallTriggerExit(c), other, "OnTriggerExit");
                }
            }
        }
    }

    private static void NotifyCollision(Scene scene, Collider receiver, Collider other)
    {
        Vec3 point = (other.Bounds.Center + receiver.Bounds.Center) * 0.5f;
        Collision collision = other.Notice ??= new Collision(other, point);
        collision.Point = point;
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
                scene.SafeCall(bh, static (b, x) => b.CallCollisionEnter(x), c, "OnCollisionEnter");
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
        _gridUsed = false;
        ColliderCount = 0;
    }
}

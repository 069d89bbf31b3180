namespace Farlane.Engine;

/// <summary>The physics step: gravity and requested moves, pushing bodies out of solid boxes, finding contacts.</summary>
public sealed partial class PhysicsWorld
{
    // Bodies closer than this to another collider touch it.
    private const float ContactSkin = 0.01f;

    // Pushes out of solid boxes per body and step; a body wedged between more boxes stays where the last push left it.
    private const int MaxPushRounds = 4;

    private readonly List<Collider> _contactQuery = new();
    private readonly List<Collider> _exits = new();

    /// <summary>Notes each body's pose before a physics step, ahead of its fixed updates (which may move it).</summary>
    internal void KeepPosesBefore()
    {
        for (int bi = 0; bi < _bodies.Count; bi++)
        {
            _bodies[bi].KeepPoseBefore();
        }
    }

    /// <summary>Notes each body's pose after the step; the renderer draws between the two.</summary>
    internal void KeepPosesAfter()
    {
        for (int bi = 0; bi < _bodies.Count; bi++)
        {
            _bodies[bi].KeepPoseAfter();
        }
    }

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
        for (int iter = 0; iter < MaxPushRounds; iter++)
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
                        // A ceiling takes the upward speed.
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

    /// <summary>Compares what the body touches now with what it touched before, and notes each contact that began or ended.</summary>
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
                    NoteContact(own, other, trigger, enter: true);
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
                NoteContact(touch.Own, c, trigger: true, enter: false);
            }
        }

        _exits.Clear();
        _contactQuery.Clear();
    }
}

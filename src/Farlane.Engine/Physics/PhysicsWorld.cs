using System.Runtime.CompilerServices;

namespace Farlane.Engine;

/// <summary>
/// The scene's physics: a few dynamic bodies against many static or moved boxes. A uniform grid over the
/// ground plane keeps ray casts and overlap tests from scanning every collider.
/// </summary>
/// <remarks>
/// This file keeps the registry of colliders and bodies; the queries, the physics step and the delivery of
/// contact notices live in the other PhysicsWorld files, the grid in <see cref="ColliderGrid"/>.
/// </remarks>
public sealed partial class PhysicsWorld
{
    /// <summary>Side of a grid cell in world units (x and z): smaller where the colliders are dense.</summary>
    public float CellSize => _grid.CellSize;

    /// <summary>Times the grid was filed again with another cell size since the scene began.</summary>
    public int GridRefilings => _grid.Refilings;

    /// <summary>Cell lists the grid has made: it grows, like a pool, the first time a denser road needs more cells.</summary>
    public int GridCellLists => _grid.CellListsMade;

    private readonly ColliderGrid _grid = new();
    private readonly List<Collider> _moved = new();
    private readonly List<RigidBody> _bodies = new();
    private int _nextBodyId;

    /// <summary>The acceleration every body with gravity on feels.</summary>
    public Vec3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Colliders registered: active, enabled and in a live scene.</summary>
    public int ColliderCount { get; private set; }

    /// <summary>Bodies stepped by this world.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Colliders tested by the last ray cast or overlap query (after the grid's narrowing).</summary>
    public int LastCandidates { get; private set; }

    /// <summary>Grid cells the last ray cast visited (0 after an overlap query).</summary>
    public int LastCells { get; private set; }

    [MethodImpl(WakePath.Compiled)]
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
        c.RefreshBounds();
        _grid.Insert(c);
    }

    [MethodImpl(WakePath.Compiled)]
    internal void Unregister(Collider c)
    {
        if (!c.Registered)
        {
            return;
        }

        c.Registered = false;
        ColliderCount--;
        _grid.Remove(c);
        c.AttachedBody?.Colliders.Remove(c);
        foreach (RigidBody b in _bodies)
        {
            // Leaving a volume by switching it off still reads as leaving it.
            if (b.Touching.Remove(c, out (Collider Own, bool Trigger) touch) && touch.Trigger)
            {
                NoteContact(touch.Own, c, trigger: true, enter: false);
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
    [MethodImpl(WakePath.Compiled)]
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

    /// <summary>Refreshes the bounds of every collider that moved or changed shape since the last query.</summary>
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

            c.RefreshBounds();
            _grid.Update(c);
        }

        _moved.Clear();
    }

    internal void Clear()
    {
        // Everything leaves at once: each collider and body switched off afterwards finds itself out already.
        foreach (Collider c in _grid.Members)
        {
            c.Registered = false;
            c.AttachedBody = null;
        }

        foreach (RigidBody b in _bodies)
        {
            b.InWorld = false;
            b.Colliders.Clear();
            b.Touching.Clear();
        }

        _grid.Clear();
        _moved.Clear();
        _bodies.Clear();
        ClearNotices();
        ColliderCount = 0;
    }
}

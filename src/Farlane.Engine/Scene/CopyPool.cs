using System.Numerics;

namespace Farlane.Engine;

/// <summary>
/// Copies made once and used again and again (the pieces of the road, its obstacles and pickups), kept in the
/// owner's own list. A copy is free while it is not in the scene: its own active flag is off, or an ancestor's
/// is. <see cref="Take"/> hands out the first free copy in list order, as a scan of the list would, so what a run
/// lays never depends on the pool: the same copy, the same order. It finds it without a scan: the scene tells the
/// pool each time one of its copies goes in or out of the scene (<see cref="SceneObject.SetActive"/> on the copy or
/// on any ancestor, a new parent, its destruction), and the pool keeps the free ones as bits in list order.
/// </summary>
/// <remarks>
/// The list stays the owner's: a copy added to it by anyone is taken up at the next call, in its place. Copies
/// are only ever added; a list that shrank or was replaced is read again whole. A copy that another pool takes up
/// as well, or that stands twice in the list, leaves this pool to look at its copies one by one, as before, since
/// the scene tells only one pool about an object.
/// </remarks>
public sealed class CopyPool
{
    private const int Bits = 64;

    private List<SceneObject> _copies;
    private int _watched;
    private ulong[] _free = Array.Empty<ulong>();
    private ulong[] _gone = Array.Empty<ulong>();
    private int _freeCount;
    private int _goneCount;
    private bool _scan;
    private Scene? _scene;

    private int _taken;
    private int _returned;
    private int _peak;
    private int _misses;

    public CopyPool(List<SceneObject> copies, string? name = null)
    {
        _copies = copies;
        Name = name;
    }

    /// <summary>What the benchmarks call the pool; the first copy's name when none is given.</summary>
    public string? Name { get; set; }

    /// <summary>The copies, in the order they are handed out: the owner's list.</summary>
    public List<SceneObject> Copies => _copies;

    /// <summary>Called with each copy <see cref="Take"/> hands out, before its owner places it.</summary>
    public Action<SceneObject>? Taken { get; set; }

    /// <summary>Called with each copy <see cref="Return"/> gives back, once it is switched off.</summary>
    public Action<SceneObject>? Returned { get; set; }

    /// <summary>The pool's figures since it was made.</summary>
    public PoolCounts Counts
    {
        get
        {
            Sync();
            int inUse = InUse;
            _peak = Math.Max(_peak, inUse);
            return new PoolCounts(_copies.Count, _taken, _returned, inUse, _peak, _misses);
        }
    }

    /// <summary>
    /// The pool looks at its copies one by one, as a copy of its list is kept by another pool too, or stands twice in
    /// it: the same answers, at a scan's cost.
    /// </summary>
    public bool ScansItsCopies
    {
        get
        {
            Sync();
            return _scan;
        }
    }

    /// <summary>Copies that are in the scene now.</summary>
    private int InUse => _scan ? CountInUse() : _watched - _freeCount - _goneCount;

    /// <summary>The pool whose copy <paramref name="copy"/> is, or null.</summary>
    public static CopyPool? Of(SceneObject copy) => copy.Pool is { } pool && pool.Holds(copy) ? pool : null;

    /// <summary>
    /// This pool, over <paramref name="copies"/> from now on: for an owner whose list field may have been given a
    /// new list. The copies of the old list are let go.
    /// </summary>
    public CopyPool Over(List<SceneObject> copies)
    {
        if (!ReferenceEquals(copies, _copies))
        {
            Forget();
            _copies = copies;
        }

        return this;
    }

    /// <summary>
    /// The first free copy in list order, or null when every copy is in use (a miss: the owner makes a new copy
    /// and <see cref="Add"/>s it). The copy stays where it is and switched off until its owner places it, so a take
    /// that is not followed by a placing hands out the same copy again.
    /// </summary>
    public SceneObject? Take()
    {
        Sync();
        SceneObject? copy = _scan ? ScanForFree() : FirstFree();
        if (copy == null)
        {
            _misses++;
            return null;
        }

        _taken++;
        Taken?.Invoke(copy);
        return copy;
    }

    /// <summary>Adds a copy made for the pool (after a miss, or ahead of play), at the end of the list.</summary>
    public void Add(SceneObject copy)
    {
        _copies.Add(copy);
        Sync();
    }

    /// <summary>Gives a copy back: switches it off, then calls <see cref="Returned"/>.</summary>
    public void Return(SceneObject copy)
    {
        copy.SetActive(false);
        Returned?.Invoke(copy);
    }

    /// <summary>Told by the scene that <paramref name="copy"/> went in or out of it, or was destroyed.</summary>
    internal void Changed(SceneObject copy)
    {
        if (!_scan && Holds(copy))
        {
            Refresh(copy.PoolSlot, copy);
        }
    }

    private void Refresh(int slot, SceneObject copy)
    {
        int word = slot / Bits;
        ulong bit = 1UL << (slot % Bits);
        bool wasFree = (_free[word] & bit) != 0;
        bool wasGone = (_gone[word] & bit) != 0;
        bool gone = copy.IsDestroyed;
        bool free = !gone && !copy.ActiveInHierarchy;
        if (gone != wasGone)
        {
            _gone[word] ^= bit;
            _goneCount += gone ? 1 : -1;
        }

        if (free == wasFree)
        {
            return;
        }

        _free[word] ^= bit;
        if (free)
        {
            _freeCount++;
            _returned++;
        }
        else
        {
            _freeCount--;
            _peak = Math.Max(_peak, _watched - _freeCount - _goneCount);
        }
    }

    private SceneObject? FirstFree()
    {
        for (int w = 0; w < _free.Length; w++)
        {
            ulong bits = _free[w];
            while (bits != 0)
            {
                int slot = w * Bits + BitOperations.TrailingZeroCount(bits);
                SceneObject copy = _copies[slot];
                if (IsFree(copy))
                {
                    return copy;
                }

                // Only an object the scene could not tell about (one under an object still being built) gets here.
                Refresh(slot, copy);
                bits &= bits - 1;
            }
        }

        return null;
    }

    private SceneObject? ScanForFree()
    {
        for (int i = 0; i < _copies.Count; i++)
        {
            if (IsFree(_copies[i]))
            {
                return _copies[i];
            }
        }

        return null;
    }

    private int CountInUse()
    {
        int n = 0;
        for (int i = 0; i < _copies.Count; i++)
        {
            if (_copies[i].ActiveInHierarchy)
            {
                n++;
            }
        }

        return n;
    }

    private static bool IsFree(SceneObject copy) => !copy.IsDestroyed && !copy.ActiveInHierarchy;

    /// <summary>Takes up the copies added to the list since the last call.</summary>
    private void Sync()
    {
        int count = _copies.Count;
        if (count == _watched)
        {
            return;
        }

        if (count < _watched)
        {
            Forget();
        }

        if (_scan)
        {
            _watched = count;
            return;
        }

        int words = (count + Bits - 1) / Bits;
        if (words > _free.Length)
        {
            Array.Resize(ref _free, Math.Max(words, _free.Length * 2));
            Array.Resize(ref _gone, _free.Length);
        }

        // One by one, so a copy standing twice in the list finds itself at its earlier place.
        for (; _watched < count; _watched++)
        {
            Watch(_copies[_watched], _watched);
            if (_scan)
            {
                _watched = count;
                return;
            }
        }
    }

    private void Watch(SceneObject copy, int slot)
    {
        CopyPool? other = copy.Pool;
        if (other != null && other.Holds(copy))
        {
            // Another pool keeps it too, or this one at an earlier place: neither can follow it by the scene's word alone.
            other._scan = true;
            _scan = true;
            return;
        }

        copy.Pool = this;
        copy.PoolSlot = slot;
        if (_scene != copy.Scene)
        {
            _scene = copy.Scene;
            _scene.PoolsList.Add(this);
        }

        Name ??= copy.Name;
        int word = slot / Bits;
        ulong bit = 1UL << (slot % Bits);
        _free[word] &= ~bit;
        _gone[word] &= ~bit;
        if (copy.IsDestroyed)
        {
            _gone[word] |= bit;
            _goneCount++;
        }
        else if (!copy.ActiveInHierarchy)
        {
            _free[word] |= bit;
            _freeCount++;
        }
        else
        {
            _peak = Math.Max(_peak, slot + 1 - _freeCount - _goneCount);
        }
    }

    /// <summary>The copy is in this pool's list, at the place the scene tells this pool about.</summary>
    private bool Holds(SceneObject copy)
    {
        int slot = copy.PoolSlot;
        return slot < _watched && slot < _copies.Count && ReferenceEquals(_copies[slot], copy);
    }

    /// <summary>The list shrank or was rebuilt: every copy is taken up again from the first.</summary>
    private void Forget()
    {
        for (int i = 0; i < _copies.Count; i++)
        {
            if (_copies[i].Pool == this)
            {
                _copies[i].Pool = null;
            }
        }

        Array.Clear(_free);
        Array.Clear(_gone);
        _freeCount = 0;
        _goneCount = 0;
        _watched = 0;
        _scan = false;
    }
}

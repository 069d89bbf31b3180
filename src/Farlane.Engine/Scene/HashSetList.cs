using System.Collections;
using System.Runtime.CompilerServices;

namespace Farlane.Engine;

/// <summary>A list with O(1) add and remove (removal swaps the last item in), for registries that change every frame.</summary>
public sealed class HashSetList<T> : IReadOnlyList<T> where T : class
{
    private readonly List<T> _items = new();
    private readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);
    private int _room;

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    [MethodImpl(WakePath.Compiled)]
    public bool Add(T item)
    {
        if (_index.ContainsKey(item))
        {
            return false;
        }

        _index[item] = _items.Count;
        _items.Add(item);
        return true;
    }

    [MethodImpl(WakePath.Compiled)]
    public bool Remove(T item)
    {
        if (!_index.Remove(item, out int i))
        {
            return false;
        }

        int last = _items.Count - 1;
        if (i != last)
        {
            T moved = _items[last];
            _items[i] = moved;
            _index[moved] = i;
        }

        _items.RemoveAt(last);
        return true;
    }

    public bool Contains(T item) => _index.ContainsKey(item);

    /// <summary>Makes room for <paramref name="count"/> items, so adding up to that many allocates nothing.</summary>
    /// <remarks>The room at least doubles when it grows, so asking for one more at a time stays cheap.</remarks>
    public void EnsureCapacity(int count)
    {
        if (count <= _room)
        {
            return;
        }

        _room = Math.Max(count, _room * 2);
        _items.EnsureCapacity(_room);
        _index.EnsureCapacity(_room);
    }

    public void Clear()
    {
        _items.Clear();
        _index.Clear();
    }

    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();
}

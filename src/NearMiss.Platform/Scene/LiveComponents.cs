namespace NearMiss.Platform;

/// <summary>
/// The components of one frame step that can take part in it now (enabled, on an active object), kept in a fixed
/// order (when they joined the engine, or when they woke) as they come and go, so a step walks only these and
/// never the inactive rest. A walk (<see cref="BeginWalk"/>, then <see cref="Next"/> until null) may add and remove members
/// from inside the hooks it calls: one added behind the walk's place waits for the next walk, one added ahead of
/// it is visited, one removed is not — exactly as if the walk went over every component in that order and asked
/// each whether it takes part.
/// </summary>
internal sealed class LiveComponents
{
    private readonly List<Component> _items = new();
    private readonly Func<Component, long> _key;
    private bool _walking;
    private int _cursor;

    /// <param name="key">The order to keep: distinct, and fixed while a component is a member.</param>
    public LiveComponents(Func<Component, long> key) { _key = key; }

    public int Count => _items.Count;

    /// <summary>
    /// Room for <paramref name="members"/> without growing: called as components that may join register (frames
    /// that make clones), so that a peak of live ones later, in the middle of a run, allocates nothing.
    /// </summary>
    public void Reserve(int members) => _items.EnsureCapacity(members);
    public Component this[int i] => _items[i];

    public void Add(Component c)
    {
        int i = Search(_key(c));
        if (i >= 0) return;
        i = ~i;
        _items.Insert(i, c);
        if (_walking && i <= _cursor) _cursor++;
    }

    public void Remove(Component c)
    {
        int i = Search(_key(c));
        if (i < 0 || _items[i] != c) return;
        _items.RemoveAt(i);
        if (_walking && i <= _cursor) _cursor--;
    }

    public bool Contains(Component c)
    {
        int i = Search(_key(c));
        return i >= 0 && _items[i] == c;
    }

    /// <summary>Starts a walk; <see cref="Next"/> hands out the members in order until it returns null.</summary>
    public void BeginWalk()
    {
        _walking = true;
        _cursor = -1;
    }

    /// <summary>The next member of the walk, or null at its end (which ends the walk).</summary>
    public Component? Next()
    {
        if (!_walking) return null;
        if (++_cursor < _items.Count) return _items[_cursor];
        _walking = false;
        return null;
    }

    /// <summary>Binary search by key: the index, or the bitwise complement of where it would go.</summary>
    private int Search(long key)
    {
        int lo = 0, hi = _items.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            long k = _key(_items[mid]);
            if (k == key) return mid;
            if (k < key) lo = mid + 1;
            else hi = mid - 1;
        }
        return ~lo;
    }
}

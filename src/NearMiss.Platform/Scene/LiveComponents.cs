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
    // The members are _items[_head..]: the slots before _head were members that left from the front (the way the
    // started hook's list is worked off, first to last), so that leaving costs no shift of the rest.
    private readonly List<Component?> _items = new();
    private readonly Func<Component, long> _key;
    private int _head;
    private bool _walking;
    private int _cursor;

    /// <param name="key">The order to keep: distinct, and fixed while a component is a member.</param>
    public LiveComponents(Func<Component, long> key) { _key = key; }

    public int Count => _items.Count - _head;

    /// <summary>
    /// Room for <paramref name="members"/> without growing: called as components that may join register (frames
    /// that make clones), so that a peak of live ones later, in the middle of a run, allocates nothing.
    /// </summary>
    public void Reserve(int members) => _items.EnsureCapacity(members);
    public Component this[int i] => _items[_head + i]!;

    public void Add(Component c)
    {
        int i = Search(_key(c));
        if (i >= 0) return;
        i = ~i;
        if (i == 0 && _head > 0) _items[--_head] = c;
        else
        {
            // Full: the free slots at the front are given back first, so the list grows only for more members.
            if (_items.Count == _items.Capacity && _head > 0) Compact();
            _items.Insert(_head + i, c);
        }
        if (_walking && i <= _cursor) _cursor++;
    }

    public void Remove(Component c)
    {
        int i = Search(_key(c));
        if (i < 0 || _items[_head + i] != c) return;
        if (i == 0)
        {
            _items[_head++] = null;
            if (_head == _items.Count) { _items.Clear(); _head = 0; }
        }
        else _items.RemoveAt(_head + i);
        if (_walking && i <= _cursor) _cursor--;
    }

    public bool Contains(Component c)
    {
        int i = Search(_key(c));
        return i >= 0 && _items[_head + i] == c;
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
        if (++_cursor < Count) return _items[_head + _cursor];
        _walking = false;
        return null;
    }

    private void Compact()
    {
        _items.RemoveRange(0, _head);
        _head = 0;
    }

    /// <summary>Binary search by key among the members: the member's index, or the bitwise complement of where it would go.</summary>
    private int Search(long key)
    {
        int lo = 0, hi = Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            long k = _key(_items[_head + mid]!);
            if (k == key) return mid;
            if (k < key) lo = mid + 1;
            else hi = mid - 1;
        }
        return ~lo;
    }
}

using System.Collections;

namespace NearMiss.Platform;

/// <summary>
/// The last lines logged, kept without building strings: their texts sit in one character ring and a line
/// becomes a string ("[info] text") only when it is read. Holds at most <see cref="limit"/> lines and as many
/// characters as the ring has (the oldest lines go first); a line longer than the whole ring keeps its start.
/// </summary>
internal sealed class RecentLines : IReadOnlyList<string>
{
    public const int DefaultCharCapacity = 1 << 16;

    private readonly object _lock;
    private readonly char[] _chars;
    private int _pos;
    // Entries in a ring of `limit` slots; _head is the oldest.
    private int[] _start = Array.Empty<int>();
    private int[] _length = Array.Empty<int>();
    private bool[] _isError = Array.Empty<bool>();
    private string?[] _made = Array.Empty<string?>();
    private int _head, _count;

    public RecentLines(object sync, int limit, int charCapacity = DefaultCharCapacity)
    {
        _lock = sync;
        _chars = new char[charCapacity];
        Resize(limit);
    }

    public int limit => _start.Length;

    /// <summary>Keeps the newest lines that fit the new limit.</summary>
    public void Resize(int newLimit)
    {
        lock (_lock)
        {
            if (newLimit < 1) newLimit = 1;
            if (newLimit == _start.Length) return;
            int keep = Math.Min(_count, newLimit);
            var start = new int[newLimit];
            var length = new int[newLimit];
            var isError = new bool[newLimit];
            var made = new string?[newLimit];
            for (int i = 0; i < keep; i++)
            {
                int from = Slot(_count - keep + i);
                start[i] = _start[from];
                length[i] = _length[from];
                isError[i] = _isError[from];
                made[i] = _made[from];
            }
            _start = start;
            _length = length;
            _isError = isError;
            _made = made;
            _head = 0;
            _count = keep;
        }
    }

    /// <summary>Adds a line (the caller holds the lock).</summary>
    public void Add(bool isError, ReadOnlySpan<char> text)
    {
        if (text.Length > _chars.Length) text = text[.._chars.Length];
        int n = text.Length;
        if (_count == _start.Length) DropOldest();
        if (_pos + n > _chars.Length)
        {
            // Wrap: what still lies past the write position is the oldest part of the ring.
            while (_count > 0 && _start[_head] >= _pos) DropOldest();
            _pos = 0;
        }
        while (_count > 0 && _start[_head] >= _pos && _start[_head] < _pos + n) DropOldest();
        text.CopyTo(_chars.AsSpan(_pos));
        int slot = Slot(_count);
        _start[slot] = _pos;
        _length[slot] = n;
        _isError[slot] = isError;
        _made[slot] = null;
        _count++;
        _pos += n;
    }

    private void DropOldest()
    {
        _made[_head] = null;
        _head = (_head + 1) % _start.Length;
        _count--;
    }

    private int Slot(int index) => (_head + index) % _start.Length;

    /// <summary>Whether a kept line's text (without its level tag) is exactly <paramref name="text"/>.</summary>
    public bool ContainsText(ReadOnlySpan<char> text)
    {
        lock (_lock)
        {
            for (int i = 0; i < _count; i++)
            {
                int s = Slot(i);
                if (_chars.AsSpan(_start[s], _length[s]).SequenceEqual(text)) return true;
            }
            return false;
        }
    }

    public int Count
    {
        get { lock (_lock) return _count; }
    }

    /// <summary>The line as logged: "[info] text" or "[error] text"; index 0 is the oldest kept.</summary>
    public string this[int index]
    {
        get
        {
            lock (_lock)
            {
                if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
                int s = Slot(index);
                return _made[s] ??= string.Concat(_isError[s] ? "[error] " : "[info] ", _chars.AsSpan(_start[s], _length[s]));
            }
        }
    }

    public IEnumerator<string> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

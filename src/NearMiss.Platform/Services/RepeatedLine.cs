namespace NearMiss.Platform;

/// <summary>
/// The last line written out and how many times it came again since, so a line logged every frame is written
/// once with a count. Keeps the text in its own buffer; the caller holds the logger's lock.
/// </summary>
internal sealed class RepeatedLine
{
    private char[] _text = new char[256];
    private int _length = -1;
    // "(repeated N more times)" is built here.
    private readonly char[] _note = new char[48];

    public bool isError { get; private set; }
    /// <summary>Times the line came again after it was written.</summary>
    public long repeats { get; private set; }
    /// <summary>When it came last.</summary>
    public DateTime lastAt { get; private set; }

    public bool Matches(bool error, ReadOnlySpan<char> line) =>
        _length >= 0 && error == isError && line.SequenceEqual(_text.AsSpan(0, _length));

    public void Again(DateTime at)
    {
        repeats++;
        lastAt = at;
    }

    /// <summary>A new line was written out: it is the one repeats are counted against now.</summary>
    public void Remember(bool error, ReadOnlySpan<char> line)
    {
        if (_text.Length < line.Length) _text = new char[Math.Max(line.Length, _text.Length * 2)];
        line.CopyTo(_text);
        _length = line.Length;
        isError = error;
        repeats = 0;
    }

    public void ClearRepeats() => repeats = 0;

    /// <summary>Something else was written (details): the next line is not a repeat even if its text matches.</summary>
    public void Forget()
    {
        _length = -1;
        repeats = 0;
    }

    public ReadOnlySpan<char> Note()
    {
        var span = _note.AsSpan();
        "(repeated ".AsSpan().CopyTo(span);
        int n = "(repeated ".Length;
        repeats.TryFormat(span[n..], out int digits);
        n += digits;
        var tail = repeats == 1 ? " more time)" : " more times)";
        tail.AsSpan().CopyTo(span[n..]);
        return span[..(n + tail.Length)];
    }
}

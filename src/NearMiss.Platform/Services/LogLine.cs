using System.Runtime.CompilerServices;

namespace NearMiss.Platform;

/// <summary>
/// A log line written as an interpolated string (<c>log.Info($"hp1={hp1} hp2={hp2}")</c>) and formatted straight
/// into a reusable buffer, so logging builds no string. Values format as their own ToString() would (current
/// culture, default format unless one is given).
/// </summary>
[InterpolatedStringHandler]
public ref struct LogLine
{
    // One buffer per thread, taken while a line is being built (a line built while formatting another gets its own).
    [ThreadStatic] private static char[]? t_spare;

    private char[] _buffer;
    private int _length;

    public LogLine(int literalLength, int formattedCount)
    {
        _buffer = t_spare ?? new char[Math.Max(256, literalLength + formattedCount * 16)];
        t_spare = null;
        _length = 0;
    }

    /// <summary>The text built so far.</summary>
    public readonly ReadOnlySpan<char> text => _buffer.AsSpan(0, _length);

    public void AppendLiteral(string value) => AppendFormatted(value.AsSpan());

    public void AppendFormatted(string? value)
    {
        if (value != null) AppendFormatted(value.AsSpan());
    }

    public void AppendFormatted(ReadOnlySpan<char> value)
    {
        Ensure(value.Length);
        value.CopyTo(_buffer.AsSpan(_length));
        _length += value.Length;
    }

    // The usual numbers without going through the generic path (which boxes them in unoptimised builds).
    public void AppendFormatted(int value) => AppendNumber(value, null);
    public void AppendFormatted(long value) => AppendNumber(value, null);
    public void AppendFormatted(float value) => AppendNumber(value, null);
    public void AppendFormatted(double value) => AppendNumber(value, null);
    public void AppendFormatted(int value, string? format) => AppendNumber(value, format);
    public void AppendFormatted(float value, string? format) => AppendNumber(value, format);
    public void AppendFormatted(double value, string? format) => AppendNumber(value, format);

    public void AppendFormatted(bool value) => AppendFormatted(value ? bool.TrueString : bool.FalseString);

    private void AppendNumber(int value, string? format)
    {
        int n;
        while (!value.TryFormat(_buffer.AsSpan(_length), out n, format)) Grow(_buffer.Length);
        _length += n;
    }

    private void AppendNumber(long value, string? format)
    {
        int n;
        while (!value.TryFormat(_buffer.AsSpan(_length), out n, format)) Grow(_buffer.Length);
        _length += n;
    }

    private void AppendNumber(float value, string? format)
    {
        int n;
        while (!value.TryFormat(_buffer.AsSpan(_length), out n, format)) Grow(_buffer.Length);
        _length += n;
    }

    private void AppendNumber(double value, string? format)
    {
        int n;
        while (!value.TryFormat(_buffer.AsSpan(_length), out n, format)) Grow(_buffer.Length);
        _length += n;
    }

    public void AppendFormatted<T>(T value) => AppendFormatted(value, null);

    public void AppendFormatted<T>(T value, string? format)
    {
        if (value is ISpanFormattable)
        {
            int written;
            // Grows until the value fits (a number or a date fits the first time).
            while (!((ISpanFormattable)value).TryFormat(_buffer.AsSpan(_length), out written, format, null))
                Grow(_buffer.Length);
            _length += written;
            return;
        }
        AppendFormatted(value is IFormattable f ? f.ToString(format, null) : value?.ToString());
    }

    private void Ensure(int more)
    {
        if (_length + more > _buffer.Length) Grow(_length + more - _buffer.Length);
    }

    private void Grow(int atLeast)
    {
        var bigger = new char[Math.Max(_buffer.Length * 2, _buffer.Length + atLeast)];
        _buffer.AsSpan(0, _length).CopyTo(bigger);
        _buffer = bigger;
    }

    /// <summary>Gives the buffer back for the next line on this thread.</summary>
    internal void Release()
    {
        t_spare = _buffer;
        _length = 0;
    }
}

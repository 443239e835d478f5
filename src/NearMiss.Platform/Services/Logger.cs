using System.Text;

namespace NearMiss.Platform;

/// <summary>
/// Info and error lines to stderr and to a log file; counts both kinds. A line is formatted into reusable
/// buffers and written as characters, so logging allocates nothing once warm; pass parts as an interpolated
/// string (<c>log.Info($"hit!! -hp by {name}")</c>) rather than concatenating them.
/// <para>
/// A line with the same level and text as the line before it is not written again: the next different line
/// (or <see cref="Flush"/>, or the end) first writes "(repeated N more times)". The counters and
/// <see cref="recent"/> still see every line. The file takes at most <see cref="fileCap"/> bytes in one launch:
/// past it one line says so, further lines are counted in <see cref="linesLeftOut"/> and left out of the file
/// (the console still gets them), and the end writes how many were left out.
/// </para>
/// </summary>
public sealed class Logger : IDisposable
{
    /// <summary>The most a log file grows to in one launch.</summary>
    public const long DefaultFileCap = 5L * 1024 * 1024;

    private const string TimeFormat = "yyyy-MM-dd HH:mm:ss.fff";
    private const string InfoTag = "[info] ";
    private const string ErrorTag = "[error] ";
    private const string DetailTag = "[detail] ";
    private static readonly UTF8Encoding Utf8 = new(false);

    private readonly object _lock = new();
    private StreamWriter? _file;
    private bool _toStderr;
    private readonly RecentLines _recent;
    private readonly RepeatedLine _repeat = new();
    // The line as it goes out: timestamp, tag, text.
    private char[] _out = new char[512];
    private long _fileBytes;
    private bool _capped;

    /// <param name="filePath">
    /// Log file, begun afresh at each launch; the logs of the last <see cref="LogRotation.Kept"/> launches are
    /// kept beside it as ".1" (the previous one), ".2", … None: no file.
    /// </param>
    /// <param name="toStderr">Also write to the standard error stream.</param>
    /// <param name="fileCap">The most bytes written to the file in this launch.</param>
    public Logger(string? filePath, bool toStderr = true, long fileCap = DefaultFileCap)
    {
        _toStderr = toStderr;
        this.fileCap = Math.Max(1024, fileCap);
        _recent = new RecentLines(_lock, 2000);
        if (filePath == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            // A log that could not be moved aside is added to, never written over.
            var mode = LogRotation.Rotate(filePath) ? FileMode.Create : FileMode.Append;
            _file = new StreamWriter(new FileStream(filePath, mode, FileAccess.Write, FileShare.Read), Utf8) { AutoFlush = true };
            this.filePath = filePath;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WriteStderr($"[warn] cannot write the log file {filePath}: {e.Message}");
        }
    }

    public string? filePath { get; }
    /// <summary>Info lines logged, each repeat counted.</summary>
    public int infoCount { get; private set; }
    /// <summary>Error lines logged, each repeat counted.</summary>
    public int errorCount { get; private set; }
    /// <summary>The most bytes the file takes in this launch.</summary>
    public long fileCap { get; }
    /// <summary>Lines not written to the file because it reached its cap.</summary>
    public long linesLeftOut { get; private set; }

    /// <summary>Lines kept in memory for tests and reports (the most recent ones), as "[info] text" / "[error] text".</summary>
    public IReadOnlyList<string> recent => _recent;

    public int recentLimit
    {
        get => _recent.limit;
        set => _recent.Resize(value);
    }

    public void Info(string line) => Write(false, line);
    public void Info(ReadOnlySpan<char> line) => Write(false, line);

    /// <summary>A line built from parts without a string: <c>log.Info($"hp1={hp1}")</c>.</summary>
    public void Info(ref LogLine line)
    {
        Write(false, line.text);
        line.Release();
    }

    public void Error(string line) => Write(true, line);
    public void Error(ReadOnlySpan<char> line) => Write(true, line);

    public void Error(ref LogLine line)
    {
        Write(true, line.text);
        line.Release();
    }

    /// <summary>Details (a stack trace) for the log file only, never shown on the console; not counted.</summary>
    public void FileOnly(string text)
    {
        lock (_lock)
        {
            WritePendingRepeats();
            _repeat.Forget();
            if (_file != null) WriteFile(Compose(DateTime.Now, DetailTag, text));
        }
    }

    /// <summary>Writes the count of a line that is still repeating, so what is on disk is complete now.</summary>
    public void Flush()
    {
        lock (_lock) WritePendingRepeats();
    }

    private void Write(bool isError, ReadOnlySpan<char> line)
    {
        lock (_lock)
        {
            if (isError) errorCount++; else infoCount++;
            _recent.Add(isError, line);
            var now = DateTime.Now;
            if (_repeat.Matches(isError, line))
            {
                _repeat.Again(now);
                return;
            }
            WritePendingRepeats();
            _repeat.Remember(isError, line);
            Emit(now, isError ? ErrorTag : InfoTag, line);
        }
    }

    /// <summary>"(repeated N more times)" for the line before, stamped with the time of its last repeat.</summary>
    private void WritePendingRepeats()
    {
        if (_repeat.repeats == 0) return;
        Emit(_repeat.lastAt, _repeat.isError ? ErrorTag : InfoTag, _repeat.Note());
        _repeat.ClearRepeats();
    }

    private void Emit(DateTime at, string tag, ReadOnlySpan<char> line)
    {
        if (_toStderr) WriteStderr(ComposeUnstamped(tag, line));
        if (_file != null) WriteFile(Compose(at, tag, line));
    }

    private void WriteStderr(ReadOnlySpan<char> text)
    {
        if (!_toStderr) return;
        // A terminal that went away (the window of a closed terminal) ends console output, not the game.
        try { Console.Error.WriteLine(text); }
        catch (IOException) { _toStderr = false; }
    }

    private void WriteFile(ReadOnlySpan<char> text)
    {
        int bytes = Utf8.GetByteCount(text) + 1;
        if (_capped)
        {
            linesLeftOut++;
            return;
        }
        if (_fileBytes + bytes > fileCap)
        {
            _capped = true;
            linesLeftOut++;
            WriteFileLine(Compose(DateTime.Now, InfoTag,
                $"the log file reached its cap of {SizeText(fileCap)} for one launch: further lines are left out of it (their number comes at exit)"));
            return;
        }
        _fileBytes += bytes;
        WriteFileLine(text);
    }

    private void WriteFileLine(ReadOnlySpan<char> text)
    {
        try { _file?.WriteLine(text); }
        catch (IOException) { _file = null; }
    }

    private static string SizeText(long bytes) =>
        bytes % (1024 * 1024) == 0 ? $"{bytes / (1024 * 1024)} MB" : bytes % 1024 == 0 ? $"{bytes / 1024} KB" : $"{bytes} bytes";

    /// <summary>"date time [tag] text" in the reusable output buffer.</summary>
    private ReadOnlySpan<char> Compose(DateTime at, string tag, ReadOnlySpan<char> text)
    {
        var span = Reserve(32 + tag.Length + text.Length);
        if (!at.TryFormat(span, out int n, TimeFormat)) n = 0;
        span[n++] = ' ';
        return Append(span, n, tag, text);
    }

    /// <summary>"[tag] text" in the reusable output buffer.</summary>
    private ReadOnlySpan<char> ComposeUnstamped(string tag, ReadOnlySpan<char> text) =>
        Append(Reserve(tag.Length + text.Length), 0, tag, text);

    private Span<char> Reserve(int need)
    {
        if (_out.Length < need) _out = new char[Math.Max(need, _out.Length * 2)];
        return _out.AsSpan();
    }

    private static ReadOnlySpan<char> Append(Span<char> span, int n, string tag, ReadOnlySpan<char> text)
    {
        tag.AsSpan().CopyTo(span[n..]);
        n += tag.Length;
        text.CopyTo(span[n..]);
        return span[..(n + text.Length)];
    }

    /// <summary>Whether a line with exactly this text (without the level tag) was logged recently.</summary>
    public bool Contains(string line) => _recent.ContainsText(line);

    /// <summary>Writes what is pending (a repeat count, the number of lines the cap left out) and closes the file.</summary>
    public void Dispose()
    {
        lock (_lock)
        {
            WritePendingRepeats();
            _repeat.Forget();
            if (_file != null && linesLeftOut > 0)
                WriteFileLine(Compose(DateTime.Now, InfoTag, $"lines left out of this log file after its cap: {linesLeftOut}"));
            _file?.Dispose();
            _file = null;
        }
    }
}

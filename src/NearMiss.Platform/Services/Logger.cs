namespace NearMiss.Platform;

/// <summary>
/// Info and error lines to stderr and to a log file; counts both kinds. A line is formatted into reusable
/// buffers and written as characters, so logging allocates nothing once warm; pass parts as an interpolated
/// string (<c>log.Info($"hit!! -hp by {name}")</c>) rather than concatenating them.
/// </summary>
public sealed class Logger : IDisposable
{
    private const string TimeFormat = "yyyy-MM-dd HH:mm:ss.fff";
    private const string InfoTag = "[info] ";
    private const string ErrorTag = "[error] ";
    private const string DetailTag = "[detail] ";

    private readonly object _lock = new();
    private StreamWriter? _file;
    private readonly bool _toStderr;
    private readonly RecentLines _recent;
    // The line as it goes out: timestamp, tag, text.
    private char[] _out = new char[512];

    /// <param name="filePath">Log file (replaced at each launch; the previous one is kept as .old); none for no file.</param>
    /// <param name="toStderr">Also write to the standard error stream.</param>
    public Logger(string? filePath, bool toStderr = true)
    {
        _toStderr = toStderr;
        _recent = new RecentLines(_lock, 2000);
        if (filePath == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            if (File.Exists(filePath)) File.Move(filePath, filePath + ".old", overwrite: true);
            _file = new StreamWriter(new FileStream(filePath, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            this.filePath = filePath;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_toStderr) Console.Error.WriteLine($"[warn] cannot write the log file {filePath}: {e.Message}");
        }
    }

    public string? filePath { get; }
    public int infoCount { get; private set; }
    public int errorCount { get; private set; }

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
            if (_file == null) return;
            WriteFile(Compose(true, DetailTag, text));
        }
    }

    private void Write(bool isError, ReadOnlySpan<char> line)
    {
        lock (_lock)
        {
            if (isError) errorCount++; else infoCount++;
            _recent.Add(isError, line);
            var tag = isError ? ErrorTag : InfoTag;
            if (_toStderr) Console.Error.WriteLine(Compose(false, tag, line));
            if (_file != null) WriteFile(Compose(true, tag, line));
        }
    }

    private void WriteFile(ReadOnlySpan<char> text)
    {
        try { _file?.WriteLine(text); }
        catch (IOException) { _file = null; }
    }

    /// <summary>"[tag] text", after "date time " when <paramref name="stamped"/>, in the reusable output buffer.</summary>
    private ReadOnlySpan<char> Compose(bool stamped, string tag, ReadOnlySpan<char> text)
    {
        int need = 32 + tag.Length + text.Length;
        if (_out.Length < need) _out = new char[Math.Max(need, _out.Length * 2)];
        var span = _out.AsSpan();
        int n = 0;
        if (stamped)
        {
            if (!DateTime.Now.TryFormat(span, out n, TimeFormat)) n = 0;
            span[n++] = ' ';
        }
        tag.AsSpan().CopyTo(span[n..]);
        n += tag.Length;
        text.CopyTo(span[n..]);
        return span[..(n + text.Length)];
    }

    /// <summary>Whether a line with exactly this text (without the level tag) was logged recently.</summary>
    public bool Contains(string line) => _recent.ContainsText(line);

    public void Dispose()
    {
        lock (_lock) { _file?.Dispose(); _file = null; }
    }
}

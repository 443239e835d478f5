namespace NearMiss.Platform;

/// <summary>Info and error lines to stderr and to a log file; counts both kinds.</summary>
public sealed class Logger : IDisposable
{
    private readonly object _lock = new();
    private StreamWriter? _file;
    private readonly bool _toStderr;

    /// <param name="filePath">Log file (replaced at each launch; the previous one is kept as .old); none for no file.</param>
    /// <param name="toStderr">Also write to the standard error stream.</param>
    public Logger(string? filePath, bool toStderr = true)
    {
        _toStderr = toStderr;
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

    /// <summary>Lines kept in memory for tests and reports (the most recent ones).</summary>
    public IReadOnlyList<string> recent => _recent;
    private readonly List<string> _recent = new();
    public int recentLimit { get; set; } = 2000;

    public void Info(string line) => Write("info", line, isError: false);

    /// <summary>Details (a stack trace) for the log file only, never shown on the console; not counted.</summary>
    public void FileOnly(string text)
    {
        lock (_lock)
        {
            try { _file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [detail] {text}"); }
            catch (IOException) { _file = null; }
        }
    }
    public void Error(string line) => Write("error", line, isError: true);

    private void Write(string level, string line, bool isError)
    {
        lock (_lock)
        {
            if (isError) errorCount++; else infoCount++;
            var text = $"[{level}] {line}";
            if (_recent.Count >= recentLimit) _recent.RemoveAt(0);
            _recent.Add(text);
            if (_toStderr) Console.Error.WriteLine(text);
            try { _file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {text}"); }
            catch (IOException) { _file = null; }
        }
    }

    /// <summary>Whether a line with exactly this text (without the level tag) was logged recently.</summary>
    public bool Contains(string line)
    {
        lock (_lock)
        {
            foreach (var r in _recent)
                if (r.EndsWith(line, StringComparison.Ordinal) && r.IndexOf("] ", StringComparison.Ordinal) + 2 == r.Length - line.Length) return true;
            return false;
        }
    }

    public void Dispose()
    {
        lock (_lock) { _file?.Dispose(); _file = null; }
    }
}

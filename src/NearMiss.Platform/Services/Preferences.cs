using System.Text.Json;
using System.Text.Json.Nodes;

namespace NearMiss.Platform;

/// <summary>
/// Integers and texts by key, kept in one JSON file. Writes are atomic (temporary file, then rename); the file is
/// saved on <see cref="Save"/>, shortly after any write (<see cref="Tick"/>) and at exit. A file that cannot be
/// read is renamed aside, logged as an error, and the defaults are used.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly Logger _log;
    private bool _dirty;
    private double _dirtySince;

    /// <summary>Seconds after a write before <see cref="Tick"/> saves it.</summary>
    public double autosaveDelay { get; set; } = 1.0;

    /// <param name="filePath">The file; none keeps everything in memory.</param>
    public Preferences(string? filePath, Logger log)
    {
        this.filePath = filePath;
        _log = log;
        Load();
    }

    public string? filePath { get; }
    public bool hasUnsavedChanges => _dirty;
    /// <summary>Set when a corrupt file was set aside at load: where it went.</summary>
    public string? setAsidePath { get; private set; }
    public int saveCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => _texts.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => _ints.ContainsKey(key) || _texts.ContainsKey(key);

    /// <summary>Every stored integer, by key (for reports and tests).</summary>
    public IReadOnlyDictionary<string, int> storedInts => _ints;
    /// <summary>Every stored text, by key (for reports and tests).</summary>
    public IReadOnlyDictionary<string, string> storedTexts => _texts;

    public void SetInt(string key, int value)
    {
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _ints[key] = value;
        MarkDirty();
    }

    public void SetString(string key, string value)
    {
        if (_texts.TryGetValue(key, out var old) && old == value) return;
        _texts[key] = value;
        MarkDirty();
    }

    private void MarkDirty()
    {
        // The first write since the last save is stamped by the next Tick: the last Tick's time may be a
        // frame old, which would let the save come before the delay has passed.
        if (!_dirty) _dirtySince = double.NaN;
        _dirty = true;
    }

    private double _now;

    /// <summary>Called once a frame with real time; saves a write that has waited <see cref="autosaveDelay"/>.</summary>
    public void Tick(double realSeconds)
    {
        _now = realSeconds;
        if (!_dirty) return;
        if (double.IsNaN(_dirtySince)) _dirtySince = realSeconds;
        if (realSeconds - _dirtySince >= autosaveDelay) Save();
    }

    /// <summary>Writes every change to the file now. Failure is logged; the values stay in memory and are retried.</summary>
    public bool Save()
    {
        if (filePath == null) { _dirty = false; return true; }
        var root = new JsonObject();
        var ints = new JsonObject();
        foreach (var kv in _ints.OrderBy(k => k.Key, StringComparer.Ordinal)) ints[kv.Key] = kv.Value;
        var texts = new JsonObject();
        foreach (var kv in _texts.OrderBy(k => k.Key, StringComparer.Ordinal)) texts[kv.Key] = kv.Value;
        root["ints"] = ints;
        root["texts"] = texts;
        try
        {
            AtomicFile.WriteAllText(filePath, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            _dirty = false;
            saveCount++;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"cannot save preferences to {filePath}: {e.Message}");
            _dirtySince = _now;
            return false;
        }
    }

    private void Load()
    {
        if (filePath == null || !File.Exists(filePath)) return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(filePath)) as JsonObject
                       ?? throw new FormatException("the top level is not an object");
            if (node["ints"] is JsonObject ints)
                foreach (var kv in ints) _ints[kv.Key] = kv.Value!.GetValue<int>();
            else if (node["ints"] != null) throw new FormatException("\"ints\" is not an object");
            if (node["texts"] is JsonObject texts)
                foreach (var kv in texts) _texts[kv.Key] = kv.Value!.GetValue<string>();
            else if (node["texts"] != null) throw new FormatException("\"texts\" is not an object");
        }
        // ArgumentException: a key written twice; UnauthorizedAccessException: a file we may not read.
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or NullReferenceException
                                      or IOException or ArgumentException or UnauthorizedAccessException)
        {
            _ints.Clear();
            _texts.Clear();
            var aside = $"{filePath}.corrupt-{DateTime.Now:yyyyMMdd-HHmmss}";
            try
            {
                File.Move(filePath, aside, overwrite: true);
                setAsidePath = aside;
                _log.Error($"preferences file {filePath} could not be read ({e.Message}); moved it to {aside} and using defaults");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                _log.Error($"preferences file {filePath} could not be read ({e.Message}) nor moved aside ({moveError.Message}); using defaults");
            }
        }
    }
}

/// <summary>Writes a file so that a crash leaves either the old or the new content, never half of it.</summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string content)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var tmp = full + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var w = new StreamWriter(fs))
        {
            w.Write(content);
            w.Flush();
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, full, overwrite: true);
    }
}

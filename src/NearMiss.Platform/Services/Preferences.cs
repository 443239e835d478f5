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
    /// <summary>Top-level keys other than "ints" and "texts", in file order: written back as they came.</summary>
    private readonly List<KeyValuePair<string, JsonNode?>> _otherKeys = new();
    private readonly Logger _log;
    private readonly SaveBackoff _backoff = new();
    private bool _dirty;
    private double _dirtySince;

    /// <summary>The largest preferences file read; a larger one is set aside unread.</summary>
    public const long MaxFileBytes = 1024 * 1024;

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
    /// <summary>Why nothing is saved this run (the file could not be read), or null when saving works as usual.</summary>
    public string? readOnlyReason { get; private set; }
    /// <summary>Saves that failed in a row, and when the next attempt may come (for tests and reports).</summary>
    public SaveBackoff saveBackoff => _backoff;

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
        if (!_dirty || readOnlyReason != null) return;
        if (double.IsNaN(_dirtySince)) _dirtySince = realSeconds;
        if (realSeconds - _dirtySince >= autosaveDelay && _backoff.MayTry(realSeconds)) Save();
    }

    /// <summary>
    /// From now on nothing is written to the file (the values still change in memory); the reason is logged once.
    /// </summary>
    public void MakeReadOnly(string reason)
    {
        if (readOnlyReason != null) return;
        readOnlyReason = reason;
        _log.Error($"preferences are not saved this run: {reason}");
    }

    /// <summary>
    /// Writes every change to the file now. Failure is logged (once per kind of error); the values stay in memory
    /// and autosave tries again after a wait that doubles up to a minute.
    /// </summary>
    public bool Save()
    {
        if (filePath == null) { _dirty = false; return true; }
        if (readOnlyReason != null) return false;
        var root = new JsonObject();
        var ints = new JsonObject();
        foreach (var kv in _ints.OrderBy(k => k.Key, StringComparer.Ordinal)) ints[kv.Key] = kv.Value;
        var texts = new JsonObject();
        foreach (var kv in _texts.OrderBy(k => k.Key, StringComparer.Ordinal)) texts[kv.Key] = kv.Value;
        root["ints"] = ints;
        root["texts"] = texts;
        foreach (var kv in _otherKeys) root[kv.Key] = kv.Value?.DeepClone();
        try
        {
            AtomicFile.WriteAllText(filePath, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            _dirty = false;
            saveCount++;
            int failed = _backoff.Succeeded();
            if (failed > 0) _log.Info($"preferences saved to {filePath} again after {failed} failed attempts");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_backoff.Failed(_now, e.Message))
                _log.Error($"cannot save preferences to {filePath}: {e.Message} (trying again, less and less often, up to once a minute)");
            return false;
        }
    }

    private void Load()
    {
        if (filePath == null) return;
        string? text;
        try
        {
            if (Directory.Exists(filePath)) throw new IOException("it is a folder, not a file");
            if (!File.Exists(filePath)) return;
            text = BoundedText.Read(filePath, MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The best score may be in there: never set aside or overwrite what could not even be looked at.
            readOnlyReason = $"{filePath} cannot be read ({e.Message}); it is left as it is";
            _log.Error($"preferences file {filePath} cannot be read ({e.Message}); left as it is, and preferences are not saved this run");
            return;
        }
        if (text == null)
        {
            SetAside($"it is larger than {MaxFileBytes / (1024 * 1024)} MB");
            return;
        }
        try
        {
            var node = JsonNode.Parse(text) as JsonObject
                       ?? throw new FormatException("the top level is not an object");
            if (node["ints"] is JsonObject ints)
                foreach (var kv in ints) _ints[kv.Key] = kv.Value!.GetValue<int>();
            else if (node["ints"] != null) throw new FormatException("\"ints\" is not an object");
            if (node["texts"] is JsonObject texts)
                foreach (var kv in texts) _texts[kv.Key] = kv.Value!.GetValue<string>();
            else if (node["texts"] != null) throw new FormatException("\"texts\" is not an object");
            foreach (var kv in node)
                if (kv.Key is not ("ints" or "texts")) _otherKeys.Add(new(kv.Key, kv.Value?.DeepClone()));
        }
        // ArgumentException: a key written twice.
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or NullReferenceException
                                      or ArgumentException)
        {
            _ints.Clear();
            _texts.Clear();
            _otherKeys.Clear();
            SetAside(e.Message);
        }
    }

    /// <summary>Renames an unusable file aside (it is not read again) and logs it; the defaults are used.</summary>
    private void SetAside(string why)
    {
        var aside = $"{filePath}.corrupt-{DateTime.Now:yyyyMMdd-HHmmss}";
        try
        {
            File.Move(filePath!, aside, overwrite: true);
            setAsidePath = aside;
            _log.Error($"preferences file {filePath} could not be read ({why}); moved it to {aside} and using defaults");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            // Saving would write over the only copy of whatever it held.
            readOnlyReason = $"{filePath} could not be moved aside";
            _log.Error($"preferences file {filePath} could not be read ({why}) nor moved aside ({moveError.Message}); using defaults, and preferences are not saved this run");
        }
    }
}

using System.Buffers;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace NearMiss.Platform;

/// <summary>
/// Integers and texts by key, kept in one JSON file (a <see cref="StoredJsonFile"/>: read up to
/// <see cref="MaxFileBytes"/>, an unusable file renamed aside and the defaults used, one that cannot be read left
/// alone and not written this run). Writes are atomic; the file is saved on <see cref="Save"/>, shortly after any
/// write (<see cref="Tick"/>) and at exit.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    /// <summary>Top-level keys other than "ints" and "texts", in file order: written back as they came.</summary>
    private readonly List<KeyValuePair<string, JsonNode?>> _otherKeys = new();
    private readonly StoredJsonFile _file;
    private bool _dirty;
    private double _dirtySince;
    // A save writes its JSON into the same buffer each time and hands the bytes to the writer thread.
    private readonly BackgroundFileWriter? _writer;
    private readonly ArrayBufferWriter<byte> _json = new(16 * 1024);
    private readonly Utf8JsonWriter _jsonWriter;
    private readonly List<string> _intKeys = new(), _textKeys = new();
    private bool _keysChanged = true;
    private long _writesSeen;

    /// <summary>The largest preferences file read; a larger one is set aside unread.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>Seconds after a write before <see cref="Tick"/> saves it.</summary>
    public double autosaveDelay { get; set; } = 1.0;

    /// <param name="filePath">The file; none keeps everything in memory.</param>
    /// <param name="clock">Stamps the name an unusable file is set aside under (the machine's clock when none is given).</param>
    public Preferences(string? filePath, Logger log, IClock? clock = null)
    {
        this.filePath = filePath;
        this.clock = clock ?? new SystemClock();
        // The file has always been written without a final line break.
        _file = new StoredJsonFile(filePath, "preferences", MaxFileBytes, log, this.clock, finalNewline: false);
        _jsonWriter = new Utf8JsonWriter(_json, new JsonWriterOptions { Indented = true });
        if (filePath != null) _writer = new BackgroundFileWriter(filePath);
        Load();
    }

    public string? filePath { get; }
    /// <summary>The clock this store's file is stamped by; the stores kept beside the preferences share it.</summary>
    public IClock clock { get; }
    public bool hasUnsavedChanges => _dirty;
    /// <summary>Set when a corrupt file was set aside at load: where it went.</summary>
    public string? setAsidePath => _file.setAsidePath;
    public int saveCount { get; private set; }
    /// <summary>Why nothing is saved this run (the file could not be read), or null when saving works as usual.</summary>
    public string? readOnlyReason => _file.readOnlyReason;
    /// <summary>Saves that failed in a row, and when the next attempt may come (for tests and reports).</summary>
    public SaveBackoff saveBackoff => _file.saveBackoff;

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => _texts.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => _ints.ContainsKey(key) || _texts.ContainsKey(key);

    /// <summary>Every stored integer, by key (for reports and tests).</summary>
    public IReadOnlyDictionary<string, int> storedInts => _ints;
    /// <summary>Every stored text, by key (for reports and tests).</summary>
    public IReadOnlyDictionary<string, string> storedTexts => _texts;

    public void SetInt(string key, int value)
    {
        if (_ints.TryGetValue(key, out var old))
        {
            if (old == value) return;
        }
        else _keysChanged = true;
        _ints[key] = value;
        MarkDirty();
    }

    public void SetString(string key, string value)
    {
        if (_texts.TryGetValue(key, out var old))
        {
            if (old == value) return;
        }
        else _keysChanged = true;
        _texts[key] = value;
        MarkDirty();
    }

    /// <summary>In memory, every stored value becomes exactly the ones given (a replay taking up a recorded state).</summary>
    public void ReplaceAll(IEnumerable<KeyValuePair<string, int>> ints, IEnumerable<KeyValuePair<string, string>> texts)
    {
        _ints.Clear();
        _texts.Clear();
        foreach (var kv in ints) _ints[kv.Key] = kv.Value;
        foreach (var kv in texts) _texts[kv.Key] = kv.Value;
        _keysChanged = true;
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
        NoteWrites();
        if (!_dirty || readOnlyReason != null) return;
        if (double.IsNaN(_dirtySince)) _dirtySince = realSeconds;
        if (realSeconds - _dirtySince >= autosaveDelay && saveBackoff.MayTry(realSeconds)) Save();
    }

    /// <summary>
    /// From now on nothing is written to the file (the values still change in memory); the reason is logged once.
    /// </summary>
    public void MakeReadOnly(string reason) => _file.MakeReadOnly(reason);

    /// <summary>
    /// Writes every change to the file now. Failure is logged (once per kind of error); the values stay in memory
    /// and autosave tries again after a wait that doubles up to a minute.
    /// </summary>
    public bool Save()
    {
        if (!SaveSoon()) return false;
        return WaitForWrites();
    }

    /// <summary>
    /// Saves without waiting for the disk: the JSON is written into a reused buffer and the file is replaced on
    /// the writer thread (whole or not at all, synced). A write that fails is logged at the next
    /// <see cref="Tick"/> and the changes are saved again after the back-off. False if nothing could be handed over.
    /// </summary>
    public bool SaveSoon()
    {
        if (filePath == null) { _dirty = false; return true; }
        if (readOnlyReason != null) return false;
        WriteJson();
        _writer!.Write(_json.WrittenSpan);
        _dirty = false;
        saveCount++;
        return true;
    }

    /// <summary>Waits until the last save is on disk; false (logged, the changes kept unsaved) if a write failed.</summary>
    public bool WaitForWrites()
    {
        if (_writer == null) return true;
        var failure = _writer.WaitForWrites();
        if (failure == null)
        {
            NoteWrites();
            return true;
        }
        Failed(failure);
        return false;
    }

    private void NoteWrites()
    {
        if (_writer == null) return;
        if (_writer.TakeFailure() is string failure) Failed(failure);
        long done = _writer.writesDone;
        if (done != _writesSeen)
        {
            _writesSeen = done;
            _file.WriteSucceeded();
        }
    }

    private void Failed(string message)
    {
        _file.WriteFailed(_now, message);
        saveCount--;
        if (!_dirty) _dirtySince = _now;
        _dirty = true;
    }

    /// <summary>The file's JSON (keys in order, indented, no final line break) into <see cref="_json"/>.</summary>
    private void WriteJson()
    {
        if (_keysChanged)
        {
            _keysChanged = false;
            _intKeys.Clear();
            _intKeys.AddRange(_ints.Keys);
            _intKeys.Sort(StringComparer.Ordinal);
            _textKeys.Clear();
            _textKeys.AddRange(_texts.Keys);
            _textKeys.Sort(StringComparer.Ordinal);
        }
        _json.ResetWrittenCount();
        var w = _jsonWriter;
        w.Reset(_json);
        w.WriteStartObject();
        w.WriteStartObject("ints");
        foreach (var key in _intKeys) w.WriteNumber(key, _ints[key]);
        w.WriteEndObject();
        w.WriteStartObject("texts");
        foreach (var key in _textKeys) w.WriteString(key, _texts[key]);
        w.WriteEndObject();
        foreach (var kv in _otherKeys)
        {
            w.WritePropertyName(kv.Key);
            if (kv.Value == null) w.WriteNullValue();
            else kv.Value.WriteTo(w);
        }
        w.WriteEndObject();
        w.Flush();
    }

    private void Load()
    {
        if (!_file.TryLoad(Read, out var stored)) return;
        foreach (var kv in stored.ints) _ints[kv.Key] = kv.Value;
        foreach (var kv in stored.texts) _texts[kv.Key] = kv.Value;
        _otherKeys.AddRange(stored.others);
    }

    /// <summary>The stored values; a section or value of the wrong kind makes the whole file unusable.</summary>
    private static (Dictionary<string, int> ints, Dictionary<string, string> texts, List<KeyValuePair<string, JsonNode?>> others) Read(JsonObject root)
    {
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        var others = new List<KeyValuePair<string, JsonNode?>>();
        if (root["ints"] is JsonObject storedInts)
            foreach (var kv in storedInts) ints[kv.Key] = StoredJsonFile.Value<int>(kv.Value, $"\"{kv.Key}\" in \"ints\"");
        else if (root["ints"] != null) throw new FormatException("\"ints\" is not an object");
        if (root["texts"] is JsonObject storedTexts)
            foreach (var kv in storedTexts) texts[kv.Key] = StoredJsonFile.Value<string>(kv.Value, $"\"{kv.Key}\" in \"texts\"");
        else if (root["texts"] != null) throw new FormatException("\"texts\" is not an object");
        foreach (var kv in root)
            if (kv.Key is not ("ints" or "texts")) others.Add(new(kv.Key, kv.Value?.DeepClone()));
        return (ints, texts, others);
    }
}

using System.Text.Json.Nodes;
using NearMiss.Platform;

namespace NearMiss.Game.Career;

/// <summary>
/// The player's career in its own file beside the preferences (career.json), apart from the documented
/// preferences: each <see cref="ICareerPart"/> keeps one section of it. The file is a <see cref="StoredJsonFile"/>
/// (written atomically; one that cannot be used is set aside with one error line and the career starts afresh;
/// one that cannot be read is left alone and not written over that launch). Sections of parts this build does
/// not know are kept as they are. Without a folder everything stays in memory (tests, replays, the rank service).
/// </summary>
public sealed class CareerStore
{
    public const string FileName = "career.json";
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private readonly StoredJsonFile _file;
    private readonly Logger _log;
    private readonly IClock _clock;
    private string? _sectionSetAside;
    private readonly List<ICareerPart> _parts = new();
    private JsonObject _stored = new();
    private bool _dirty;

    /// <param name="folder">The preferences folder; none keeps the career in memory.</param>
    public CareerStore(string? folder, Logger log, IClock clock)
    {
        path = folder == null ? null : Path.Combine(folder, FileName);
        _log = log;
        _clock = clock;
        _file = new StoredJsonFile(path, "career", MaxFileBytes, log, clock);
        if (_file.TryLoad(root => root, out var root)) _stored = root;
    }

    /// <summary>The store beside a preferences file (in memory when the preferences are), on the preferences' clock.</summary>
    public static CareerStore BesidePreferences(Preferences prefs, Logger log) =>
        new(prefs.filePath == null ? null : Path.GetDirectoryName(Path.GetFullPath(prefs.filePath)), log, prefs.clock);

    public string? path { get; }
    public bool readOnly => _file.readOnly;
    public string? setAsidePath => _file.setAsidePath ?? _sectionSetAside;
    public int saveCount { get; private set; }

    /// <summary>
    /// Adds a part and hands it its stored section. A section the part cannot use sets the file aside as an unusable
    /// file is (one error line): that part starts afresh, the parts and sections read before keep what they hold and
    /// are written again at the next save.
    /// </summary>
    public T Add<T>(T part) where T : ICareerPart
    {
        _parts.Add(part);
        var node = _stored[part.key];
        try
        {
            if (node != null && node is not JsonObject) throw new FormatException($"the section \"{part.key}\" is not an object");
            part.Read(node as JsonObject);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException or System.Text.Json.JsonException)
        {
            SetSectionAside(part.key, e.Message);
            part.Read(null);
            _stored.Remove(part.key);
        }
        return part;
    }

    private void SetSectionAside(string key, string why)
    {
        if (path == null || setAsidePath != null || !File.Exists(path))
        {
            _log.Error($"career: its \"{key}\" section could not be used ({why}); it starts afresh");
            return;
        }
        try
        {
            _sectionSetAside = CorruptFile.MoveAside(path, _clock);
            _log.Error($"career: {path} could not be used (its \"{key}\" section: {why}); moved it to {_sectionSetAside}, and that part starts afresh");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file.MakeReadOnly($"{path} could not be used (section \"{key}\": {why}) nor moved aside ({e.Message})");
        }
    }

    /// <summary>A part changed: the career is written at the end of the run (or at exit).</summary>
    public void Changed() => _dirty = true;

    /// <summary>Writes the career if a part changed since it was last written (each run's end, and at exit).</summary>
    public bool SaveIfChanged(double now = 0) => !_dirty || Save(now);

    /// <summary>Writes every part's section now.</summary>
    public bool Save(double now = 0)
    {
        _dirty = false;
        foreach (var part in _parts) _stored[part.key] = part.Write();
        if (path == null) { saveCount++; return true; }
        if (!_file.Save(_stored.DeepClone(), now)) return false;
        saveCount++;
        return true;
    }
}

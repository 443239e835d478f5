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
    private readonly List<ICareerPart> _parts = new();
    private JsonObject _stored = new();
    private bool _dirty;

    /// <param name="folder">The preferences folder; none keeps the career in memory.</param>
    public CareerStore(string? folder, Logger log, IClock clock)
    {
        path = folder == null ? null : Path.Combine(folder, FileName);
        _file = new StoredJsonFile(path, "career", MaxFileBytes, log, clock);
        if (_file.TryLoad(root => root, out var root)) _stored = root;
    }

    /// <summary>The store beside a preferences file (in memory when the preferences are), on the preferences' clock.</summary>
    public static CareerStore BesidePreferences(Preferences prefs, Logger log) =>
        new(prefs.filePath == null ? null : Path.GetDirectoryName(Path.GetFullPath(prefs.filePath)), log, prefs.clock);

    public string? path { get; }
    public bool readOnly => _file.readOnly;
    public string? setAsidePath => _file.setAsidePath;
    public int saveCount { get; private set; }

    /// <summary>Adds a part and hands it its stored section.</summary>
    public T Add<T>(T part) where T : ICareerPart
    {
        _parts.Add(part);
        try
        {
            part.Read(_stored[part.key] as JsonObject);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException)
        {
            // A section its part cannot use makes the file unusable, as any other: it is set aside (the parts read
            // so far keep what they read, and the next save writes them into a fresh file) and the part starts afresh.
            _file.SetAside($"its \"{part.key}\" section: {e.Message}");
            _stored.Remove(part.key);
            part.Read(null);
        }
        return part;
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

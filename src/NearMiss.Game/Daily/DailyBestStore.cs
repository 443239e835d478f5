using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using NearMiss.Platform;

namespace NearMiss.Game.Daily;

/// <summary>
/// The player's daily bests, in their own file beside the preferences (daily.json: one entry per day, date →
/// score, distance, car), and the best run's ghost track of each day in ghosts/yyyy-MM-dd.ghost beside it. Both
/// are written atomically. A file that cannot be used is renamed aside (….corrupt-…) with one error line and the
/// game goes on without it; a file that cannot even be read is left alone, and nothing is written over it that
/// launch, so no best is ever lost. Without a folder everything stays in memory (tests).
/// </summary>
public sealed class DailyBestStore
{
    public const string FileName = "daily.json";
    public const string GhostFolder = "ghosts";
    public const long MaxFileBytes = 1024 * 1024;
    /// <summary>Ghost tracks of this many most recent days are kept; older ones are removed when a new one is saved.</summary>
    public const int GhostDaysKept = 30;
    private const string DateFormat = "yyyy-MM-dd";

    private readonly Logger _log;
    private readonly SortedDictionary<DateOnly, DailyBest> _days = new();
    private readonly Dictionary<DateOnly, byte[]> _memoryGhosts = new();
    private string? _lastSaveError;

    /// <param name="folder">The preferences folder; none keeps everything in memory.</param>
    public DailyBestStore(string? folder, Logger log)
    {
        _log = log;
        path = folder == null ? null : Path.Combine(folder, FileName);
        ghostsPath = folder == null ? null : Path.Combine(folder, GhostFolder);
        Load();
    }

    /// <summary>The store beside a preferences file (in memory when the preferences are).</summary>
    public static DailyBestStore BesidePreferences(Preferences prefs, Logger log) =>
        new(prefs.filePath == null ? null : Path.GetDirectoryName(Path.GetFullPath(prefs.filePath)), log);

    public string? path { get; }
    public string? ghostsPath { get; }
    /// <summary>daily.json exists but could not be read: it is left as it is and not written this launch.</summary>
    public bool readOnly { get; private set; }
    /// <summary>Where an unusable daily.json was moved, if one was.</summary>
    public string? setAsidePath { get; private set; }
    public int saveCount { get; private set; }
    /// <summary>Counts changes to the bests (a screen showing one redraws when it moves).</summary>
    public int revision { get; private set; }
    public IReadOnlyDictionary<DateOnly, DailyBest> days => _days;

    public DailyBest? Best(DateOnly day) => _days.TryGetValue(day, out var b) ? b : null;

    /// <summary>
    /// A finished daily run: when it beats the day's best (or is the day's first), it becomes the best, is saved
    /// and its track becomes the day's ghost. True when it did.
    /// </summary>
    public bool Offer(DateOnly day, DailyBest run, GhostTrack track)
    {
        if (_days.TryGetValue(day, out var old) && old.score >= run.score) return false;
        _days[day] = run;
        revision++;
        Save();
        SaveGhost(day, track);
        return true;
    }

    // ---------------------------------------------------------------- daily.json

    private void Load()
    {
        if (path == null) return;
        string? text;
        try
        {
            if (Directory.Exists(path)) throw new IOException("it is a folder, not a file");
            if (!File.Exists(path)) return;
            text = BoundedText.Read(path, MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            readOnly = true;
            _log.Error($"daily bests: {path} cannot be read ({e.Message}); left as it is, and daily bests are not saved this run");
            return;
        }
        if (text == null)
        {
            SetAside(path, $"it is larger than {MaxFileBytes / 1024} KB", isGhost: false);
            return;
        }
        try
        {
            var root = JsonNode.Parse(text) as JsonObject ?? throw new FormatException("the top level is not an object");
            if (root["days"] is not JsonObject days) throw new FormatException("\"days\" is missing or not an object");
            foreach (var kv in days)
            {
                if (!DateOnly.TryParseExact(kv.Key, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
                    throw new FormatException($"\"{kv.Key}\" is not a date");
                if (kv.Value is not JsonObject e) throw new FormatException($"the entry of {kv.Key} is not an object");
                int score = e["score"]!.GetValue<int>();
                float distance = e["distance"]!.GetValue<float>();
                int car = e["car"]!.GetValue<int>();
                if (score < 0 || !float.IsFinite(distance) || distance < 0 || car < 0)
                    throw new FormatException($"the entry of {kv.Key} has a value out of range");
                _days[day] = new DailyBest(score, distance, car);
            }
        }
        // ArgumentException: a key written twice; NullReferenceException: a value missing.
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or NullReferenceException
                                      or ArgumentException)
        {
            _days.Clear();
            SetAside(path, e.Message, isGhost: false);
        }
    }

    /// <summary>Renames an unusable file aside (never read again, never written over) with one error line.</summary>
    private void SetAside(string file, string why, bool isGhost)
    {
        var aside = $"{file}.corrupt-{DateTime.Now:yyyyMMdd-HHmmss}";
        try
        {
            File.Move(file, aside, overwrite: true);
            if (!isGhost) setAsidePath = aside;
            _log.Error($"daily bests: {file} could not be used ({why}); moved it to {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!isGhost) readOnly = true;
            _log.Error($"daily bests: {file} could not be used ({why}) nor moved aside ({e.Message}); it is not written this run");
        }
    }

    private void Save()
    {
        if (path == null) { saveCount++; return; }
        if (readOnly) return;
        var days = new JsonObject();
        foreach (var kv in _days)
            days[kv.Key.ToString(DateFormat, CultureInfo.InvariantCulture)] = new JsonObject
            {
                ["score"] = kv.Value.score,
                ["distance"] = MathF.Round(kv.Value.distance, 1),
                ["car"] = kv.Value.car,
            };
        var root = new JsonObject { ["days"] = days };
        try
        {
            AtomicFile.WriteAllText(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
            saveCount++;
            _lastSaveError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_lastSaveError != e.Message) _log.Error($"daily bests: cannot save {path}: {e.Message}");
            _lastSaveError = e.Message;
        }
    }

    // ---------------------------------------------------------------- ghost tracks

    private string GhostFile(DateOnly day) => Path.Combine(ghostsPath!, day.ToString(DateFormat, CultureInfo.InvariantCulture) + ".ghost");

    /// <summary>The day's best run's track, read afresh each time (a track in play is never the one being recorded); none if there is none.</summary>
    public GhostTrack? Ghost(DateOnly day)
    {
        if (ghostsPath == null) return _memoryGhosts.TryGetValue(day, out var kept) ? GhostTrack.FromBytes(kept) : null;
        var file = GhostFile(day);
        try
        {
            if (!File.Exists(file)) return null;
            if (new FileInfo(file).Length > GhostTrack.MaxBytes) throw new InvalidDataException("it is too large for a ghost track");
            GhostTrack track;
            using (var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read)) track = GhostTrack.Read(fs);
            if (track.date != day) throw new InvalidDataException($"it holds the run of {track.date:yyyy-MM-dd}");
            return track;
        }
        catch (InvalidDataException e)
        {
            SetAside(file, e.Message, isGhost: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"daily bests: cannot read the ghost {file}: {e.Message}");
            return null;
        }
    }

    private void SaveGhost(DateOnly day, GhostTrack track)
    {
        var bytes = track.ToBytes();
        if (ghostsPath == null)
        {
            _memoryGhosts[day] = bytes;
            return;
        }
        try
        {
            AtomicFile.WriteAllBytes(GhostFile(day), bytes);
            DropOldGhosts();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"daily bests: cannot save the ghost of {day:yyyy-MM-dd}: {e.Message}");
        }
    }

    /// <summary>Keeps the ghost tracks of the most recent <see cref="GhostDaysKept"/> days.</summary>
    private void DropOldGhosts()
    {
        var files = Directory.GetFiles(ghostsPath!, "*.ghost");
        if (files.Length <= GhostDaysKept) return;
        Array.Sort(files, StringComparer.Ordinal);
        for (int i = 0; i < files.Length - GhostDaysKept; i++)
        {
            try { File.Delete(files[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}

using System.Globalization;
using System.Text.Json.Nodes;
using NearMiss.Platform;

namespace NearMiss.Game.Daily;

/// <summary>
/// The player's daily bests, in their own file beside the preferences (daily.json: one entry per day, date →
/// score, distance, car), and the best run's ghost track of each day in ghosts/yyyy-MM-dd.ghost beside it. Both
/// are written atomically. daily.json is a <see cref="StoredJsonFile"/>: one that cannot be used is renamed aside
/// (….corrupt-…) with one error line and the bests start afresh; one that cannot even be read is left alone, and
/// nothing is written over it that launch, so no best is ever lost. A damaged ghost track is set aside the same
/// way (<see cref="CorruptFile"/>). Without a folder everything stays in memory (tests).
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
    private readonly IClock _clock;
    private readonly StoredJsonFile _file;
    private readonly SortedDictionary<DateOnly, DailyBest> _days = new();
    private readonly Dictionary<DateOnly, byte[]> _memoryGhosts = new();

    /// <param name="folder">The preferences folder; none keeps everything in memory.</param>
    /// <param name="clock">Stamps the name a damaged file is set aside under (the machine's clock when none is given).</param>
    public DailyBestStore(string? folder, Logger log, IClock? clock = null)
    {
        _log = log;
        _clock = clock ?? new SystemClock();
        path = folder == null ? null : Path.Combine(folder, FileName);
        ghostsPath = folder == null ? null : Path.Combine(folder, GhostFolder);
        _file = new StoredJsonFile(path, "daily bests", MaxFileBytes, log, _clock);
        if (_file.TryLoad(Read, out var stored)) _days = stored;
    }

    /// <summary>The store beside a preferences file (in memory when the preferences are), on the preferences' clock.</summary>
    public static DailyBestStore BesidePreferences(Preferences prefs, Logger log) =>
        new(prefs.filePath == null ? null : Path.GetDirectoryName(Path.GetFullPath(prefs.filePath)), log, prefs.clock);

    public string? path { get; }
    public string? ghostsPath { get; }
    /// <summary>daily.json exists but could not be read (or, unusable, not moved aside): it is left as it is and not written this launch.</summary>
    public bool readOnly => _file.readOnly;
    /// <summary>Where an unusable daily.json was moved, if one was.</summary>
    public string? setAsidePath => _file.setAsidePath;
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

    /// <summary>The bests in the file; a date, entry or value that is not one makes the whole file unusable.</summary>
    private static SortedDictionary<DateOnly, DailyBest> Read(JsonObject root)
    {
        if (root["days"] is not JsonObject days) throw new FormatException("\"days\" is missing or not an object");
        var read = new SortedDictionary<DateOnly, DailyBest>();
        foreach (var kv in days)
        {
            if (!DateOnly.TryParseExact(kv.Key, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
                throw new FormatException($"\"{kv.Key}\" is not a date");
            if (kv.Value is not JsonObject e) throw new FormatException($"the entry of {kv.Key} is not an object");
            int score = StoredJsonFile.Value<int>(e["score"], $"the score of {kv.Key}");
            float distance = StoredJsonFile.Value<float>(e["distance"], $"the distance of {kv.Key}");
            int car = StoredJsonFile.Value<int>(e["car"], $"the car of {kv.Key}");
            if (score < 0 || !float.IsFinite(distance) || distance < 0 || car < 0)
                throw new FormatException($"the entry of {kv.Key} has a value out of range");
            read[day] = new DailyBest(score, distance, car);
        }
        return read;
    }

    private void Save()
    {
        if (path == null) { saveCount++; return; }
        var days = new JsonObject();
        foreach (var kv in _days)
            days[kv.Key.ToString(DateFormat, CultureInfo.InvariantCulture)] = new JsonObject
            {
                ["score"] = kv.Value.score,
                ["distance"] = MathF.Round(kv.Value.distance, 1),
                ["car"] = kv.Value.car,
            };
        if (_file.Save(new JsonObject { ["days"] = days })) saveCount++;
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
            SetGhostAside(file, e.Message);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"daily bests: cannot read the ghost {file}: {e.Message}");
            return null;
        }
    }

    /// <summary>A damaged track is moved out of the way (never read again, never written over); its day's best stays.</summary>
    private void SetGhostAside(string file, string why)
    {
        try
        {
            var aside = CorruptFile.MoveAside(file, _clock);
            _log.Error($"daily bests: the ghost {file} could not be used ({why}); moved it to {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"daily bests: the ghost {file} could not be used ({why}) nor moved aside ({e.Message})");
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

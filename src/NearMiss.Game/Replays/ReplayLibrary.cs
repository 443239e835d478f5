using System.Globalization;
using NearMiss.Platform;

namespace NearMiss.Game.Replays;

/// <summary>
/// The replays folder beside the preferences ("replays"): each finished run's replay is written there as
/// yyyyMMdd-HHmmss-fFRAME-sSCORE.nmreplay (local time of the run's end), atomically; then only the newest
/// <see cref="KeepLatest"/> are kept, plus the best score of each day and any replay the career keeps (the
/// longest run's).
/// </summary>
public sealed class ReplayLibrary
{
    public const string FolderName = "replays";
    public const int KeepLatest = 50;
    private readonly Logger _log;

    public ReplayLibrary(string folder, Logger log)
    {
        this.folder = folder;
        _log = log;
    }

    public static ReplayLibrary BesidePreferences(string prefsDir, Logger log) => new(Path.Combine(prefsDir, FolderName), log);

    public string folder { get; }
    /// <summary>Names of replays that are never pruned (the career's longest run); none: only the newest and each day's best are kept.</summary>
    public Func<string, bool>? kept { get; set; }

    public static string FileNameFor(DateTime localEnd, Replay replay) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{localEnd:yyyyMMdd-HHmmss}-f{replay.frames:D7}-s{Math.Max(0, replay.outcome.score):D7}{Replay.FileExtension}");

    /// <summary>Writes the replay and prunes the folder; a failure is one error line, never a stop.</summary>
    public string? Save(Replay replay, DateTime localEnd)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, FileNameFor(localEnd, replay));
            AtomicFile.WriteAllBytes(path, replay.ToBytes());
            Prune();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"replay: cannot save into {folder}: {e.Message}");
            return null;
        }
    }

    /// <summary>Deletes all but the newest <see cref="KeepLatest"/> and each day's best.</summary>
    public void Prune()
    {
        var names = new List<string>();
        foreach (var f in Directory.EnumerateFiles(folder, "*" + Replay.FileExtension))
        {
            var n = Path.GetFileName(f);
            if (Parse(n, out _, out _)) names.Add(n);
        }
        names.Sort(StringComparer.Ordinal);
        var keep = new HashSet<string>(StringComparer.Ordinal);
        for (int i = Math.Max(0, names.Count - KeepLatest); i < names.Count; i++) keep.Add(names[i]);
        var bestOfDay = new Dictionary<string, (string name, int score)>(StringComparer.Ordinal);
        foreach (var n in names)
        {
            Parse(n, out var day, out int score);
            if (!bestOfDay.TryGetValue(day, out var best) || score > best.score) bestOfDay[day] = (n, score);
        }
        foreach (var b in bestOfDay.Values) keep.Add(b.name);
        if (kept != null) foreach (var n in names) if (kept(n)) keep.Add(n);
        foreach (var n in names)
        {
            if (keep.Contains(n)) continue;
            try { File.Delete(Path.Combine(folder, n)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _log.Error($"replay: cannot delete {n}: {e.Message}"); }
        }
    }

    private static bool Parse(string name, out string day, out int score)
    {
        day = "";
        score = 0;
        // yyyyMMdd-HHmmss-fNNNNNNN-sNNNNNNN.nmreplay
        int s = name.LastIndexOf("-s", StringComparison.Ordinal);
        if (name.Length < 16 || s < 0 || !name.EndsWith(Replay.FileExtension, StringComparison.Ordinal)) return false;
        var digits = name.AsSpan(s + 2, name.Length - s - 2 - Replay.FileExtension.Length);
        if (!int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out score)) return false;
        day = name[..8];
        return day.All(char.IsAsciiDigit);
    }
}

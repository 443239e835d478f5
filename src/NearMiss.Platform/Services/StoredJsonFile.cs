using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace NearMiss.Platform;

/// <summary>
/// One JSON file a store keeps beside the preferences (prefs.json, settings.json, daily.json), read and written by
/// the same rules whichever store owns it, so that no file a player has is ever lost:
/// <list type="bullet">
/// <item>it is read only up to <see cref="maxBytes"/>; nothing larger is ever held in memory;</item>
/// <item>a file that is there but cannot be read (no permission, a folder or a pipe by that name, a loop of links)
/// is left exactly as it is, with one error line, and is not written this launch: what it holds is unknown;</item>
/// <item>a file that can be read but not used (too large, not JSON, not the shape its store reads) is renamed aside
/// unread (<see cref="CorruptFile"/>) with one error line, and the store starts from its defaults; if it cannot be
/// moved, it is left alone and not written, as an unreadable one;</item>
/// <item>saves are atomic (<see cref="AtomicFile"/>: a temporary file beside it, then a rename); a failing save is
/// logged once for each kind of error until one works again.</item>
/// </list>
/// A symbolic link is read and written through; setting aside moves the link itself, never what it points at.
/// </summary>
public sealed class StoredJsonFile
{
    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };
    private static readonly JsonDocumentOptions StrictRead = new();
    private static readonly JsonDocumentOptions ForgivingRead = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private readonly Logger _log;
    private readonly IClock _clock;
    private readonly JsonDocumentOptions _readOptions;
    private readonly bool _finalNewline;

    /// <param name="path">The file; none keeps the store in memory (nothing is read or written).</param>
    /// <param name="label">What the file holds, as the log names it ("preferences", "settings", "daily bests").</param>
    /// <param name="maxBytes">The largest file read; a larger one is set aside unread.</param>
    /// <param name="clock">Stamps the name a file is set aside under.</param>
    /// <param name="forgiving">Comments and trailing commas are allowed (a file players edit by hand).</param>
    /// <param name="finalNewline">Whether a saved file ends with a line break (each file keeps the form it always had).</param>
    public StoredJsonFile(string? path, string label, long maxBytes, Logger log, IClock clock,
                          bool forgiving = false, bool finalNewline = true)
    {
        this.path = path;
        this.label = label;
        this.maxBytes = maxBytes;
        _log = log;
        _clock = clock;
        _readOptions = forgiving ? ForgivingRead : StrictRead;
        _finalNewline = finalNewline;
    }

    public string? path { get; }
    public string label { get; }
    public long maxBytes { get; }
    /// <summary>Where an unusable file was moved at load, if one was.</summary>
    public string? setAsidePath { get; private set; }
    /// <summary>What was wrong with the file at load (it was set aside or left alone); null when it was fine or absent.</summary>
    public string? problem { get; private set; }
    /// <summary>Why nothing is written this launch, or null when saving works as usual.</summary>
    public string? readOnlyReason { get; private set; }
    public bool readOnly => readOnlyReason != null;
    /// <summary>Saves that failed in a row, when the next may come, and which kinds of error were logged.</summary>
    public SaveBackoff saveBackoff { get; } = new();

    /// <summary>
    /// Reads the file and hands its top-level object to <paramref name="parse"/>, which builds the store's values
    /// from it and throws <see cref="FormatException"/> (or lets a <see cref="JsonException"/>,
    /// <see cref="InvalidOperationException"/> or <see cref="ArgumentException"/> through) when the content is not
    /// what it reads; then the file is set aside. False when there is no file, or it was set aside or left alone:
    /// the store uses its defaults.
    /// </summary>
    public bool TryLoad<T>(Func<JsonObject, T> parse, [MaybeNullWhen(false)] out T value)
    {
        value = default;
        var text = ReadText();
        if (text == null) return false;
        try
        {
            var root = JsonNode.Parse(text, documentOptions: _readOptions) as JsonObject
                       ?? throw new FormatException("the top level is not an object");
            // A key written twice shows only when the object is first walked.
            foreach (var _ in root) { }
            RefuseHalfCharacters(root);
            value = parse(root);
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            value = default;
            MoveAside(e.Message);
            return false;
        }
    }

    /// <summary>
    /// A \u escape of half a character (a surrogate without its pair, "\ud800") parses, but every later read or write
    /// of that text throws: quoting the value in a log line, the store's own read, the next save. Writing the whole
    /// tree once unescapes every name and text in it, so such a file is refused here, as any other unusable one.
    /// </summary>
    private static void RefuseHalfCharacters(JsonNode root)
    {
        try { _ = root.ToJsonString(); }
        catch (InvalidOperationException e) { throw new FormatException("a text in it is not whole characters: " + e.Message, e); }
    }

    /// <summary>The text of the file; null when there is none or it was set aside or left alone (and logged).</summary>
    private string? ReadText()
    {
        if (path == null) return null;
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Missing) return null;
        // A pipe would hold the launch until something writes to it; a folder or socket cannot be read at all.
        if (kind is FileKind.Directory or FileKind.Pipe or FileKind.Socket)
        {
            LeaveAlone($"it is {FileKinds.Describe(kind)}, not a file");
            return null;
        }
        string? text;
        try
        {
            text = BoundedText.Read(path, maxBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LeaveAlone(e.Message);
            return null;
        }
        if (text == null) MoveAside($"it is larger than {Size(maxBytes)}");
        return text;
    }

    /// <summary>The store's best score may be in there: never set aside or write over what could not be looked at.</summary>
    private void LeaveAlone(string why)
    {
        problem = why;
        readOnlyReason = $"{path} cannot be read ({why}); it is left as it is";
        _log.Error($"{label}: {path} cannot be read ({why}); left as it is, and {label} are not saved this run");
    }

    private void MoveAside(string why)
    {
        problem = why;
        try
        {
            setAsidePath = CorruptFile.MoveAside(path!, _clock);
            _log.Error($"{label}: {path} could not be used ({why}); moved it to {setAsidePath} and using the defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Saving now would write over the only copy of whatever it held.
            readOnlyReason = $"{path} could not be moved aside";
            _log.Error($"{label}: {path} could not be used ({why}) nor moved aside ({e.Message}); using the defaults, and {label} are not saved this run");
        }
    }

    /// <summary>From now on nothing is written (the store's values still change in memory); the reason is logged once.</summary>
    public void MakeReadOnly(string reason)
    {
        if (readOnly) return;
        readOnlyReason = reason;
        _log.Error($"{label} are not saved this run: {reason}");
    }

    /// <summary>
    /// Writes <paramref name="root"/> atomically. False when the file is read-only this launch or the write failed;
    /// a failure is logged once for each kind of error, and the first save that works after failures says so.
    /// </summary>
    /// <param name="now">Real seconds, for the wait before the next attempt (a store that retries on a timer reads it from <see cref="saveBackoff"/>).</param>
    public bool Save(JsonNode root, double now = 0)
    {
        if (path == null) return true;
        if (readOnly) return false;
        try
        {
            AtomicFile.WriteAllText(path, root.ToJsonString(WriteOptions) + (_finalNewline ? "\n" : ""));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (saveBackoff.Failed(now, e.Message)) _log.Error($"cannot save {label} to {path}: {e.Message}");
            return false;
        }
        int failed = saveBackoff.Succeeded();
        if (failed > 0) _log.Info($"{label} saved to {path} again after {failed} failed attempts");
        return true;
    }

    /// <summary>Takes note of a write made elsewhere (a background writer) that failed: logged as a failed save is.</summary>
    public void WriteFailed(double now, string message)
    {
        if (saveBackoff.Failed(now, message)) _log.Error($"cannot save {label} to {path}: {message}");
    }

    /// <summary>Takes note of a write made elsewhere that reached the disk.</summary>
    public void WriteSucceeded()
    {
        int failed = saveBackoff.Succeeded();
        if (failed > 0) _log.Info($"{label} saved to {path} again after {failed} failed attempts");
    }

    /// <summary>
    /// The value of <paramref name="node"/> as a <typeparamref name="T"/> (a whole number, a number, a text, true or
    /// false); a <see cref="FormatException"/> naming <paramref name="what"/> when it is missing or of another kind.
    /// </summary>
    public static T Value<T>(JsonNode? node, string what) where T : notnull
    {
        if (node is JsonValue v && v.TryGetValue(out T? value)) return value;
        string expected = typeof(T) == typeof(int) || typeof(T) == typeof(long) ? "a whole number"
            : typeof(T) == typeof(string) ? "a text"
            : typeof(T) == typeof(bool) ? "true or false"
            : "a number";
        string found = node == null ? "missing" : Shorten(node.ToJsonString());
        throw new FormatException($"{what} is {found}, not {expected}");
    }

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..37] + "...";

    /// <summary>"1 MB", "64 KB", "100 bytes": a limit as the log shows it.</summary>
    public static string Size(long bytes) =>
        bytes >= 1024 * 1024 && bytes % (1024 * 1024) == 0 ? $"{bytes / (1024 * 1024)} MB"
        : bytes >= 1024 && bytes % 1024 == 0 ? $"{bytes / 1024} KB"
        : string.Create(CultureInfo.InvariantCulture, $"{bytes} bytes");
}

/// <summary>
/// Renames a file that cannot be used out of the way, so it is never read again nor written over: to
/// NAME.corrupt-yyyyMMdd-HHmmss beside it, the time from the given clock; when that name is taken (two in one
/// second), NAME.corrupt-yyyyMMdd-HHmmss-2, -3 …, so no file set aside earlier is ever replaced.
/// </summary>
public static class CorruptFile
{
    /// <summary>Set-aside names tried before giving up (one second's worth of broken files is far fewer).</summary>
    private const int MaxTries = 100;

    /// <summary>Where the file went. A link is moved as a link. An <see cref="IOException"/> when it cannot be moved.</summary>
    public static string MoveAside(string path, IClock clock)
    {
        var stem = path + ".corrupt-" + clock.localNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; n <= MaxTries; n++)
        {
            var aside = n == 1 ? stem : string.Create(CultureInfo.InvariantCulture, $"{stem}-{n}");
            if (Taken(aside)) continue;
            File.Move(path, aside, overwrite: false);
            return aside;
        }
        throw new IOException($"{stem} and {MaxTries - 1} names after it are all taken");
    }

    /// <summary>Anything by that name, a link to nothing included.</summary>
    private static bool Taken(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;
}

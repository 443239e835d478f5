using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using NearMiss.Platform;

namespace NearMiss.Game.Settings;

/// <summary>
/// Keeps <see cref="GameSettings"/> in settings.json beside the preferences: one JSON object with a key per setting
/// (see <see cref="Keys"/>). Keys it does not own (such as "rankUrl") are kept as they were and written back.
/// Reading never fails: a value that is missing takes its default; one of the wrong kind or out of range takes its
/// default with one error line. The file is a <see cref="StoredJsonFile"/> (comments and trailing commas forgiven,
/// as players edit it by hand): one that is not a JSON object (or is over <see cref="MaxFileBytes"/>) gives all
/// defaults with one error line and is renamed aside (settings.json.corrupt-…); one that exists but cannot be read
/// is never written over (changes then last for this run only). Writes are atomic.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>The keys of the file, one per setting.</summary>
    public static class Keys
    {
        public const string masterVolume = "masterVolume";
        public const string musicVolume = "musicVolume";
        public const string effectsVolume = "effectsVolume";
        public const string fullscreen = "fullscreen";
        public const string windowWidth = "windowWidth";
        public const string windowHeight = "windowHeight";
        public const string frameCap = "frameCap";
        public const string vsync = "vsync";
        public const string reducedMotion = "reducedMotion";
        public const string showFps = "showFps";
        public const string steeringSensitivity = "steeringSensitivity";
        public const string fairTraffic = "fairTraffic";
        public const string ghosts = "ghosts";
        public const string monoAudio = "monoAudio";
        public const string renderScale = "renderScale";
        public const string drawDistance = "drawDistance";
    }

    private readonly Logger _log;
    private readonly StoredJsonFile _file;
    private JsonObject _root = new();

    /// <param name="path">The file; none keeps the settings in memory.</param>
    /// <param name="clock">Stamps the name an unusable file is set aside under (the machine's clock when none is given).</param>
    public SettingsStore(string? path, Logger log, IClock? clock = null)
    {
        this.path = path;
        _log = log;
        _file = new StoredJsonFile(path, "settings", MaxFileBytes, log, clock ?? new SystemClock(), forgiving: true);
        Load();
    }

    /// <summary>The store beside a preferences file (in memory when the preferences are), on the preferences' clock.</summary>
    public static SettingsStore BesidePreferences(Preferences prefs, Logger log)
    {
        var dir = prefs.filePath == null ? null : Path.GetDirectoryName(Path.GetFullPath(prefs.filePath));
        return new SettingsStore(dir == null ? null : Path.Combine(dir, FileName), log, prefs.clock);
    }

    public string? path { get; }
    public GameSettings settings { get; } = new();
    /// <summary>The file exists but could not be read (or, unusable, not moved aside): it is left alone and nothing is saved.</summary>
    public bool readOnly => _file.readOnly;
    /// <summary>Where an unusable settings file was moved at start-up, if one was.</summary>
    public string? setAsidePath => _file.setAsidePath;
    /// <summary>Values (or the whole file) that could not be used at start-up and took their defaults.</summary>
    public int problems { get; private set; }
    public int saveCount { get; private set; }
    /// <summary>Keys of the file this store does not own, kept as they were (for tests and reports).</summary>
    public IEnumerable<string> otherKeys
    {
        get
        {
            foreach (var kv in _root)
                if (!IsOwnKey(kv.Key)) yield return kv.Key;
        }
    }

    private static bool IsOwnKey(string key) => key is Keys.masterVolume or Keys.musicVolume or Keys.effectsVolume
        or Keys.fullscreen or Keys.windowWidth or Keys.windowHeight or Keys.frameCap or Keys.vsync
        or Keys.reducedMotion or Keys.showFps or Keys.steeringSensitivity or Keys.ghosts or Keys.monoAudio
        or Keys.renderScale or Keys.drawDistance
        or Keys.fairTraffic;

    // ---------------------------------------------------------------- reading

    private void Load()
    {
        if (_file.TryLoad(static root => root, out var root))
        {
            _root = root;
            ReadValues();
        }
        else if (_file.problem != null) problems++;
    }

    private void ReadValues()
    {
        var s = settings;
        s.masterVolume = Volume(Keys.masterVolume);
        s.musicVolume = Volume(Keys.musicVolume);
        s.effectsVolume = Volume(Keys.effectsVolume);
        s.fullscreen = Flag(Keys.fullscreen, false);
        s.vsync = Flag(Keys.vsync, false);
        s.reducedMotion = Flag(Keys.reducedMotion, false);
        s.showFps = Flag(Keys.showFps, true);
        s.fairTraffic = Flag(Keys.fairTraffic, false);
        s.ghosts = Flag(Keys.ghosts, true);
        s.monoAudio = Flag(Keys.monoAudio, false);
        s.renderScale = Percent(Keys.renderScale, GameSettings.ValidRenderScale, "a whole percent from 50 to 100", GameSettings.DefaultRenderScale);
        s.drawDistance = Percent(Keys.drawDistance, GameSettings.ValidDrawDistance, "a whole percent from 25 to 100", GameSettings.DefaultDrawDistance);

        var cap = Number(Keys.frameCap, out bool capBad);
        if (cap is double c && c == Math.Floor(c) && GameSettings.ValidFrameCap((int)Math.Clamp(c, -1, int.MaxValue))) s.frameCap = (int)c;
        else if (cap != null || capBad)
            Bad(Keys.frameCap, $"0 (no cap) or a whole number of frames per second from {GameSettings.MinFrameCap} to {GameSettings.MaxFrameCap}",
                GameSettings.DefaultFrameCap.ToString(CultureInfo.InvariantCulture));

        var sens = Number(Keys.steeringSensitivity, out bool sensBad);
        if (sens is double v && GameSettings.ValidSensitivity((float)v)) s.steeringSensitivity = GameSettings.RoundSensitivity((float)v);
        else if (sens != null || sensBad)
            Bad(Keys.steeringSensitivity, $"a number from {GameSettings.MinSensitivity:0.0} to {GameSettings.MaxSensitivity:0.0}", "1.0");

        var w = Number(Keys.windowWidth, out bool wBad);
        var h = Number(Keys.windowHeight, out bool hBad);
        if (w is double ww && h is double hh && ww == Math.Floor(ww) && hh == Math.Floor(hh)
            && GameSettings.ValidWindow(new PixelSize((int)Math.Clamp(ww, 0, int.MaxValue), (int)Math.Clamp(hh, 0, int.MaxValue))))
            s.windowSize = new PixelSize((int)ww, (int)hh);
        else if (w != null || h != null || wBad || hBad)
            Bad(w == null && !wBad ? Keys.windowHeight : Keys.windowWidth,
                $"\"{Keys.windowWidth}\" and \"{Keys.windowHeight}\" together, whole pixels from {GameSettings.MinWindow} to {GameSettings.MaxWindow}",
                GameSettings.DefaultWindow.ToString());
    }

    /// <summary>The number under a key; null if the key is absent (then <paramref name="bad"/> is false) or not a number.</summary>
    private double? Number(string key, out bool bad)
    {
        bad = false;
        if (!_root.TryGetPropertyValue(key, out var node)) return null;
        if (node is JsonValue value && value.GetValueKind() == JsonValueKind.Number && value.TryGetValue(out double d)
            && double.IsFinite(d))
            return d;
        bad = true;
        return null;
    }

    private int Volume(string key)
    {
        var v = Number(key, out bool bad);
        if (v is double d && d >= 0 && d <= 100) return (int)Math.Round(d);
        if (v != null || bad) Bad(key, "a volume in percent from 0 to 100", GameSettings.DefaultVolume.ToString(CultureInfo.InvariantCulture));
        return GameSettings.DefaultVolume;
    }

    private int Percent(string key, Func<int, bool> valid, string expected, int fallback)
    {
        var v = Number(key, out bool bad);
        if (v is double d && d == Math.Floor(d) && valid((int)Math.Clamp(d, int.MinValue, int.MaxValue))) return (int)d;
        if (v != null || bad) Bad(key, expected, fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    private bool Flag(string key, bool fallback)
    {
        if (!_root.TryGetPropertyValue(key, out var node)) return fallback;
        if (node is JsonValue value)
        {
            var kind = value.GetValueKind();
            if (kind == JsonValueKind.True) return true;
            if (kind == JsonValueKind.False) return false;
        }
        Bad(key, "true or false", fallback ? "true" : "false");
        return fallback;
    }

    private void Bad(string key, string expected, string fallback)
    {
        problems++;
        string found = _root.TryGetPropertyValue(key, out var node) ? Shorten(node?.ToJsonString() ?? "null") : "missing";
        _log.Error($"settings: \"{key}\" in {path} is {found}, not {expected}; using {fallback}");
    }

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..37] + "...";

    // ---------------------------------------------------------------- writing

    /// <summary>
    /// Writes every setting, with the keys of others as they were, atomically. False (and one error line per kind of
    /// failure) when it cannot; the settings stay in force for this run.
    /// </summary>
    public bool Save()
    {
        if (readOnly) return false;
        var s = settings;
        _root[Keys.masterVolume] = s.masterVolume;
        _root[Keys.musicVolume] = s.musicVolume;
        _root[Keys.effectsVolume] = s.effectsVolume;
        _root[Keys.fullscreen] = s.fullscreen;
        _root[Keys.windowWidth] = s.windowSize.width;
        _root[Keys.windowHeight] = s.windowSize.height;
        _root[Keys.frameCap] = s.frameCap;
        _root[Keys.vsync] = s.vsync;
        _root[Keys.reducedMotion] = s.reducedMotion;
        _root[Keys.showFps] = s.showFps;
        _root[Keys.steeringSensitivity] = Math.Round(s.steeringSensitivity, 2);
        _root[Keys.fairTraffic] = s.fairTraffic;
        _root[Keys.ghosts] = s.ghosts;
        _root[Keys.monoAudio] = s.monoAudio;
        _root[Keys.renderScale] = s.renderScale;
        _root[Keys.drawDistance] = s.drawDistance;
        if (path == null) { saveCount++; return true; }
        if (!_file.Save(_root)) return false;
        saveCount++;
        return true;
    }
}

using System.Text.Json;

namespace NearMiss;

/// <summary>
/// Where the online rank service's base address comes from, first found wins: the command line's
/// --rank-url, the environment's NEARMISS_RANK_URL, then "rankUrl" in the game's settings file
/// (settings.json beside the preferences). None of them: no address, and the result screen asks for no rank.
/// </summary>
public static class RankUrlSetting
{
    public const string Variable = "NEARMISS_RANK_URL";
    public const string SettingsFile = "settings.json";
    public const string Key = "rankUrl";

    /// <summary>The address to use (or null) and a line saying where it came from or why the file was not usable.</summary>
    public static (string? url, string note) Resolve(string? commandLine, string? environment, string prefsDir)
    {
        if (!string.IsNullOrWhiteSpace(commandLine)) return (commandLine.Trim(), "rank service from --rank-url");
        if (!string.IsNullOrWhiteSpace(environment)) return (environment.Trim(), $"rank service from {Variable}");
        var path = Path.Combine(prefsDir, SettingsFile);
        var (url, problem) = ReadFile(path);
        if (url != null) return (url, $"rank service from {path}");
        return (null, problem ?? "no rank service set (--rank-url, " + Variable + " or \"" + Key + "\" in " + path + ")");
    }

    /// <summary>Reads just the rank key of the settings file; every other key is left for whoever owns it.</summary>
    public static (string? url, string? problem) ReadFile(string path)
    {
        if (!File.Exists(path)) return (null, null);
        try
        {
            // Read no further than the settings store would (a link to a device never ends).
            var text = NearMiss.Platform.BoundedText.Read(path, NearMiss.Game.Settings.SettingsStore.MaxFileBytes);
            if (text == null) return (null, $"{path} is larger than {NearMiss.Game.Settings.SettingsStore.MaxFileBytes / 1024} KB; no rank service set");
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return (null, $"{path} is not a JSON object; no rank service set");
            if (!doc.RootElement.TryGetProperty(Key, out var v)) return (null, null);
            if (v.ValueKind != JsonValueKind.String) return (null, $"\"{Key}\" in {path} is not a text; no rank service set");
            var s = v.GetString();
            return string.IsNullOrWhiteSpace(s) ? (null, null) : (s.Trim(), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return (null, $"cannot read {path}: {e.Message}; no rank service set");
        }
    }
}

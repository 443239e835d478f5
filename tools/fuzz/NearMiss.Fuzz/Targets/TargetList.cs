namespace NearMiss.Fuzz.Targets;

/// <summary>
/// A harness: <see cref="Prepare"/> does the per-process set-up (templates, a scratch folder) and answers the action
/// that reads one input. The action returns normally for input taken or cleanly refused and throws for a crash.
/// </summary>
public sealed record Target(string name, string about, Func<Action<byte[]>> Prepare);

public static class TargetList
{
    public static readonly IReadOnlyList<Target> all = new Target[]
    {
        new("replay", "a replay file: Replay.FromBytes, then its input track decoded frame by frame", () => ReplayTarget.Run),
        new("replay-body", "a replay's unpacked body, packed and read as the replay target does", () => ReplayTarget.RunBody),
        new("config", "the game configuration: ConfigLoader.Parse with the shipped templates (reads and validates)", ConfigTarget.Prepare),
        new("script", "an input script: InputScript.Parse", () => ScriptTarget.Run),
        new("prefs", "a preferences file, loaded by Preferences", () => StoredFileTarget.Prepare("prefs.json", StoredFileTarget.LoadPreferences)),
        new("settings", "a settings file, loaded by SettingsStore", () => StoredFileTarget.Prepare("settings.json", StoredFileTarget.LoadSettings)),
        new("rank-fields", "the rank service's request fields: a query string, then a request body", () => RankFieldsTarget.Run),
    };

    public static IEnumerable<string> names => all.Select(t => t.name);

    public static Target? Find(string name) => all.FirstOrDefault(t => t.name == name);
}

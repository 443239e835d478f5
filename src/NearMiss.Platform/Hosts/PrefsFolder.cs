namespace NearMiss.Platform;

/// <summary>
/// Finds and makes the default preferences folder, first usable wins: $XDG_CONFIG_HOME/NearMiss (when it is
/// an absolute path; the folder is made if missing), then $HOME/.config/NearMiss (when HOME is an absolute path
/// to a folder that exists; .config and NearMiss are made under it), then the same under the home folder of
/// the user's account. A HOME that does not exist is not made: it is passed over. Never the current folder.
/// </summary>
public static class PrefsFolder
{
    public const string AppFolder = "NearMiss";

    /// <summary>The folder (made), or null and why none could be; the notes say which places were passed over and why.</summary>
    public sealed record Choice(string? path, IReadOnlyList<string> notes, string? error);

    /// <summary>The choice for this process's environment and account.</summary>
    public static Choice FindDefault() =>
        Find(Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"), Environment.GetEnvironmentVariable("HOME"), UserAccount.HomeFolder);

    public static Choice Find(string? xdgConfigHome, string? home, Func<string?> accountHome)
    {
        var notes = new List<string>();
        if (!string.IsNullOrEmpty(xdgConfigHome))
        {
            if (!Path.IsPathFullyQualified(xdgConfigHome))
                notes.Add($"XDG_CONFIG_HOME (\"{xdgConfigHome}\") is not an absolute path; passed over");
            else if (TryMake(Path.Combine(xdgConfigHome, AppFolder), "XDG_CONFIG_HOME", notes) is string found)
                return new Choice(found, notes, null);
        }
        if (UnderHome(home, "HOME", notes) is string fromHome) return new Choice(fromHome, notes, null);
        string? account = accountHome();
        if (account != home && UnderHome(account, "the account's home folder", notes) is string fromAccount)
            return new Choice(fromAccount, notes, null);
        if (string.IsNullOrEmpty(account)) notes.Add("the account has no home folder");
        var why = notes.Count > 0 ? string.Join("; ", notes) : "neither XDG_CONFIG_HOME nor HOME is set";
        return new Choice(null, notes, $"no folder for preferences could be made ({why}); give one with --prefs-dir DIR");
    }

    private static string? UnderHome(string? home, string name, List<string> notes)
    {
        if (string.IsNullOrEmpty(home)) return null;
        if (!Path.IsPathFullyQualified(home))
        {
            notes.Add($"{name} (\"{home}\") is not an absolute path; passed over");
            return null;
        }
        if (!Directory.Exists(home))
        {
            notes.Add(File.Exists(home) ? $"{name} ({home}) is a file, not a folder; passed over" : $"{name} ({home}) does not exist; passed over");
            return null;
        }
        return TryMake(Path.Combine(home, ".config", AppFolder), name, notes);
    }

    private static string? TryMake(string folder, string name, List<string> notes)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            notes.Add($"cannot make {folder} under {name}: {e.Message}");
            return null;
        }
    }
}

using NearMiss.Game.Settings;
using NearMiss.Platform;

namespace NearMiss.Fuzz.Targets;

/// <summary>
/// The stores kept in JSON files beside the preferences. Their reading never fails: an unusable file is set aside
/// and the defaults used, so any exception out of the constructor is a crash, and so is one out of the save that
/// follows (what was kept of the file is written back, as at the game's exit). Each input is written to one file in
/// a folder of this process under /dev/shm (memory, not disk), which is emptied before the next input and removed
/// at exit or, after a kill, by the next process.
/// </summary>
public static class StoredFileTarget
{
    public static Action<byte[]> Prepare(string fileName, Action<string, Logger> load)
    {
        var root = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        SweepAbandoned(root);
        var dir = Path.Combine(root, $"{FolderPrefix}{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(dir, true); } catch (IOException) { } };
        var path = Path.Combine(dir, fileName);
        var log = new Logger(null, toStderr: false);
        return bytes =>
        {
            foreach (var old in Directory.EnumerateFiles(dir)) File.Delete(old);
            File.WriteAllBytes(path, bytes);
            load(path, log);
        };
    }

    private const string FolderPrefix = "nearmiss-fuzz-";

    /// <summary>
    /// afl-fuzz ends its target with SIGKILL, so a process seldom removes its own folder: each new one removes those
    /// of processes that are gone (where /proc tells).
    /// </summary>
    private static void SweepAbandoned(string root)
    {
        if (!Directory.Exists("/proc/self")) return;
        foreach (var old in Directory.EnumerateDirectories(root, FolderPrefix + "*"))
        {
            if (!int.TryParse(Path.GetFileName(old).AsSpan(FolderPrefix.Length), out int pid) || Directory.Exists($"/proc/{pid}")) continue;
            try { Directory.Delete(old, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    public static void LoadPreferences(string path, Logger log)
    {
        var prefs = new Preferences(path, log);
        foreach (var kv in prefs.storedInts) prefs.GetInt(kv.Key);
        foreach (var kv in prefs.storedTexts) prefs.GetString(kv.Key);
        prefs.SetInt("fuzz_saves", prefs.GetInt("fuzz_saves") + 1);
        prefs.Save();
    }

    public static void LoadSettings(string path, Logger log)
    {
        var store = new SettingsStore(path, log);
        foreach (var _ in store.otherKeys) { }
        store.settings.masterVolume = 100 - store.settings.masterVolume;
        store.Save();
    }
}

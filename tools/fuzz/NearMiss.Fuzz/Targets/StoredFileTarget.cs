using NearMiss.Game.Settings;
using NearMiss.Platform;

namespace NearMiss.Fuzz.Targets;

/// <summary>
/// The stores kept in JSON files beside the preferences. Their reading never fails: an unusable file is set aside
/// and the defaults used, so any exception out of the constructor is a crash, and so is one out of the save that
/// follows (what was kept of the file is written back, as at the game's exit). Each input is written to one file in
/// a folder of this process under /dev/shm (memory, not disk), which is emptied before the next input.
/// </summary>
public static class StoredFileTarget
{
    public static Action<byte[]> Prepare(string fileName, Action<string, Logger> load)
    {
        var root = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        var dir = Path.Combine(root, $"nearmiss-fuzz-{Environment.ProcessId}");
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

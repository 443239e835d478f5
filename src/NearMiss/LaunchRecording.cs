using NearMiss.Game;
using NearMiss.Game.Daily;
using NearMiss.Game.Replays;
using NearMiss.Game.Runs;
using NearMiss.Game.Settings;
using NearMiss.Platform;

namespace NearMiss;

/// <summary>
/// The launch's replays: every run that ends is saved into replays/ beside the preferences (and a daily run that
/// ended at the result screen is posted to the rank service); at exit a run still going is saved there too, and
/// --record FILE gets the whole launch so far.
/// </summary>
public sealed class LaunchRecording
{
    private readonly ReplayRecorder _recorder;
    private readonly ReplayLibrary? _library;
    private readonly string? _recordPath;
    private readonly Engine _engine;
    private NearMiss.Game.Career.PlayerCareer? _career;

    private LaunchRecording(ReplayRecorder recorder, ReplayLibrary? library, string? recordPath, Engine engine)
    {
        _recorder = recorder;
        _library = library;
        _recordPath = recordPath;
        _engine = engine;
    }

    /// <summary>Notes what the game starts from; call before the game is built.</summary>
    public static LaunchRecording Begin(Engine engine, string? prefsDir, string? recordPath, AdFill ads, GameSettings settings, DateOnly? daily, bool fairTrafficForced)
    {
        var library = prefsDir == null ? null : ReplayLibrary.BesidePreferences(prefsDir, engine.log);
        return new LaunchRecording(ReplayRecorder.Begin(engine, ads, settings, daily, fairTrafficForced, keepLaunch: recordPath != null), library, recordPath, engine);
    }

    public void Attach(GameSession session, GameHost host)
    {
        _career = session.careerParts;
        if (_library != null)
        {
            // The career plays the longest run's replay from its stats screen: that file is kept from pruning.
            var stats = _career.stats;
            _library.kept = name => name == stats.longestReplay;
            _career.replaysFolder = _library.folder;
        }
        _recorder.Attach(session, host);
        _recorder.runEnded = Save;
        // A daily run that ended at the result screen goes to the rank service to be verified (in the background).
        if (session.daily.online is DailyOnline online) _recorder.runEnded += online.RunRecorded;
        _recorder.addSections = replay => GhostSection.AddTo(replay, session.daily);
    }

    private void Save(NearMiss.Game.Replays.Replay replay)
    {
        var path = _library?.Save(replay, _engine.clock.localNow);
        if (path == null) return;
        _engine.log.Info($"replay: run {replay.runNumber} saved to {path} ({replay.frames} frames)");
        // The longest run so far waits for its replay: the stats keep its name (and the career is written now).
        if (_career != null && _career.stats.ReplaySaved(Path.GetFileName(path)))
        {
            _career.store.Changed();
            _career.store.SaveIfChanged(_engine.clock.realSeconds);
        }
    }

    /// <summary>At exit: the unfinished run into the library, and the launch to --record's file; false (after one line) if that file could not be written.</summary>
    public bool Finish()
    {
        if (_recorder.runs == null) return true;
        if (_recorder.runs.running) Save(_recorder.Snapshot());
        if (_recordPath == null) return true;
        try
        {
            var bytes = _recorder.LaunchSnapshot().ToBytes();
            AtomicFile.WriteAllBytes(_recordPath, bytes);
            _engine.log.Info($"replay: the launch ({_recorder.frames} frames, {bytes.Length} bytes) written to {_recordPath}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("nearmiss: " + SafeText.Escape($"cannot write the replay {_recordPath}: {e.Message}".ReplaceLineEndings(" ")));
            return false;
        }
    }
}

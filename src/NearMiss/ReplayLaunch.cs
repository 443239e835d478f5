using NearMiss.Game;
using NearMiss.Game.Content;
using NearMiss.Game.Runs;
using NearMiss.Platform;
using NearMiss.Platform.Raylib;

namespace NearMiss;

/// <summary>
/// --replay FILE: builds the recorded game again (in memory: the player's preferences and settings are not
/// touched) and plays the recording into it, in the window or headless. Exit codes: 0 played to its end, 6 it
/// diverged ("replay diverges at frame N"), 7 refused (another build or configuration) or unreadable.
/// </summary>
public static class ReplayLaunch
{
    /// <summary>
    /// Numbered on from Program's codes 0 to 5, which Play also returns, so the two sets must not
    /// overlap.
    /// </summary>
    public const int ExitDiverged = 6, ExitRefused = 7;

    /// <summary>
    /// The replay file's bytes, read no further than the largest replay and a byte: a folder, a pipe or a device
    /// is an <see cref="IOException"/> saying what it is, and so is a file (or a never-ending device) larger than that.
    /// </summary>
    public static byte[] ReadFile(string path)
    {
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Missing) throw new IOException("there is no such file");
        // A pipe would hold the launch until something writes to it; a folder or socket holds no bytes to read.
        if (kind is FileKind.Directory or FileKind.Pipe or FileKind.Socket) throw new IOException($"it is {FileKinds.Describe(kind)}, not a file");
        return BoundedFile.Read(path, NearMiss.Game.Replays.Replay.MaxBodyBytes)
            ?? throw new IOException($"it is larger than {NearMiss.Game.Replays.Replay.MaxBodyBytes / (1024 * 1024)} MB, too large to be a replay");
    }

    public static int Play(CommandLine cl, PostEffectsOverride? effects)
    {
        var path = cl.replayPath!;
        NearMiss.Game.Replays.Replay replay;
        try
        {
            replay = NearMiss.Game.Replays.Replay.FromBytes(ReadFile(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ReplayFormatException)
        {
            Console.Error.WriteLine("nearmiss: " + SafeText.Escape($"cannot play the replay {path}: {e.Message}".ReplaceLineEndings(" ")));
            return ExitRefused;
        }
        string config = cl.configPath ?? GameSession.DefaultConfigPath;
        if (ReplayStart.Refusal(replay, config, path) is string refusal)
        {
            Console.Error.WriteLine("nearmiss: " + SafeText.Escape(refusal));
            return ExitRefused;
        }

        var start = new DateTime(replay.startLocalTicks, DateTimeKind.Local);
        IClock clock = cl.headless ? ReplayStart.Clock(replay) : new FixedDateClock(new SystemClock(), start);
        var services = ReplayStart.Services(replay, clock, logToStderr: true);
        var log = services.log;
        var engine = new Engine(services);
        ReplayStart.ApplyAds(replay, engine);
        InputSnapshot first;
        try { first = new InputTrack.Reader(replay.input).Frame(replay.firstFrame, new List<string>(), new List<string>()); }
        catch (ReplayFormatException e)
        {
            Console.Error.WriteLine($"nearmiss: cannot play the replay {path}: {e.Message}");
            log.Dispose();
            return ExitRefused;
        }
        GameHost? host = null;
        try
        {
            if (cl.headless) host = new HeadlessHost(engine);
            else host = RaylibHost.Open(engine, new RaylibHostOptions { effects = effects, width = first.width, height = first.height });
            // Headless, nothing is drawn: no meshes are merged and no sky is painted for drawing (the run plays the same either way).
            var session = GameSession.Build(engine, ReplayStart.Options(replay, config, ReplayStart.Settings(replay, log),
                batching: !cl.headless && !cl.noBatching, drawn: !cl.headless));
            ReplayStart.Finish(replay, session);
            var player = new ReplayPlayer(replay, session, showBadge: !cl.headless);
            host.playback = player;
            log.Info($"replay: {path}: {replay.frames} frames, run {replay.runNumber} from frame {replay.runStartFrame}, seed {replay.seed}, car {replay.car}");
            if (host is HeadlessHost headless)
            {
                int limit = cl.frames ?? int.MaxValue;
                while (!player.finished && player.framesPlayed < limit && !engine.quitRequested)
                    headless.RunFrames(Math.Min(600, limit - player.framesPlayed));
            }
            else ((RaylibHost)host).Run(cl.frames ?? -1);
            bool saved = Program.SaveOutputs(cl, session, host);
            if (player.diverged)
            {
                Console.Error.WriteLine("nearmiss: " + player.DivergenceLine);
                return ExitDiverged;
            }
            var o = player.outcome;
            log.Info($"replay: played {player.framesPlayed} of {replay.frames} frames: score {o.score}, distance {o.distance:0.#} m, crashes {o.crashes}, near misses {o.nearMisses}");
            return saved ? Program.ExitOk : Program.ExitFailure;
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine($"nearmiss: {e.Message}; play it with --headless");
            return Program.ExitNoDisplay;
        }
        catch (OpenGlUnavailableException e)
        {
            Console.Error.WriteLine($"nearmiss: {e.Message}; play it with --headless");
            return Program.ExitNoDisplay;
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine("nearmiss: bad configuration: " + e.Message);
            return Program.ExitContent;
        }
        catch (ReplayFormatException e)
        {
            // The replay is checked whole when it is read; this stays a refusal should a track still hold something that cannot be.
            Console.Error.WriteLine($"nearmiss: cannot play the replay {path}: {e.Message}");
            return ExitRefused;
        }
        finally
        {
            try { (host as RaylibHost)?.Dispose(); }
            catch (Exception e) { log.Error("shutdown failed: " + e.Message); }
            log.Dispose();
        }
    }
}

using System.Diagnostics;
using NearMiss.Game.Replays;
using NearMiss.Platform;

namespace NearMiss.Game.Runs;

/// <summary>How a headless playback went.</summary>
public enum ReplayVerdict { played, diverged, refused, unreadable, timedOut, cancelled }

/// <summary>The result of playing a replay headless in-process.</summary>
public sealed record ReplayRunResult(ReplayVerdict verdict, string message, Replay? replay, ReplayOutcome? outcome,
    int divergedAt, IReadOnlyList<string> slowMotion, int framesPlayed, double seconds)
{
    public bool ok => verdict == ReplayVerdict.played;
}

/// <summary>Options of a headless playback.</summary>
public sealed class ReplaySimulationOptions
{
    /// <summary>The configuration file to play with (it must be the recorded one); none: the game's own.</summary>
    public string? configPath { get; init; }
    /// <summary>Wall-clock limit for the whole playback; none: no limit.</summary>
    public TimeSpan? timeLimit { get; init; }
    public CancellationToken cancellation { get; init; }
    /// <summary>Content shared by the playbacks of one owner (see <see cref="Content.ContentCache"/>); none: each playback builds its own.</summary>
    public Content.ContentCache? cache { get; init; }
}

/// <summary>
/// Plays a replay headless in this process, frame for frame: replay bytes in, the run's score, distance and
/// crashes out (or why not). Every playback builds its own engine and game, which share nothing with another,
/// so any number may run at once on different threads. The wall clock here only bounds the playback (time
/// limit); the game never sees it.
/// </summary>
public static class ReplaySimulation
{
    public static ReplayRunResult Run(byte[] bytes, ReplaySimulationOptions? options = null)
    {
        options ??= new ReplaySimulationOptions();
        Replay replay;
        try { replay = Replay.FromBytes(bytes); }
        catch (ReplayFormatException e)
        {
            return new ReplayRunResult(ReplayVerdict.unreadable, "not a usable replay: " + e.Message, null, null, 0, Array.Empty<string>(), 0, 0);
        }
        return Run(replay, options);
    }

    public static ReplayRunResult Run(Replay replay, ReplaySimulationOptions options)
    {
        string config = options.configPath ?? GameSession.DefaultConfigPath;
        var refusal = ReplayStart.Refusal(replay, config, "the replay");
        if (refusal != null) return new ReplayRunResult(ReplayVerdict.refused, refusal, replay, null, 0, Array.Empty<string>(), 0, 0);
        var watch = Stopwatch.StartNew();
        var services = ReplayStart.Services(replay, ReplayStart.Clock(replay), logToStderr: false);
        var engine = new Engine(services);
        ReplayStart.ApplyAds(replay, engine);
        var host = new HeadlessHost(engine);
        try
        {
            // Nothing is drawn here, so no meshes are merged for drawing.
            var session = GameSession.Build(engine, ReplayStart.Options(replay, config, ReplayStart.Settings(replay, services.log), batching: false, drawn: false, content: options.cache));
            ReplayStart.Finish(replay, session);
            var player = new ReplayPlayer(replay, session);
            host.playback = player;
            var verdict = ReplayVerdict.played;
            while (!player.finished && !engine.quitRequested)
            {
                host.RunFrames(240);
                if (options.cancellation.IsCancellationRequested) { verdict = ReplayVerdict.cancelled; break; }
                if (options.timeLimit is TimeSpan limit && watch.Elapsed > limit) { verdict = ReplayVerdict.timedOut; break; }
            }
            if (verdict == ReplayVerdict.played && player.diverged) verdict = ReplayVerdict.diverged;
            if (verdict == ReplayVerdict.played && player.framesPlayed < replay.frames) verdict = ReplayVerdict.diverged;
            string message = verdict switch
            {
                ReplayVerdict.played => $"played {player.framesPlayed} frames",
                ReplayVerdict.diverged => player.diverged ? player.DivergenceLine : $"replay diverges at frame {player.framesPlayed + 1}",
                ReplayVerdict.timedOut => $"playback took longer than {options.timeLimit!.Value.TotalSeconds:0.#} s (stopped at frame {player.framesPlayed})",
                _ => $"playback cancelled at frame {player.framesPlayed}",
            };
            return new ReplayRunResult(verdict, message, replay, verdict == ReplayVerdict.played ? player.outcome : null,
                player.divergedAt, player.slowMotion, player.framesPlayed, watch.Elapsed.TotalSeconds);
        }
        catch (Content.ContentException e)
        {
            return new ReplayRunResult(ReplayVerdict.refused, "bad configuration: " + e.Message, replay, null, 0, Array.Empty<string>(), 0, watch.Elapsed.TotalSeconds);
        }
        catch (ReplayFormatException e)
        {
            // A replay read from bytes is checked whole first; one built in memory may still hold a track that cannot be.
            return new ReplayRunResult(ReplayVerdict.unreadable, "not a usable replay: " + e.Message, replay, null, 0, Array.Empty<string>(), 0, watch.Elapsed.TotalSeconds);
        }
        finally
        {
            services.log.Dispose();
        }
    }
}

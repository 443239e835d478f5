using NearMiss.Game;
using NearMiss.Game.Core;
using NearMiss.Game.Replays;
using NearMiss.Game.Runs;
using NearMiss.Game.Settings;
using NearMiss.Platform;

namespace NearMiss.RankServer.Bench;

/// <summary>
/// Records a real, short run headless with the game's own recorder, for the benchmark's verified runs (and the
/// tests): the game's built-in driver works the menus, and on the road nobody steers, so the car runs into
/// traffic and the run ends at the result screen soon.
/// </summary>
public static class SampleRun
{
    private sealed class MenusOnlyDriver(GameSession session) : IInputDriver
    {
        private readonly NearMiss.Game.Pilot.Autopilot _menus = new(session.player, session.uimgr);

        public void Drive(InputFeed feed)
        {
            if (session.player.gameState != GameState.PLAYING) _menus.Drive(feed);
        }
    }

    /// <summary>The replay of a launch up to the end of its first run: a daily run on <paramref name="daily"/>'s road (none: a classic run).</summary>
    public static Replay Record(DateOnly? daily, int seed = 5, int maxFrames = 20_000) => RecordWithLaunch(daily, seed, maxFrames, 0).run;

    /// <summary>
    /// The first run's replay and a recording of the launch that goes on <paramref name="framesAfter"/> frames
    /// past that run's end (as --record keeps it), while no other run has begun.
    /// </summary>
    public static (Replay run, Replay launch) RecordWithLaunch(DateOnly? daily, int seed = 5, int maxFrames = 20_000, int framesAfter = 30) =>
        RecordWithLaunch(daily, seed, maxFrames, framesAfter, autopilot: false);

    /// <summary>
    /// The replay of a launch up to the end of the built-in driver's first run, which drives the whole way (a
    /// run of several minutes): the long run of the verification figures.
    /// </summary>
    public static Replay RecordAutopilot(DateOnly? daily, int seed = 5, int maxFrames = 200_000) =>
        RecordWithLaunch(daily, seed, maxFrames, 0, autopilot: true).run;

    private static (Replay run, Replay launch) RecordWithLaunch(DateOnly? daily, int seed, int maxFrames, int framesAfter, bool autopilot)
    {
        var host = HeadlessHost.Create(seed: seed);
        var engine = host.engine;
        var settings = new SettingsStore(null, engine.log);
        var recorder = ReplayRecorder.Begin(engine, AdFill.ready, settings.settings, daily, keepLaunch: framesAfter > 0);
        var session = GameSession.Build(engine, new GameOptions { seed = seed, settings = settings, daily = daily, autopilot = autopilot });
        recorder.Attach(session, host);
        host.jitter = new FrameTimeJitter(seed, 1f / 60f);
        host.driver = autopilot ? session.autopilot : new MenusOnlyDriver(session);
        Replay? ended = null;
        recorder.runEnded = r => ended ??= r;
        for (int i = 0; i < maxFrames && ended == null; i++) host.RunFrames(1);
        if (ended == null) throw new InvalidOperationException($"the run did not end within {maxFrames} frames");
        if (framesAfter == 0) return (ended, ended);
        host.RunFrames(framesAfter);
        if (recorder.runs!.runNumber != 1) throw new InvalidOperationException($"another run began within {framesAfter} frames");
        return (ended, recorder.LaunchSnapshot());
    }
}

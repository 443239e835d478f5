using NearMiss.Game;
using NearMiss.Game.Core;
using NearMiss.Game.Runs;
using NearMiss.Game.Settings;
using NearMiss.Platform;

namespace NearMiss.Testing;

/// <summary>Who plays a recorded run.</summary>
public enum Driver
{
    /// <summary>The built-in driver, menus and road.</summary>
    autopilot,
    /// <summary>The built-in driver on the menus only: on the road the car goes straight into traffic (crashes, game overs, revives).</summary>
    menusOnly,
}

/// <summary>The built-in driver, but only while no run is being driven.</summary>
internal sealed class MenusOnly : IInputDriver
{
    private readonly NearMiss.Game.Pilot.Autopilot _inner;
    private readonly PlayerController _player;

    public MenusOnly(GameSession session)
    {
        _inner = new NearMiss.Game.Pilot.Autopilot(session.player, session.uimgr);
        _player = session.player;
    }

    public void Drive(InputFeed feed)
    {
        if (_player.gameState != GameState.PLAYING) _inner.Drive(feed);
    }
}

/// <summary>Records a seeded headless run with jittered frame times, as a window would give them.</summary>
internal static class RecordedRun
{
    /// <param name="replay">the whole launch</param>
    /// <param name="runReplays">each run's own replay, in the order the runs ended</param>
    public sealed record Result(NearMiss.Game.Replays.Replay replay, byte[] bytes, RunCounters counters, int glowingFrames, GameSession session,
        IReadOnlyList<NearMiss.Game.Replays.Replay> runReplays);

    /// <param name="missions">the missions the launch begins with (a career section); none: a fresh career's</param>
    /// <param name="built">told of the game once it is built, before its first frame</param>
    public static Result Record(int seed, int car, int jitterSeed, int frames, Driver driver, string? script = null, DateOnly? daily = null, bool fairTraffic = false,
        System.Text.Json.Nodes.JsonObject? missions = null, Action<GameSession>? built = null)
    {
        var host = HeadlessHost.Create(seed: seed);
        var engine = host.engine;
        engine.prefs.SetInt(PrefKeys.CurrentCar, car);
        engine.prefs.SetString("last_date", engine.clock.localNow.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
        var settings = new SettingsStore(null, engine.log);
        settings.settings.fairTraffic = fairTraffic;
        var recorder = ReplayRecorder.Begin(engine, AdFill.ready, settings.settings, daily, keepLaunch: true);
        var session = GameSession.Build(engine, new GameOptions { seed = seed, settings = settings, daily = daily, missionsStart = missions });
        built?.Invoke(session);
        recorder.Attach(session, host);
        var runs = new List<NearMiss.Game.Replays.Replay>();
        recorder.runEnded = runs.Add;
        host.jitter = new FrameTimeJitter(jitterSeed, 1f / 60f);
        host.driver = driver == Driver.autopilot ? new NearMiss.Game.Pilot.Autopilot(session.player, session.uimgr) : new MenusOnly(session);
        if (script != null) host.script = InputScript.Parse(script);
        int glowing = 0;
        for (int i = 0; i < frames; i++)
        {
            host.RunFrames(1);
            if (session.player.isGlowing) glowing++;
        }
        var replay = recorder.LaunchSnapshot();
        return new Result(replay, replay.ToBytes(), session.player.counters, glowing, session, runs);
    }
}

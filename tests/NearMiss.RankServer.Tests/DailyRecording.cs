using NearMiss.Game;
using NearMiss.Platform;

namespace NearMiss.RankServer.Tests;

/// <summary>
/// Records a real, short daily run headless with the game's own recorder: the built-in driver works the menus,
/// and on the road nobody steers, so the car runs into traffic and the run ends at the result screen soon.
/// </summary>
public static class DailyRecording
{
    private sealed class MenusOnlyDriver(GameSession session) : IInputDriver
    {
        private readonly NearMiss.Game.Autopilot _menus = new(session);

        public void Drive(InputFeed feed)
        {
            if (session.player.gameState != GameState.PLAYING) _menus.Drive(feed);
        }
    }

    /// <summary>The replay of the launch up to the end of its first run; <paramref name="daily"/> none: a classic run.</summary>
    public static NearMiss.Game.Replay Record(DateOnly? daily, int seed = 5, int maxFrames = 20_000)
    {
        var host = HeadlessHost.Create(seed: seed);
        var engine = host.engine;
        var settings = new SettingsStore(null, engine.log);
        var recorder = ReplayRecorder.Begin(engine, AdFill.ready, settings.settings, daily);
        var session = GameSession.Build(engine, new GameOptions { seed = seed, settings = settings, daily = daily });
        recorder.Attach(session, host);
        host.jitter = new FrameTimeJitter(seed, 1f / 60f);
        host.driver = new MenusOnlyDriver(session);
        NearMiss.Game.Replay? ended = null;
        recorder.runEnded = r => ended ??= r;
        for (int i = 0; i < maxFrames && ended == null; i++) host.RunFrames(1);
        return ended ?? throw new InvalidOperationException($"the run did not end within {maxFrames} frames");
    }

    /// <summary>A copy in which the pointer, from <paramref name="frame"/> on, is dragged 300 pixels right over 30 frames (steering the car).</summary>
    public static NearMiss.Game.Replay WithEditedInput(NearMiss.Game.Replay replay, int frame)
    {
        var reader = new InputTrack.Reader(replay.input);
        var writer = new InputTrack.Writer();
        var clicks = new List<string>();
        var before = new List<string>();
        var snap = new InputSnapshot();
        for (int f = 1; f <= replay.frames; f++)
        {
            snap.CopyFrom(reader.Frame(f, clicks, before));
            int k = f - frame;
            if (k >= 0 && k <= 30)
            {
                snap.flags = (snap.flags & ~(InputSnapshot.FlagPressed | InputSnapshot.FlagReleased)) | InputSnapshot.FlagHeld | (k == 0 ? InputSnapshot.FlagPressed : 0);
                snap.x = 640 + 10 * k;
                snap.y = 500;
            }
            else if (k == 31) snap.flags = (snap.flags & ~InputSnapshot.FlagHeld) | InputSnapshot.FlagReleased;
            writer.Frame(f, snap, clicks, before);
        }
        var copy = NearMiss.Game.Replay.FromBytes(replay.ToBytes());
        copy.input = writer.ToArray();
        return copy;
    }
}

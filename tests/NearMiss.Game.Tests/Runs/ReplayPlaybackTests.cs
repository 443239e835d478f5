/*
 * Records short launches with a scripted driver and plays their bytes back through
 * ReplaySimulation, expecting the same checksums and outcome. Other tests change one thing in a
 * copy of the recording, such as an input event, the day, the build or the configuration, and
 * check the verdict and the frame where playback stops. One test drives ReplayPlayer by hand in a
 * headless host, because it must press keys between frames. Copies are made through ToBytes and
 * FromBytes, which leaves the recording itself unchanged for comparison.
 */
using NearMiss.Game.Runs;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.Runs;

/// <summary>
/// Runs recorded with jittered frame times play back headless exactly: every checksum on the way and the run's
/// outcome at the end; an edited input event parts at the first checksum after it; a replay from another build or
/// configuration is refused before a frame is played.
/// </summary>
public sealed class ReplayPlaybackTests
{
    /// <summary>
    /// Both drivers take the three cars, with a different seed and jitter on each row. At no less
    /// than 1/60 s a frame, 5400 frames are about 90 seconds of play or more.
    /// </summary>
    public static TheoryData<int, int, int, Driver, int> Runs => new()
    {
        // seed, car, jitter seed, driver, frames
        { 1, 0, 11, Driver.autopilot, 5400 },
        { 7, 1, 12, Driver.autopilot, 5400 },
        { 42, 2, 13, Driver.autopilot, 5400 },
        { 3, 0, 14, Driver.menusOnly, 4800 },
        { 5, 1, 15, Driver.menusOnly, 4800 },
        { 9, 2, 16, Driver.menusOnly, 4800 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_jittered_recorded_run_replays_checksum_for_checksum(int seed, int car, int jitter, Driver driver, int frames)
    {
        var rec = RecordedRun.Record(seed, car, jitter, frames, driver);
        var replay = rec.replay;
        Assert.Equal(frames, replay.frames);
        // Whole division: frames after the last full checksum interval add no checksum.
        Assert.Equal(frames / NearMiss.Game.Replays.Replay.ChecksumEvery, replay.checksums.Length);
        Assert.Equal(car, replay.car);
        // The jitter made frame times of their own, in whole 0.1 ms ticks, none below the base frame.
        Assert.True(replay.frameTimes.Distinct().Count() > 30);
        // The first frame is left out of the whole-tick rule and only has to pass the range check
        // below.
        Assert.All(replay.frameTimes.Skip(1), t => Assert.True(FrameTimeQuantum.IsWholeTicks(t, out _)));
        Assert.All(replay.frameTimes, t => Assert.True(t >= 1f / 60f - 1e-6f && t <= 0.1f));
        var c = rec.counters;
        // These floors prove that the recording reached the events worth replaying. Without them a
        // dull run could match perfectly and show nothing about jumps, crashes or revives.
        if (driver == Driver.autopilot)
        {
            Assert.True(c.nearMisses > 20, $"{c.nearMisses} near misses");
            Assert.True(c.jumps >= 1, "no jump");
        }
        else
        {
            Assert.True(c.crashes >= 3, $"{c.crashes} crashes");
            Assert.True(c.gameOvers >= 1, "no game over");
            Assert.True(c.revives >= 1, "no revive");
            Assert.True(rec.glowingFrames > 0, "the shield never came on");
        }

        // Plays the serialised bytes rather than the replay object, so a value lost in the file
        // would show up here as well.
        var played = ReplaySimulation.Run(rec.bytes);
        Assert.True(played.ok, played.message);
        Assert.Equal(frames, played.framesPlayed);
        Assert.True(played.outcome!.SameAs(replay.outcome), $"{played.outcome} != {replay.outcome}");
        Assert.Empty(played.slowMotion);
        // Verify has to reach the same score from the bytes by itself, not just accept them.
        var check = ReplayCheck.Verify(rec.bytes);
        Assert.True(check.accepted, string.Join("; ", check.problems));
        Assert.Equal(replay.outcome.score, check.outcome!.score);
    }

    [Fact]
    public void A_daily_run_started_from_the_command_line_replays_on_the_same_road()
    {
        var rec = RecordedRun.Record(8, 0, 17, 3000, Driver.autopilot, daily: new DateOnly(2026, 5, 4));
        Assert.Equal(new DateOnly(2026, 5, 4), rec.replay.daily);
        Assert.Equal(new DateOnly(2026, 5, 4), rec.replay.runDaily);
        Assert.Equal(1, rec.replay.runNumber);
        var played = ReplaySimulation.Run(rec.bytes);
        Assert.True(played.ok, played.message);
        Assert.True(played.outcome!.SameAs(rec.replay.outcome));
        // Played as a classic launch, the same input parts from the recording.
        var classic = NearMiss.Game.Replays.Replay.FromBytes(rec.bytes);
        // Only the launch's day is cleared. runDaily and the input stay as recorded, so the road
        // is what differs.
        classic.daily = null;
        Assert.Equal(ReplayVerdict.diverged, ReplaySimulation.Run(classic.ToBytes()).verdict);
        // A replay that claims its run drove another day's road than the one played is refused at its last frame.
        var otherDay = NearMiss.Game.Replays.Replay.FromBytes(rec.bytes);
        otherDay.runDaily = new DateOnly(2026, 5, 5);
        var played2 = ReplaySimulation.Run(otherDay.ToBytes());
        Assert.Equal(ReplayVerdict.diverged, played2.verdict);
        // The launch's day is untouched, so the road played is still the recorded one and the
        // checksums agree. The false claim comes out only when the run's end is compared, at frame
        // 3000.
        Assert.Equal(otherDay.frames, played2.divergedAt);
    }

    [Fact]
    public void A_run_with_fair_traffic_replays_with_it()
    {
        var rec = RecordedRun.Record(11, 2, 18, 3000, Driver.menusOnly, fairTraffic: true);
        Assert.True(rec.replay.fairTraffic);
        Assert.True(rec.session.player.fairnessGuard.enabled);
        // No option for fair traffic is passed, so playback has to take it from the replay.
        var played = ReplaySimulation.Run(rec.bytes);
        Assert.True(played.ok, played.message);
        Assert.True(played.outcome!.SameAs(rec.replay.outcome));
    }

    [Fact]
    public void A_replay_edited_in_one_input_event_diverges_at_the_first_checksum_after_it()
    {
        var rec = RecordedRun.Record(1, 0, 21, 2400, Driver.autopilot);
        var replay = rec.replay;
        // Find a frame well into the run where the pointer moves, and move it further.
        var edited = EditPointerX(replay, fromFrame: replay.runStartFrame + 300, out int frame);
        var played = ReplaySimulation.Run(edited.ToBytes());
        // Rounds the edited frame up to the next multiple of ChecksumEvery. With an interval of
        // 60, frame 361 would give (361 + 59) / 60 * 60 = 420, while frame 360 would stay 360,
        // since a checksum on the edited frame already sees the edit.
        int expected = (frame + NearMiss.Game.Replays.Replay.ChecksumEvery - 1) / NearMiss.Game.Replays.Replay.ChecksumEvery * NearMiss.Game.Replays.Replay.ChecksumEvery;
        Assert.Equal(ReplayVerdict.diverged, played.verdict);
        Assert.Equal(expected, played.divergedAt);
        Assert.Equal($"replay diverges at frame {expected}", played.message);
        // Playback stops at the checksum that failed instead of running on to the end.
        Assert.Equal(expected, played.framesPlayed);
    }

    /// <summary>A copy of the replay whose first pointer move at or after the frame goes 200 pixels further.</summary>
    private static NearMiss.Game.Replays.Replay EditPointerX(NearMiss.Game.Replays.Replay replay, int fromFrame, out int frame)
    {
        var reader = new InputTrack.Reader(replay.input);
        var writer = new InputTrack.Writer();
        var clicks = new List<string>();
        var before = new List<string>();
        var snap = new InputSnapshot();
        // Zero means that no frame has been edited yet, which is unambiguous because frames count
        // from 1.
        frame = 0;
        // NaN differs from any number, so the first frame read counts as a move.
        float lastX = float.NaN;
        for (int f = 1; f <= replay.frames; f++)
        {
            snap.CopyFrom(reader.Frame(f, clicks, before));
            float x = snap.x;
            // Edits one frame only, and only while the pointer is held. The frames after it keep
            // their recorded positions.
            if (frame == 0 && f >= fromFrame && x != lastX && (snap.flags & InputSnapshot.FlagHeld) != 0)
            {
                frame = f;
                snap.x += 200;
            }
            // x was read before the edit, so moves are judged against the recorded pointer, not
            // the shifted one.
            lastX = x;
            writer.Frame(f, snap, clicks, before);
        }
        // Stops the test here if no frame qualified; otherwise an unedited copy would be played
        // and the failure would be misleading.
        Assert.NotEqual(0, frame);
        var copy = NearMiss.Game.Replays.Replay.FromBytes(replay.ToBytes());
        copy.input = writer.ToArray();
        return copy;
    }

    [Fact]
    public void The_person_watching_pauses_and_goes_on_but_their_input_never_reaches_the_game()
    {
        var rec = RecordedRun.Record(6, 1, 41, 900, Driver.autopilot);
        var replay = rec.replay;
        var services = ReplayStart.Services(replay, ReplayStart.Clock(replay), logToStderr: false);
        var engine = new Engine(services);
        // The recorded ad state is applied to the engine before the session is built on it.
        ReplayStart.ApplyAds(replay, engine);
        var host = new HeadlessHost(engine);
        var session = GameSession.Build(engine, ReplayStart.Options(replay, GameSession.DefaultConfigPath, ReplayStart.Settings(replay, services.log)));
        var player = new ReplayPlayer(replay, session, showBadge: true);
        host.playback = player;
        host.RunFrames(300);
        // The corner badge: the recording's day and car, and the share of frames played.
        var badge = player.cornerBadge!;
        var day = new DateTime(replay.startLocalTicks).ToString("MMM dd yyyy", System.Globalization.CultureInfo.InvariantCulture).ToUpperInvariant();
        Assert.Equal(day + " \u00B7 " + (replay.car == 0 ? "COMET" : replay.car == 1 ? "BULLDOG" : "VIPER"), badge.info);
        // Uses the player's own count rather than assuming that 300 host frames played 300
        // recorded ones. The range below allows 90 to 450 of the 900.
        Assert.Equal(player.framesPlayed / 900f, badge.progress, 3);
        Assert.InRange(badge.progress, 0.1f, 0.5f);
        Assert.Equal(ReplayBadge.Title, badge.title);
        Assert.False(badge.pausedShown);
        host.feed.KeyDown(Key.P);
        // This press belongs to the viewer. If it reached the game, the checks for divergence and
        // outcome at the end could fail.
        host.feed.PointerDown(10, 10);
        host.RunFrames(1);
        Assert.True(player.viewerPaused);
        Assert.Equal(ReplayPlayer.PausedBadge, player.badge);
        Assert.True(badge.pausedShown);
        // P is released first, so it is Escape alone that resumes playback.
        host.feed.KeyUp(Key.P);
        host.feed.KeyDown(Key.Escape);
        host.RunFrames(1);
        Assert.False(player.viewerPaused);
        // Far more frames than are left, so this also shows that the player stops counting at 900.
        host.RunFrames(2000);
        Assert.True(player.finished);
        Assert.False(player.diverged, player.DivergenceLine);
        Assert.Equal(900, player.framesPlayed);
        Assert.Equal(1f, badge.progress);
        Assert.False(badge.pausedShown);
        Assert.True(player.outcome.SameAs(replay.outcome));
        services.log.Dispose();
    }

    [Fact]
    public void A_replay_from_another_build_or_configuration_is_refused_with_a_clear_message()
    {
        var rec = RecordedRun.Record(2, 0, 31, 300, Driver.autopilot);
        var other = NearMiss.Game.Replays.Replay.FromBytes(rec.bytes);
        other.buildId = "0123456789abcdef0123456789abcdef";
        var run = ReplaySimulation.Run(other.ToBytes());
        Assert.Equal(ReplayVerdict.refused, run.verdict);
        Assert.Contains("recorded by another build of the game (build 0123456789abcdef0123456789abcdef", run.message);
        Assert.Equal(0, run.framesPlayed);

        using var dir = new TempDir();
        var config = Path.Combine(dir.path, "config.json");
        // The extra newline leaves the JSON's meaning unchanged, so the refusal shows that the
        // text of the file is compared, not the settings parsed from it.
        File.WriteAllText(config, File.ReadAllText(GameSession.DefaultConfigPath) + "\n");
        run = ReplaySimulation.Run(rec.bytes, new ReplaySimulationOptions { configPath = config });
        Assert.Equal(ReplayVerdict.refused, run.verdict);
        Assert.Contains("recorded with another configuration", run.message);
        var check = ReplayCheck.Verify(rec.bytes, new ReplaySimulationOptions { configPath = config });
        Assert.False(check.accepted);

        // Bytes that cannot be read come back as a verdict here, whereas Replay.FromBytes throws.
        Assert.Equal(ReplayVerdict.unreadable, ReplaySimulation.Run(new byte[] { 1, 2, 3 }).verdict);
    }
}

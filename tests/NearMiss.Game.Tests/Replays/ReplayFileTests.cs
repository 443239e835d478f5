/*
 * Guards the saved form of a replay without playing a game. One group of tests encodes frame
 * times, input snapshots and whole replays, decodes them and compares the result, down to the
 * float bits where equality would hide a loss. The others hand altered replays to the static
 * checks and fill a temporary folder to see which files survive. Sample builds the small valid
 * replay that the round-trip, check and folder tests start from, and they change one value at a
 * time so that a failure points at one rule.
 */
using NearMiss.Game.Replays;
using NearMiss.Game.Runs;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.Replays;

/// <summary>The replay file and its tracks: exact round trips, damaged files refused, the folder kept small, the checks.</summary>
public sealed class ReplayFileTests
{
    [Fact]
    public void Frame_times_and_input_come_back_to_the_bit()
    {
        // Mixes frame times in whole ticks with ones that are not, such as 1/60 s and 1e-7 s. The
        // comparison is on raw bits because -0f equals 0f as a float, so a lost sign would
        // otherwise pass.
        var times = new[] { 1f / 60f, 1f / 60f, FrameTimeQuantum.FromTicks(167), FrameTimeQuantum.FromTicks(450), 0.1f, 1e-7f, FrameTimeQuantum.FromTicks(1), -0f };
        Assert.Equal(times.Select(BitConverter.SingleToUInt32Bits), FrameTimeTrack.Decode(FrameTimeTrack.Encode(times), times.Length).Select(BitConverter.SingleToUInt32Bits));

        var w = new InputTrack.Writer();
        var frames = new List<(InputSnapshot s, string[] clicks, string[] before)>();
        // Frame f takes xs[f % 6], so NaN falls on frames 5 and 11 and negative zero on frames 2
        // and 8.
        float[] xs = { 640, 640.125f, -0f, 123.4567f, 1e9f, float.NaN };
        for (int f = 1; f <= 12; f++)
        {
            // Fields change at different frames, so values that persist and values that fall back
            // are both covered: the width goes from 1280 to 1600 at frame 7, while padHeld is 8 on
            // frame 5 and must be 0 again on frame 6.
            var s = new InputSnapshot { flags = f % 3 == 0 ? InputSnapshot.FlagHeld | InputSnapshot.FlagFocused : InputSnapshot.FlagFocused,
                x = xs[f % xs.Length], y = 360, width = f > 6 ? 1600 : 1280, height = 720, keysHeld = (uint)(f % 4), padHeld = f == 5 ? 8u : 0u };
            s.axes[2] = f * 0.1f;
            var clicks = f == 4 ? new[] { "btnStart" } : Array.Empty<string>();
            var before = f == 9 ? new[] { "btnGet", "btnClose" } : Array.Empty<string>();
            w.Frame(f, s, clicks, before);
            frames.Add((s, clicks, before));
        }
        var r = new InputTrack.Reader(w.ToArray());
        var c = new List<string>();
        var b = new List<string>();
        for (int f = 1; f <= 12; f++)
        {
            // Frames are read in the order they were written, from 1. The two lists are reused, so
            // the btnStart click of frame 4 must be gone from c by frame 5.
            var got = r.Frame(f, c, b);
            var want = frames[f - 1];
            Assert.Equal(BitConverter.SingleToUInt32Bits(want.s.x), BitConverter.SingleToUInt32Bits(got.x));
            Assert.Equal((want.s.flags, want.s.width, want.s.keysHeld, want.s.padHeld, want.s.axes[2]), (got.flags, got.width, got.keysHeld, got.padHeld, got.axes[2]));
            Assert.Equal(want.clicks, c);
            Assert.Equal(want.before, b);
        }
    }

    [Fact]
    public void The_seeded_source_draws_what_Random_draws_and_keeps_a_fingerprint()
    {
        var a = new Random(77);
        var t = new TrackedRandom(77);
        for (int i = 0; i < 200; i++)
        {
            Assert.Equal(a.Next(0, 100), t.Next(0, 100));
            Assert.Equal(a.NextDouble(), t.NextDouble());
        }
        // Next and NextDouble count as one draw apiece: 200 rounds of two make 400.
        Assert.Equal(400, t.draws);
        var u = new TrackedRandom(77);
        for (int i = 0; i < 200; i++) { u.Next(0, 100); u.NextDouble(); }
        Assert.Equal(t.hash, u.hash);
        // A single further draw must change the fingerprint, so a playback that draws once too
        // often can be told apart.
        u.Next();
        Assert.NotEqual(t.hash, u.hash);
    }

    private static NearMiss.Game.Replays.Replay Sample()
    {
        var r = new NearMiss.Game.Replays.Replay
        {
            seed = 12, car = 2, startLocalTicks = new DateTime(2026, 3, 1, 8, 0, 0).Ticks, runNumber = 1, runStartFrame = 40, runFinished = true,
            runDaily = new DateOnly(2026, 3, 1),
            frameTimes = Enumerable.Repeat(1f / 60f, 120).ToArray(), checksums = new ulong[] { 1, 2 }, realTimes = new[] { 1f, 2f },
        };
        // Summed in float one frame at a time, since 120 times 1/60 in one multiplication could
        // round differently from a running total.
        float total = 0f;
        foreach (var t in r.frameTimes) total += t;
        r.outcome = new ReplayOutcome(500, 321.5f, 1, 4, 120, total, total);
        r.prefsInts.Add(new("current_car", 2));
        r.prefsTexts.Add(new("last_date", "2026-03-01"));
        r.SetSection("ghost", new byte[] { 9, 8, 7 });
        return r;
    }

    [Fact]
    public void A_replay_round_trips_with_its_named_sections_and_a_damaged_one_is_refused()
    {
        var bytes = Sample().ToBytes();
        var back = NearMiss.Game.Replays.Replay.FromBytes(bytes);
        Assert.Equal((12, 2, 1, 40, true, 120), (back.seed, back.car, back.runNumber, back.runStartFrame, back.runFinished, back.frames));
        Assert.Equal(new DateOnly(2026, 3, 1), back.runDaily);
        Assert.Equal(new byte[] { 9, 8, 7 }, back.Section("ghost"));
        Assert.Null(back.Section("other"));
        Assert.True(Sample().outcome.SameAs(back.outcome));
        Assert.Equal(Sample().prefsTexts, back.prefsTexts);

        Assert.Contains("not a NearMiss replay", Assert.Throws<ReplayFormatException>(() => NearMiss.Game.Replays.Replay.FromBytes("hello"u8.ToArray())).Message);
        var newer = (byte[])bytes.Clone();
        // The byte at index 4 holds the format version, as the message expected below shows.
        newer[4] = 9;
        Assert.Contains("format version 9", Assert.Throws<ReplayFormatException>(() => NearMiss.Game.Replays.Replay.FromBytes(newer)).Message);
        // Cut short anywhere before its last few bytes (a cut through the packer's final bits may still unpack whole).
        for (int cut = 6; cut < bytes.Length * 3 / 4; cut += 5)
            Assert.ThrowsAny<ReplayFormatException>(() => NearMiss.Game.Replays.Replay.FromBytes(bytes[..cut]));
    }

    [Fact]
    public void The_checks_refuse_bad_frame_times_and_a_game_time_that_does_not_add_up()
    {
        string config = GameSession.DefaultConfigPath;
        var r = Sample();
        // Sample leaves the configuration hash unset, so it is filled in from the same file the
        // check is given.
        r.configHash = ConfigHash.Of(config);
        Assert.Empty(ReplayCheck.Static(r, config));
        // Index 5 is frame 6, as frames count from 1. Zero lies outside because the range is open
        // at its lower end, and 0.25 s is above the 0.1 s limit.
        r.frameTimes[5] = 0f;
        r.frameTimes[9] = 0.25f;
        Assert.Contains("2 frame times outside (0, 0.1] s, the first at frame 6", ReplayCheck.Static(r, config));
        r = Sample();
        r.configHash = ConfigHash.Of(config);
        // Puts the recorded time one second above the sum of the frame times, which are left
        // alone.
        r.outcome = r.outcome with { unscaledTime = r.outcome.unscaledTime + 1 };
        Assert.Contains(ReplayCheck.Static(r, config), p => p.StartsWith("the recorded game time", StringComparison.Ordinal));
        // The game time is still wrong here, so this also shows that one problem does not keep
        // another from being reported.
        r.buildId = "x";
        Assert.Contains(ReplayCheck.Static(r, config), p => p.Contains("another build"));
    }

    [Fact]
    public void The_folder_keeps_the_newest_fifty_and_each_days_best()
    {
        using var dir = new TempDir();
        var log = new Logger(null, false);
        var lib = new ReplayLibrary(dir.path, log);
        var r = Sample();
        var day1 = new DateTime(2026, 3, 1, 8, 0, 0);
        for (int i = 0; i < 30; i++)
        {
            // The eighth save, at 08:07, gets the first day's best score; the others score their
            // own index.
            r.outcome = r.outcome with { score = i == 7 ? 99999 : i };
            lib.Save(r, day1.AddMinutes(i));
        }
        var day2 = new DateTime(2026, 3, 2, 8, 0, 0);
        for (int i = 0; i < 40; i++)
        {
            r.outcome = r.outcome with { score = 1000 + i };
            lib.Save(r, day2.AddMinutes(i));
        }
        var names = Directory.GetFiles(dir.path).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToList();
        // The newest fifty are the 40 of the second day and the last 10 of the first, i = 20 to
        // 29. The first day's best, i = 7, is older than those and makes 51; the second day's best
        // is already among the fifty.
        Assert.Equal(51, names.Count);
        Assert.Contains("20260301-080700-f0000120-s0099999.nmreplay", names);
        // Names begin with the date and time, so ordinal order is age order: index 0 is the 08:07
        // best and index 1 the oldest of the newest fifty.
        Assert.Equal("20260301-082000-f0000120-s0000020.nmreplay", names[1]);
        Assert.EndsWith("s0001039.nmreplay", names[^1]);
    }

    [Fact]
    public void The_career_s_longest_run_is_kept_however_old_and_low_its_score()
    {
        using var dir = new TempDir();
        var lib = new ReplayLibrary(dir.path, new Logger(null, false));
        var r = Sample();
        var day = new DateTime(2026, 3, 1, 8, 0, 0);
        r.outcome = r.outcome with { score = 5 };
        var longest = Path.GetFileName(lib.Save(r, day)!);
        // The predicate is given the bare file name, without its folder. It is set after the first
        // save because that save supplies the name.
        lib.kept = name => name == longest;
        for (int i = 1; i <= 60; i++)
        {
            r.outcome = r.outcome with { score = 100 + i };
            lib.Save(r, day.AddMinutes(i));
        }
        var names = Directory.GetFiles(dir.path).Select(Path.GetFileName).ToList();
        Assert.Contains(longest, names);
        // The 60 later runs share the day and their scores rise, so the day's best is also the
        // newest file. The one file beyond KeepLatest is therefore there only because of the
        // predicate.
        Assert.Equal(ReplayLibrary.KeepLatest + 1, names.Count);
    }
}

using System.IO.Compression;
using NearMiss.Game.Replays;
using NearMiss.Game.Runs;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.Replays;

/// <summary>A short run recorded by the game itself, shared by the damage tests (recording takes a while).</summary>
public sealed class ShortRecording
{
    public const int Frames = 300;
    public readonly byte[] bytes;
    public readonly Replay replay;

    public ShortRecording()
    {
        var run = RecordedRun.Record(21, 1, 31, Frames, Driver.autopilot);
        bytes = run.bytes;
        replay = run.replay;
    }

    /// <summary>The replay's body as written, before it is packed.</summary>
    public byte[] Body() => Unpack(bytes);

    public static byte[] Unpack(byte[] file)
    {
        using var deflate = new DeflateStream(new MemoryStream(file, 6, file.Length - 6), CompressionMode.Decompress);
        using var body = new MemoryStream();
        deflate.CopyTo(body);
        return body.ToArray();
    }

    /// <summary>A replay file of this body: the file's magic and version, then the body packed as the game packs it.</summary>
    public byte[] Pack(byte[] body)
    {
        using var file = new MemoryStream();
        file.Write(bytes, 0, 6);
        using (var deflate = new DeflateStream(file, CompressionLevel.Fastest, leaveOpen: true)) deflate.Write(body);
        return file.ToArray();
    }
}

/// <summary>
/// A damaged or hostile replay is refused with its reason when it is read, never frames into a playback and never
/// as any other exception: values the game cannot have recorded (frame times, start dates, input entries), and
/// every one-bit flip and cut of a real recording.
/// </summary>
public sealed class DamagedReplayTests(ShortRecording rec) : IClassFixture<ShortRecording>
{
    private const int FlagsBit = 1, KeysHeldBit = 16, ClicksBit = 2048;

    private static byte[] Input(params ulong[] numbers)
    {
        var w = new ByteWriter(64);
        foreach (var n in numbers) w.VarUInt(n);
        return w.ToArray();
    }

    // What is damaged → a piece of the reason given.
    public static TheoryData<string, string> Damage => new()
    {
        { "two input entries for one frame", "two input entries for one frame" },
        { "158 names clicked in one frame", "a count of 158, more than 64" },
        { "an input entry before the first frame", "entry for frame 0" },
        { "an input entry past the last frame", $"entry for frame {ShortRecording.Frames + 5} of a replay of frames 1 to {ShortRecording.Frames}" },
        { "an input entry cut short", "ends too early" },
        { "an input entry of unknown fields", "more than 8191" },
        { "a frame time of 1e30 s", "the time of frame 8 (1E+30 s)" },
        { "a frame time of 1e38 s", "(1E+38 s) is not one the game records" },
        { "a frame time of NaN", "(NaN s)" },
        { "a frame time of infinity", "(Infinity s)" },
        { "a negative frame time", "(-0.016 s)" },
        { "a frame time above the engine's clamp", "(0.25 s)" },
        { "the last date there is as its start", "its start date (9999-12-31) is after 9998-12-31, too late for the game's clock to run on from" },
        { "a date in the calendar's last year as its start", "its start date (9999-01-01) is after" },
        { "the last day as its daily road", "its daily road is for 9999-12-31" },
        { "the last day as its run's daily road", "its run's daily road is for 9999-12-31" },
        { "an ad fill the game has not", "its ad fill (7)" },
        { "a steering sensitivity of NaN", "steering sensitivity is not a number" },
    };

    private Replay Damaged(string what)
    {
        var r = Replay.FromBytes(rec.bytes);
        switch (what)
        {
            case "two input entries for one frame": r.input = Input(1, FlagsBit, 32, 0, FlagsBit, 33); break;
            case "158 names clicked in one frame": r.input = Input(1, ClicksBit, 158); break;
            case "an input entry before the first frame": r.input = Input(0, FlagsBit, 32); break;
            case "an input entry past the last frame": r.input = Input(ShortRecording.Frames + 5, FlagsBit, 32); break;
            case "an input entry cut short": r.input = Input(3, KeysHeldBit); break;
            case "an input entry of unknown fields": r.input = Input(3, 0x2000); break;
            case "a frame time of 1e30 s": r.frameTimes[7] = 1e30f; break;
            case "a frame time of 1e38 s": r.frameTimes[7] = 1e38f; break;
            case "a frame time of NaN": r.frameTimes[7] = float.NaN; break;
            case "a frame time of infinity": r.frameTimes[7] = float.PositiveInfinity; break;
            case "a negative frame time": r.frameTimes[7] = -0.016f; break;
            case "a frame time above the engine's clamp": r.frameTimes[7] = 0.25f; break;
            case "the last date there is as its start": r.startLocalTicks = DateTime.MaxValue.Ticks; break;
            case "a date in the calendar's last year as its start": r.startLocalTicks = new DateTime(9999, 1, 1).Ticks; break;
            case "the last day as its daily road": r.daily = DateOnly.MaxValue; break;
            case "the last day as its run's daily road": r.runDaily = DateOnly.MaxValue; break;
            case "an ad fill the game has not": r.ads = (AdFill)7; break;
            case "a steering sensitivity of NaN": r.steeringSensitivity = float.NaN; break;
            default: throw new ArgumentException(what);
        }
        return r;
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_value_the_game_cannot_have_recorded_is_refused_when_read_with_the_reason(string what, string reason)
    {
        var bytes = Damaged(what).ToBytes();
        var e = Assert.Throws<ReplayFormatException>(() => Replay.FromBytes(bytes));
        Assert.Contains(reason, e.Message);
        var played = ReplaySimulation.Run(bytes);
        Assert.Equal(ReplayVerdict.unreadable, played.verdict);
        Assert.Contains(reason, played.message);
    }

    [Fact]
    public void The_recording_itself_is_read_and_plays_to_its_end()
    {
        var played = ReplaySimulation.Run(rec.bytes);
        Assert.True(played.ok, played.message);
        Assert.Equal(ShortRecording.Frames, played.framesPlayed);
    }

    /// <summary>Reads a damaged file and, when it reads, plays it: refused, diverged or played are the only answers.</summary>
    private static ReplayVerdict ReadAndPlay(byte[] bytes, string what)
    {
        try
        {
            return ReplaySimulation.Run(bytes).verdict;
        }
        catch (Exception e)
        {
            Assert.Fail($"{what}: {e.GetType().Name}: {e.Message}");
            throw;
        }
    }

    [Fact]
    public void Every_one_bit_flip_of_the_input_and_a_spread_of_the_body_is_refused_diverges_or_plays()
    {
        var body = rec.Body();
        int input = IndexOf(body, rec.replay.input);
        Assert.True(input > 0, "the input block was not found in the body");
        // (bit, play every how many-th flip of its kind that reads): every bit of the input, a seeded spread of the whole body.
        var flips = new List<(int bit, int playEvery)>();
        for (int bit = 0; bit < rec.replay.input.Length * 8; bit++) flips.Add((input * 8 + bit, 96));
        var random = new Random(5);
        for (int i = 0; i < 300; i++) flips.Add((random.Next(body.Length * 8), 8));

        var verdicts = new Dictionary<ReplayVerdict, int>();
        var read = new Dictionary<int, int>();
        foreach (var (bit, playEvery) in flips)
        {
            var damaged = (byte[])body.Clone();
            damaged[bit / 8] ^= (byte)(1 << (bit % 8));
            var bytes = rec.Pack(damaged);
            ReplayVerdict verdict;
            // Reading is the check under test for every flip; a playback (slower) for a deterministic few that read.
            try
            {
                Replay.FromBytes(bytes);
                int n = read[playEvery] = read.GetValueOrDefault(playEvery) + 1;
                if ((n - 1) % playEvery != 0) continue;
                verdict = ReadAndPlay(bytes, $"bit {bit} of the body");
            }
            catch (ReplayFormatException) { verdict = ReplayVerdict.unreadable; }
            catch (Exception e) { Assert.Fail($"bit {bit} of the body: {e.GetType().Name}: {e.Message}"); throw; }
            verdicts[verdict] = verdicts.GetValueOrDefault(verdict) + 1;
        }
        Assert.True(verdicts.GetValueOrDefault(ReplayVerdict.unreadable) > 0, "no flip was refused");
        Assert.True(verdicts.GetValueOrDefault(ReplayVerdict.diverged) + verdicts.GetValueOrDefault(ReplayVerdict.refused) > 0, "no flip that reads diverged or was refused by its build");
        Assert.All(verdicts.Keys, v => Assert.Contains(v, new[] { ReplayVerdict.unreadable, ReplayVerdict.refused, ReplayVerdict.diverged, ReplayVerdict.played }));
    }

    [Fact]
    public void Every_cut_of_the_file_and_of_its_body_is_refused_or_plays()
    {
        var file = rec.bytes;
        var body = rec.Body();
        var damaged = new List<(byte[] bytes, string what)>();
        for (int cut = 0; cut < file.Length; cut++) damaged.Add((file[..cut], $"the file cut at byte {cut}"));
        for (int cut = 0; cut < body.Length; cut++) damaged.Add((rec.Pack(body[..cut]), $"the body cut at byte {cut}"));
        // Bytes after the end: in the packed stream and in the body.
        damaged.Add(([.. file, 1, 2, 3], "bytes after the packed body"));
        damaged.Add((rec.Pack([.. body, 0]), "a byte after the last section"));
        foreach (var (bytes, what) in damaged)
        {
            try { Replay.FromBytes(bytes); }
            catch (ReplayFormatException) { continue; }
            catch (Exception e) { Assert.Fail($"{what}: {e.GetType().Name}: {e.Message}"); }
            // A cut through the packer's last bits may still unpack whole: it then plays as the recording does.
            Assert.Equal(ReplayVerdict.played, ReadAndPlay(bytes, what));
        }
    }

    private static int IndexOf(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle);
}

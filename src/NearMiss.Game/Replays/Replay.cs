using System.IO.Compression;
using NearMiss.Game.Career.Missions;
using NearMiss.Game.Settings;
using NearMiss.Platform;

namespace NearMiss.Game.Replays;

/// <summary>
/// One recorded run, or a whole launch: enough to build the same game again (build, configuration hash, seed,
/// preferences and the settings that steer play, the local date and time, the ad network's loading) and to drive
/// it frame for frame (every frame time, the sparse input), with a state checksum every <see cref="ChecksumEvery"/>
/// frames to tell where a playback parts from the recording, and extra named sections of bytes for others to carry
/// along (a ghost track; the driver's missions as they were when the replay began, <see cref="MissionBook.Key"/>,
/// which the playback starts from so that it finishes the same missions in the same frames).
/// A run's replay begins where the start screen before it was entered (<see cref="startNumber"/>): the game is
/// built again from the state recorded then, warms up, and takes up the recorded clocks, so the replay holds the
/// run's own frames and nothing of the runs before it. A launch recording (<see cref="startNumber"/> 0) begins at
/// the launch's first frame.
/// File: "NMRP", a two-byte version, then the body compressed with Deflate (see <see cref="ToBytes"/>).
/// </summary>
public sealed class Replay
{
    public const int Version = 3;
    public const int ChecksumEvery = 60;
    public const string FileExtension = ".nmreplay";
    /// <summary>The largest body read back (far above an hour of play).</summary>
    public const int MaxBodyBytes = 64 * 1024 * 1024;
    private static ReadOnlySpan<byte> Magic => "NMRP"u8;

    public string buildId = BuildId.current;
    public byte[] configHash = new byte[32];
    public int seed;
    public int car;
    /// <summary>The local date and time the game saw when the replay's first frame began (ticks).</summary>
    public long startLocalTicks;
    /// <summary>
    /// The start screen entry the replay begins at (2 the second, …), or 0: it begins with the launch. From a
    /// start entry the preferences, settings and ad loading are those at that entry's frame.
    /// </summary>
    public int startNumber;
    /// <summary>The launch's frame number of the first frame recorded (1 for a launch recorded from its start).</summary>
    public int firstFrame = 1;
    /// <summary>Game time, unscaled time and real time (seconds since start) at the end of the frame before the first.</summary>
    public float startTime, startUnscaledTime, startRealTime;
    /// <summary>When the ad network had its next interstitial and rewarded video loaded, at that moment.</summary>
    public AdLoading adLoading;
    public AdFill ads = AdFill.ready;
    public float steeringSensitivity = GameSettings.DefaultSensitivity;
    public bool reducedMotion;
    public int frameCap = GameSettings.DefaultFrameCap;
    /// <summary>Fair traffic as the settings had it, and whether the launch forced it on (--fair-traffic).</summary>
    public bool fairTraffic, fairTrafficForced;
    /// <summary>The launch began a daily run on this day's road at once (--daily), or none.</summary>
    public DateOnly? daily;
    public List<KeyValuePair<string, int>> prefsInts = new();
    public List<KeyValuePair<string, string>> prefsTexts = new();
    /// <summary>Which run of the launch this replay is for (1 the first; 0: none had begun), its first frame, and whether it ended.</summary>
    public int runNumber;
    public int runStartFrame;
    public bool runFinished;
    /// <summary>The frame the run ended with (its result screen, or back at the start screen), or 0 while it goes on.</summary>
    public int runEndFrame;
    /// <summary>The day whose daily road that run drove (from --daily or the DAILY ROAD button), or none: a classic run.</summary>
    public DateOnly? runDaily;
    public float[] frameTimes = Array.Empty<float>();
    public byte[] input = Array.Empty<byte>();
    /// <summary>The checksum after frame 60, 120, … and the real time (seconds since start) the host had then.</summary>
    public ulong[] checksums = Array.Empty<ulong>();
    public float[] realTimes = Array.Empty<float>();
    public ReplayOutcome outcome = new(0, 0, 0, 0, 0, 0, 0);
    /// <summary>Named byte sections others add (in the order added); names are unique.</summary>
    public List<KeyValuePair<string, byte[]>> sections = new();

    public int frames => frameTimes.Length;
    /// <summary>The launch's frame number of the last frame recorded.</summary>
    public int lastFrame => firstFrame + frames - 1;

    /// <summary>Where the checksum after <paramref name="frame"/> is kept, or -1 when none is taken after it.</summary>
    public int ChecksumIndex(int frame)
    {
        if (frame % ChecksumEvery != 0 || frame < firstFrame) return -1;
        return frame / ChecksumEvery - (firstFrame - 1) / ChecksumEvery - 1;
    }

    /// <summary>How many checksums a replay of this first frame and length takes.</summary>
    public static int ChecksumsFor(int firstFrame, int frames) => (firstFrame - 1 + frames) / ChecksumEvery - (firstFrame - 1) / ChecksumEvery;

    public byte[]? Section(string name)
    {
        foreach (var kv in sections)
            if (kv.Key == name) return kv.Value;
        return null;
    }

    /// <summary>Adds or replaces a named section.</summary>
    public void SetSection(string name, byte[] data)
    {
        for (int i = 0; i < sections.Count; i++)
            if (sections[i].Key == name) { sections[i] = new(name, data); return; }
        sections.Add(new(name, data));
    }

    public byte[] ToBytes()
    {
        var w = new ByteWriter(input.Length + frameTimes.Length * 2 + checksums.Length * 12 + 1024);
        w.Text(buildId);
        w.Block(configHash);
        w.VarInt(seed);
        w.VarInt(car);
        w.VarInt(startLocalTicks);
        w.VarUInt((ulong)startNumber);
        w.VarUInt((ulong)firstFrame);
        w.Single(startTime);
        w.Single(startUnscaledTime);
        w.Single(startRealTime);
        w.Single(adLoading.interstitialAt);
        w.Single(adLoading.videoAt);
        w.Byte((byte)ads);
        w.Single(steeringSensitivity);
        w.Byte(reducedMotion ? (byte)1 : (byte)0);
        w.VarInt(frameCap);
        w.VarUInt(daily is DateOnly d ? (ulong)d.DayNumber + 1 : 0);
        w.Byte((byte)((fairTraffic ? 1 : 0) | (fairTrafficForced ? 2 : 0)));
        w.VarUInt((ulong)prefsInts.Count);
        foreach (var kv in prefsInts) { w.Text(kv.Key); w.VarInt(kv.Value); }
        w.VarUInt((ulong)prefsTexts.Count);
        foreach (var kv in prefsTexts) { w.Text(kv.Key); w.Text(kv.Value); }
        w.VarUInt((ulong)runNumber);
        w.VarUInt((ulong)runStartFrame);
        w.Byte(runFinished ? (byte)1 : (byte)0);
        w.VarUInt((ulong)runEndFrame);
        w.VarUInt(runDaily is DateOnly rd ? (ulong)rd.DayNumber + 1 : 0);
        w.VarUInt((ulong)frameTimes.Length);
        w.Block(FrameTimeTrack.Encode(frameTimes));
        w.Block(input);
        w.VarUInt((ulong)checksums.Length);
        for (int i = 0; i < checksums.Length; i++) { w.UInt64(checksums[i]); w.Single(realTimes[i]); }
        w.VarInt(outcome.score);
        w.Single(outcome.distance);
        w.VarUInt((ulong)outcome.crashes);
        w.VarUInt((ulong)outcome.nearMisses);
        w.Single(outcome.gameTime);
        w.Single(outcome.unscaledTime);
        w.VarUInt((ulong)sections.Count);
        foreach (var kv in sections) { w.Text(kv.Key); w.Block(kv.Value); }

        using var file = new MemoryStream();
        file.Write(Magic);
        file.WriteByte(Version & 0xff);
        file.WriteByte(Version >> 8);
        using (var deflate = new DeflateStream(file, CompressionLevel.SmallestSize, leaveOpen: true))
            deflate.Write(w.written);
        return file.ToArray();
    }

    /// <summary>Reads a replay; anything that is not one (or of another version) is a <see cref="ReplayFormatException"/> saying so.</summary>
    public static Replay FromBytes(byte[] bytes)
    {
        if (bytes.Length < 6 || !bytes.AsSpan(0, 4).SequenceEqual(Magic)) throw new ReplayFormatException("it is not a NearMiss replay");
        int version = bytes[4] | bytes[5] << 8;
        if (version != Version) throw new ReplayFormatException($"it is a replay of format version {version}; this game reads version {Version}");
        var body = Inflate(bytes);
        var r = new ByteReader(body);
        var p = new Replay
        {
            buildId = r.Text(64),
            configHash = r.Block(),
            seed = (int)r.VarInt(),
            car = (int)r.VarInt(),
            startLocalTicks = r.VarInt(),
            startNumber = r.Count(int.MaxValue),
            firstFrame = r.Count(int.MaxValue),
            startTime = r.Single(),
            startUnscaledTime = r.Single(),
            startRealTime = r.Single(),
            adLoading = new AdLoading(r.Single(), r.Single()),
            ads = (AdFill)r.Byte(),
            steeringSensitivity = r.Single(),
            reducedMotion = r.Byte() != 0,
            frameCap = (int)r.VarInt(),
        };
        if (p.firstFrame < 1 || p.startNumber == 1 || (p.startNumber >= 2 && p.firstFrame == 1))
            throw new ReplayFormatException($"it begins at frame {p.firstFrame} of start entry {p.startNumber}, which no recording does");
        if (!IsTime(p.startTime) || !IsTime(p.startUnscaledTime) || !IsTime(p.startRealTime) || !IsTime(p.adLoading.interstitialAt) || !IsTime(p.adLoading.videoAt))
            throw new ReplayFormatException("its start clocks are not times");
        int day = r.Count(DateOnly.MaxValue.DayNumber + 1);
        p.daily = day == 0 ? null : DateOnly.FromDayNumber(day - 1);
        int fair = r.Byte();
        p.fairTraffic = (fair & 1) != 0;
        p.fairTrafficForced = (fair & 2) != 0;
        if (p.startLocalTicks < DateTime.MinValue.Ticks || p.startLocalTicks > DateTime.MaxValue.Ticks)
            throw new ReplayFormatException("its start date is not a date");
        // The game's clock runs on from the start date by the frame times (and the game counts days on from it):
        // a date in the calendar's last year leaves the clock no room to run.
        if (p.startLocalTicks > LatestStart.Ticks)
            throw new ReplayFormatException($"its start date ({Day(new DateTime(p.startLocalTicks))}) is after {Day(LatestStart)}, too late for the game's clock to run on from");
        if (p.daily is DateOnly dd && TooLate(dd)) throw new ReplayFormatException($"its daily road is for {Day(dd.ToDateTime(TimeOnly.MinValue))}, too late for the game's clock to run on from");
        if (!Enum.IsDefined(p.ads)) throw new ReplayFormatException($"its ad fill ({(int)p.ads}) is not one the game has");
        if (!float.IsFinite(p.steeringSensitivity)) throw new ReplayFormatException("its steering sensitivity is not a number");
        int n = r.Count(4096);
        for (int i = 0; i < n; i++) p.prefsInts.Add(new(r.Text(), (int)r.VarInt()));
        n = r.Count(4096);
        for (int i = 0; i < n; i++) p.prefsTexts.Add(new(r.Text(), r.Text(64 * 1024)));
        p.runNumber = r.Count(1 << 20);
        p.runStartFrame = r.Count(int.MaxValue);
        p.runFinished = r.Byte() != 0;
        p.runEndFrame = r.Count(int.MaxValue);
        int runDay = r.Count(DateOnly.MaxValue.DayNumber + 1);
        p.runDaily = runDay == 0 ? null : DateOnly.FromDayNumber(runDay - 1);
        if (p.runDaily is DateOnly rd && TooLate(rd)) throw new ReplayFormatException($"its run's daily road is for {Day(rd.ToDateTime(TimeOnly.MinValue))}, too late for the game's clock to run on from");
        int frames = r.Count(MaxBodyBytes);
        p.frameTimes = FrameTimeTrack.Decode(r.Block(), frames);
        p.input = r.Block();
        if ((long)p.firstFrame + frames > int.MaxValue) throw new ReplayFormatException("its frames run past the last frame number");
        if (p.runEndFrame > 0 && (!p.runFinished || p.runEndFrame < p.runStartFrame || p.runEndFrame > p.firstFrame + frames - 1 || p.runStartFrame < p.firstFrame))
            throw new ReplayFormatException($"its run from frame {p.runStartFrame} to {p.runEndFrame} does not lie within its frames");
        InputTrack.Check(p.input, p.firstFrame, p.firstFrame + frames - 1);
        int sums = r.Count(ChecksumsFor(p.firstFrame, frames));
        p.checksums = new ulong[sums];
        p.realTimes = new float[sums];
        for (int i = 0; i < sums; i++) { p.checksums[i] = r.UInt64(); p.realTimes[i] = r.Single(); }
        int score = (int)r.VarInt();
        float distance = r.Single();
        int crashes = r.Count(int.MaxValue), nearMisses = r.Count(int.MaxValue);
        float gameTime = r.Single(), unscaled = r.Single();
        p.outcome = new ReplayOutcome(score, distance, crashes, nearMisses, frames, gameTime, unscaled);
        n = r.Count(256);
        for (int i = 0; i < n; i++) p.SetSection(r.Text(), r.Block());
        if (!r.atEnd) throw new ReplayFormatException("it goes on past its last section");
        if (p.Section(MissionBook.Key) is { } missions)
        {
            try { MissionBook.Check(missions); }
            catch (FormatException e) { throw new ReplayFormatException("its missions section cannot be used: " + e.Message); }
        }
        return p;
    }

    /// <summary>A clock reading a recording can hold: finite and not below zero.</summary>
    private static bool IsTime(float t) => float.IsFinite(t) && t >= 0f;

    /// <summary>The latest start date a replay may have: a year clear of the calendar's end (a replay runs for days at most).</summary>
    public static readonly DateTime LatestStart = new(9998, 12, 31, 23, 59, 59);

    private static string Day(DateTime d) => d.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    private static bool TooLate(DateOnly day) => day.Year > LatestStart.Year;

    private static byte[] Inflate(byte[] bytes)
    {
        try
        {
            using var deflate = new DeflateStream(new MemoryStream(bytes, 6, bytes.Length - 6), CompressionMode.Decompress);
            using var body = new MemoryStream();
            var buffer = new byte[64 * 1024];
            int read;
            while ((read = deflate.Read(buffer)) > 0)
            {
                if (body.Length + read > MaxBodyBytes) throw new ReplayFormatException($"it unpacks to more than {MaxBodyBytes / (1024 * 1024)} MB");
                body.Write(buffer, 0, read);
            }
            return body.ToArray();
        }
        catch (InvalidDataException e) { throw new ReplayFormatException("its packed body is damaged: " + e.Message); }
    }
}

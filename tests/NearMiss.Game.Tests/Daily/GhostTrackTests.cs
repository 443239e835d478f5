/*
 * Checks the ghost track's byte format, its lookups by distance and by time, and that recording
 * into it allocates nothing. Sample builds a repeatable track for the format tests, which read it
 * back or damage chosen bytes of it. The lookup test uses three hand-made samples whose answers
 * can be worked out on paper, and the last test drives a GhostRecorder as a run would.
 */
using NearMiss.Game.Daily;

namespace NearMiss.Game.Tests.Daily;

public sealed class GhostTrackTests
{
    /// <summary>
    /// The samples are 0.055 s apart; in every twenty, the first five climb from 0 to 2.8 in height
    /// and the rest stay at 0.
    /// </summary>
    private static GhostTrack Sample(int n)
    {
        var t = new GhostTrack(4) { date = new DateOnly(2026, 3, 14), car = 2, score = 4321 };
        for (int i = 0; i < n; i++)
            t.Add(new GhostPose(MathF.Sin(i * 0.3f) * 4f, i % 20 < 5 ? i % 20 * 0.7f : 0f, MathF.Sin(i * 0.1f) * 0.4f, -0.05f), i * 0.055f, 90f + i % 7);
        return t;
    }

    [Fact]
    public void Its_bytes_read_back_to_the_same_track()
    {
        var t = Sample(500);
        var bytes = t.ToBytes();
        Assert.Equal(t.byteCount, bytes.Length);
        var r = GhostTrack.FromBytes(bytes);
        Assert.Equal((t.date, t.car, t.score, t.count), (r.date, r.car, r.score, r.count));
        for (int i = 0; i < t.count; i++)
        {
            // Compared without tolerance: a trip through the bytes must lose nothing that the
            // getters return.
            Assert.Equal(t.PoseAt(i), r.PoseAt(i));
            Assert.Equal(t.TimeAt(i), r.TimeAt(i));
            Assert.Equal(t.SpeedAt(i), r.SpeedAt(i));
        }
        Assert.Equal(bytes, r.ToBytes());
        // A track rides inside another stream (a replay's section): it reads exactly its own bytes.
        var ms = new MemoryStream();
        ms.WriteByte(7);
        t.Write(ms);
        ms.WriteByte(9);
        // Reading starts after the leading 7. If Read took one byte too many, the 9 would be gone
        // and ReadByte would give -1.
        ms.Position = 1;
        Assert.Equal(t.count, GhostTrack.Read(ms).count);
        Assert.Equal(9, ms.ReadByte());
    }

    [Theory]
    [InlineData("empty", "not a ghost track")]
    [InlineData("magic", "not a ghost track")]
    [InlineData("version", "format")]
    [InlineData("count", "more than a track may hold")]
    [InlineData("short", "ends early")]
    [InlineData("clock", "clock")]
    public void Damaged_bytes_are_refused_saying_why(string damage, string message)
    {
        // The offsets below follow the layout: the count is at byte 17, samples start at 21 and
        // take 14 bytes each, with the time 10 bytes in. The clock case writes byte 171, so sample
        // 10 is at -1 s, before sample 9 at 0.495 s.
        var bytes = Sample(40).ToBytes();
        switch (damage)
        {
            case "empty": bytes = Array.Empty<byte>(); break;
            case "magic": bytes[0] = (byte)'X'; break;
            case "version": bytes[4] = 99; break;
            case "count": BitConverter.TryWriteBytes(bytes.AsSpan(17), int.MaxValue); break;
            case "short": bytes = bytes[..(bytes.Length - 5)]; break;
            case "clock": BitConverter.TryWriteBytes(bytes.AsSpan(21 + 14 * 10 + 10), -1f); break;
        }
        var e = Assert.Throws<InvalidDataException>(() => GhostTrack.FromBytes(bytes));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Poses_between_samples_are_interpolated_and_the_distance_follows_the_clock()
    {
        // Samples lie one spacing (5 m) apart, at 0, 1 and 3 s. The 2.8125 m expected at 0.5 s is
        // the halfway 2.5 plus (5 - 2.5) / 8, as on a cubic that meets both end speeds.
        var t = new GhostTrack();
        t.Add(new GhostPose(0f, 0f, 3.1f, 0f), 0f, GhostTrack.Spacing);
        t.Add(new GhostPose(2f, 1f, -3.1f, 0.2f), 1f, GhostTrack.Spacing / 2f);
        t.Add(new GhostPose(2f, 1f, -3.1f, 0.2f), 3f, GhostTrack.Spacing / 2f);
        // A plain average of the headings 3.1 and -3.1 would be 0; the short way crosses pi.
        var mid = t.PoseAtDistance(GhostTrack.Spacing * 0.5f);
        Assert.Equal(1f, mid.x, 3);
        Assert.Equal(0.5f, mid.y, 3);
        // The heading turns the short way through the back, not round the front.
        Assert.True(MathF.Abs(mid.yaw) > 3.1f, $"yaw {mid.yaw}");
        Assert.Equal(0f, t.DistanceAtTime(-1f));
        // Slowing from 5 to 2.5 m/s over the first five metres: more of them are covered in the first half second.
        Assert.Equal(2.8125f, t.DistanceAtTime(0.5f), 3);
        // The second stretch takes 2 s at a steady 2.5 m/s, so one second into it the distance is
        // 5 + 2.5 = 7.5 m.
        Assert.Equal(GhostTrack.Spacing * 1.5f, t.DistanceAtTime(2f), 3);
        Assert.Equal(t.distance, t.DistanceAtTime(100f));
        Assert.Equal(t.PoseAt(2), t.PoseAtDistance(1e6f));
    }

    [Fact]
    public void Growing_and_looking_up_allocate_nothing_once_there_is_room()
    {
        var rec = new GhostRecorder();
        rec.Begin(new DateOnly(2026, 1, 1), 0, default, 90f);
        float d = 0, time = 0;
        // Read after Begin, so what Begin allocates is not counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5000; i++)
        {
            d += 1.5f;
            time += 1f / 60f;
            rec.Record(d, new GhostPose(MathF.Sin(i * 0.01f), 0, 0, 0), time);
            _ = rec.track.PoseAtDistance(d * 0.5f);
            _ = rec.track.DistanceAtTime(time * 0.5f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 5000 steps of 1.5 m make 7500 m, giving 1500 spacings plus the sample at the start.
        Assert.Equal((int)(d / GhostTrack.Spacing) + 1, rec.track.count);
    }
}

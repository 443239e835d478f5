using System.Text;

namespace NearMiss.Game.Daily;

/// <summary>
/// The track's bytes, self-contained so they can sit in a file of their own or ride as a named section inside
/// another file (a replay): "NMGT", a format byte, the date (days since 0001-01-01), car, score and sample count
/// (little-endian 32-bit), then per sample x and y in centimetres, heading and nose angle in ten-thousandths of a
/// radian, speed in decimetres per second (16-bit each) and the run's clock in seconds (32-bit float). Fourteen
/// bytes a sample, about 17 KB a minute at 100 m/s.
/// </summary>
public sealed partial class GhostTrack
{
    public const byte FormatVersion = 1;
    /// <summary>The most samples a track read may hold (5000 km): a damaged count cannot make it allocate without end.</summary>
    public const int MaxSamples = 1_000_000;
    private static readonly byte[] Magic = "NMGT"u8.ToArray();
    private const int HeaderBytes = 4 + 1 + 4 * 4, SampleBytes = 14;
    /// <summary>The most bytes a track can take.</summary>
    public const long MaxBytes = HeaderBytes + (long)MaxSamples * SampleBytes;

    /// <summary>How many bytes <see cref="Write"/> produces.</summary>
    public int byteCount => HeaderBytes + count * SampleBytes;

    public void Write(Stream stream)
    {
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        w.Write(Magic);
        w.Write(FormatVersion);
        w.Write(date.DayNumber);
        w.Write(car);
        w.Write(score);
        w.Write(count);
        for (int i = 0; i < count; i++)
        {
            w.Write(_x[i]);
            w.Write(_y[i]);
            w.Write(_yaw[i]);
            w.Write(_pitch[i]);
            w.Write(_speed[i]);
            w.Write(_time[i]);
        }
    }

    public byte[] ToBytes()
    {
        var ms = new MemoryStream(byteCount);
        Write(ms);
        return ms.ToArray();
    }

    /// <summary>Reads a track written by <see cref="Write"/>; anything else is an <see cref="InvalidDataException"/> saying what is wrong.</summary>
    public static GhostTrack Read(Stream stream)
    {
        using var r = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        try
        {
            var magic = r.ReadBytes(Magic.Length);
            if (!magic.AsSpan().SequenceEqual(Magic)) throw new InvalidDataException("not a ghost track");
            byte version = r.ReadByte();
            if (version != FormatVersion) throw new InvalidDataException($"ghost track format {version}, this game reads {FormatVersion}");
            int day = r.ReadInt32();
            if (day < DateOnly.MinValue.DayNumber || day > DateOnly.MaxValue.DayNumber) throw new InvalidDataException($"day {day} is no date");
            int car = r.ReadInt32();
            int score = r.ReadInt32();
            int n = r.ReadInt32();
            if (n < 0 || n > MaxSamples) throw new InvalidDataException($"{n} samples, more than a track may hold ({MaxSamples})");
            if (car < 0) throw new InvalidDataException($"car {car}");
            var track = new GhostTrack(n) { date = DateOnly.FromDayNumber(day), car = car, score = score };
            for (int i = 0; i < n; i++)
            {
                track._x[i] = r.ReadInt16();
                track._y[i] = r.ReadInt16();
                track._yaw[i] = r.ReadInt16();
                track._pitch[i] = r.ReadInt16();
                track._speed[i] = r.ReadInt16();
                float t = r.ReadSingle();
                if (!float.IsFinite(t) || t < 0f || (i > 0 && t < track._time[i - 1]))
                    throw new InvalidDataException($"sample {i} has the clock at {t}");
                track._time[i] = t;
            }
            track.count = n;
            return track;
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("the ghost track ends early");
        }
    }

    public static GhostTrack FromBytes(byte[] bytes) => Read(new MemoryStream(bytes, writable: false));
}

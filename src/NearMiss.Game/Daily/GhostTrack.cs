namespace NearMiss.Game.Daily;

/// <summary>
/// The path of one run, for its ghost: a sample every <see cref="Spacing"/> metres of distance driven, each with the
/// car's pose there, the run's clock when it got there and its speed then. Between samples the pose is interpolated
/// evenly, and the clock along a curve that meets both speeds, so a crash's sudden slow-down inside five metres
/// still puts the ghost where it was at each moment. Values are kept as they are written (centimetres, ten-thousandths of a radian), so a track read
/// back from its bytes plays exactly as the one recorded. Growing the track allocates only when its room doubles;
/// looking it up never allocates.
/// </summary>
public sealed partial class GhostTrack
{
    /// <summary>Metres between samples: at 100 m/s twenty a second, close enough for the car's easing.</summary>
    public const float Spacing = 5f;
    private const float PositionUnit = 100f, AngleUnit = 10000f, SpeedUnit = 10f;

    private short[] _x, _y, _yaw, _pitch, _speed;
    private float[] _time;

    /// <param name="capacity">Samples to make room for at once (the default covers 20 km).</param>
    public GhostTrack(int capacity = 4096)
    {
        capacity = Math.Max(capacity, 2);
        _x = new short[capacity];
        _y = new short[capacity];
        _yaw = new short[capacity];
        _pitch = new short[capacity];
        _speed = new short[capacity];
        _time = new float[capacity];
    }

    /// <summary>The day whose road the run drove.</summary>
    public DateOnly date { get; set; }
    /// <summary>Number of the car driven.</summary>
    public int car { get; set; }
    /// <summary>The run's score at its end.</summary>
    public int score { get; set; }
    /// <summary>Samples so far; sample i lies at i × <see cref="Spacing"/> metres.</summary>
    public int count { get; private set; }
    /// <summary>The distance of the last sample.</summary>
    public float distance => count == 0 ? 0f : (count - 1) * Spacing;
    /// <summary>The run's clock at the last sample, seconds.</summary>
    public float duration => count == 0 ? 0f : _time[count - 1];

    /// <summary>Adds the next sample (at <see cref="distance"/> + <see cref="Spacing"/>, or 0 for the first), with the speed there in metres per second of the run's clock.</summary>
    public void Add(in GhostPose pose, float runTime, float speed = 0f)
    {
        if (count == _x.Length) Grow();
        int i = count;
        _x[i] = Quantise(pose.x, PositionUnit);
        _y[i] = Quantise(pose.y, PositionUnit);
        _yaw[i] = Quantise(pose.yaw, AngleUnit);
        _pitch[i] = Quantise(pose.pitch, AngleUnit);
        _speed[i] = Quantise(MathF.Max(speed, 0f), SpeedUnit);
        // The clock never runs back, so the lookup by time can search.
        _time[i] = i > 0 && runTime < _time[i - 1] ? _time[i - 1] : runTime;
        count++;
    }

    /// <summary>Sample i as stored.</summary>
    public GhostPose PoseAt(int i) => new(_x[i] / PositionUnit, _y[i] / PositionUnit, _yaw[i] / AngleUnit, _pitch[i] / AngleUnit);

    public float TimeAt(int i) => _time[i];

    /// <summary>The speed at sample i, metres per second of the run's clock.</summary>
    public float SpeedAt(int i) => _speed[i] / SpeedUnit;

    /// <summary>The pose at a distance, interpolated between its two samples (held at the ends).</summary>
    public GhostPose PoseAtDistance(float metres)
    {
        if (count == 0) return default;
        float s = metres / Spacing;
        if (!(s > 0f)) return PoseAt(0);
        if (s >= count - 1) return PoseAt(count - 1);
        int i = (int)s;
        float t = s - i;
        return GhostPose.Lerp(PoseAt(i), PoseAt(i + 1), t);
    }

    /// <summary>How far the run had driven when its clock showed <paramref name="runTime"/> (its end distance after its end).</summary>
    public float DistanceAtTime(float runTime)
    {
        if (count == 0) return 0f;
        if (!(runTime > _time[0])) return 0f;
        if (runTime >= _time[count - 1]) return distance;
        // The first sample later than the time, by halving.
        int lo = 0, hi = count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_time[mid] <= runTime) lo = mid; else hi = mid;
        }
        float h = _time[hi] - _time[lo];
        if (!(h > 0f)) return lo * Spacing;
        float s = (runTime - _time[lo]) / h;
        // Cubic Hermite through both samples with their speeds, kept within the two samples' distances.
        float s2 = s * s, s3 = s2 * s;
        float d = (3f * s2 - 2f * s3) * Spacing + (s3 - 2f * s2 + s) * h * SpeedAt(lo) + (s3 - s2) * h * SpeedAt(hi);
        return lo * Spacing + Math.Clamp(d, 0f, Spacing);
    }

    /// <summary>Empties the track for a new recording (its room is kept).</summary>
    public void Clear()
    {
        count = 0;
        score = 0;
    }

    private void Grow()
    {
        int n = _x.Length * 2;
        Array.Resize(ref _x, n);
        Array.Resize(ref _y, n);
        Array.Resize(ref _yaw, n);
        Array.Resize(ref _pitch, n);
        Array.Resize(ref _speed, n);
        Array.Resize(ref _time, n);
    }

    private static short Quantise(float v, float unit)
    {
        float q = MathF.Round(v * unit);
        if (float.IsNaN(q)) return 0;
        return (short)Math.Clamp(q, short.MinValue, short.MaxValue);
    }
}

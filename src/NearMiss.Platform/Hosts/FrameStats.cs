namespace NearMiss.Platform;

/// <summary>
/// What the last frames cost on the main thread, kept in a ring of <see cref="capacity"/> frames (600 by default,
/// about ten seconds): the frame's work and its logic (all but drawing) as measured by a stopwatch, the time
/// from one frame's start to the next (what a frame rate is made of), managed bytes allocated, draw calls and
/// triangles. Medians and percentiles sort a scratch copy that is allocated with the ring, so reading them
/// allocates nothing.
/// </summary>
public sealed class FrameStats
{
    public const int Window = 600;
    private readonly long[] _bytes;
    private readonly float[] _work, _logic, _period;
    private readonly int[] _drawCalls, _triangles;
    private readonly float[] _scratch;
    private int _count, _next;

    public FrameStats(int capacity = Window)
    {
        if (capacity < 1) throw new ArgumentOutOfRangeException(nameof(capacity), "at least one frame");
        this.capacity = capacity;
        _bytes = new long[capacity];
        _work = new float[capacity];
        _logic = new float[capacity];
        _period = new float[capacity];
        _drawCalls = new int[capacity];
        _triangles = new int[capacity];
        _scratch = new float[capacity];
    }

    public int capacity { get; }
    /// <summary>Frames recorded since the start (or the last <see cref="Reset"/>), not only those still kept.</summary>
    public int frames { get; private set; }
    /// <summary>Frames the averages and percentiles are taken over.</summary>
    public int kept => _count;
    /// <summary>Draw calls of the frame being drawn; the host sets it, <see cref="Record"/> keeps it.</summary>
    public int drawCalls { get; set; }
    /// <summary>Triangles of the frame being drawn; the host sets it, <see cref="Record"/> keeps it.</summary>
    public int triangles { get; set; }

    /// <summary>
    /// Keeps one frame: its managed allocation, the seconds of its work, of its logic (the work less drawing)
    /// and from its start to the next frame's start (the same as the work when nothing waits between frames).
    /// </summary>
    public void Record(long allocatedBytes, float workSeconds, float logicSeconds, float periodSeconds)
    {
        _bytes[_next] = allocatedBytes;
        totalAllocatedBytes += allocatedBytes;
        _work[_next] = workSeconds;
        _logic[_next] = logicSeconds;
        _period[_next] = periodSeconds;
        _drawCalls[_next] = drawCalls;
        _triangles[_next] = triangles;
        _next = (_next + 1) % capacity;
        if (_count < capacity) _count++;
        frames++;
        drawCalls = 0;
        triangles = 0;
    }

    /// <summary>Managed bytes allocated by all frames recorded since the start (or the last <see cref="Reset"/>).</summary>
    public long totalAllocatedBytes { get; private set; }

    /// <summary>Forgets every frame (a benchmark drops its warm-up this way).</summary>
    public void Reset()
    {
        _count = _next = 0;
        frames = 0;
        totalAllocatedBytes = 0;
        drawCalls = triangles = 0;
    }

    /// <summary>Managed bytes allocated per frame, averaged over the kept frames.</summary>
    public double allocatedBytesPerFrame
    {
        get
        {
            if (_count == 0) return 0;
            long sum = 0;
            for (int i = 0; i < _count; i++) sum += _bytes[i];
            return (double)sum / _count;
        }
    }

    public double averageDrawCalls => Average(_drawCalls);
    public double averageTriangles => Average(_triangles);

    /// <summary>The given percentile (0–100) of the frames' work, seconds.</summary>
    public double FrameSeconds(double percentile) => Percentile(_work, percentile);
    /// <summary>The given percentile (0–100) of the frames' logic (work less drawing), seconds.</summary>
    public double LogicSeconds(double percentile) => Percentile(_logic, percentile);
    /// <summary>The given percentile (0–100) of the per-frame rates (1 / start-to-start time), frames per second.</summary>
    public double FramesPerSecond(double percentile)
    {
        if (_count == 0) return 0;
        int n = 0;
        for (int i = 0; i < _count; i++)
            if (_period[i] > 0f) _scratch[n++] = 1f / _period[i];
        return n == 0 ? 0 : SortedPercentile(_scratch.AsSpan(0, n), percentile);
    }

    private double Average(int[] values)
    {
        if (_count == 0) return 0;
        long sum = 0;
        for (int i = 0; i < _count; i++) sum += values[i];
        return (double)sum / _count;
    }

    private double Percentile(float[] values, double percentile)
    {
        if (_count == 0) return 0;
        values.AsSpan(0, _count).CopyTo(_scratch);
        return SortedPercentile(_scratch.AsSpan(0, _count), percentile);
    }

    private static double SortedPercentile(Span<float> values, double percentile)
    {
        values.Sort();
        return PercentileOfSorted(values, percentile);
    }

    /// <summary>
    /// The percentile of ascending values by linear interpolation between the closest ranks (the 50th is the
    /// usual median: the middle value, or the mean of the two middle ones). 0 for no values.
    /// </summary>
    public static double PercentileOfSorted(ReadOnlySpan<float> sorted, double percentile)
    {
        if (sorted.Length == 0) return 0;
        double p = Math.Clamp(percentile, 0.0, 100.0) / 100.0 * (sorted.Length - 1);
        int lo = (int)Math.Floor(p);
        int hi = Math.Min(lo + 1, sorted.Length - 1);
        double t = p - lo;
        return sorted[lo] + (sorted[hi] - (double)sorted[lo]) * t;
    }
}

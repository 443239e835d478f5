namespace NearMiss.Platform;

/// <summary>
/// Writes one line about the process's health to the log every <see cref="intervalSeconds"/> of real time: frames
/// so far, the frame rate and the frame's work over the last frames, managed bytes allocated per frame since the
/// previous line, the managed heap and the resident memory. Long sessions (soak tests, a night of play) read as a
/// column of these lines; a leak or a slowing frame shows as a drift.
/// </summary>
public sealed class HealthLine
{
    private readonly FrameStats _stats;
    private readonly Logger _log;
    private double _next = double.NaN;
    private long _bytesAtLast;
    private int _framesAtLast;

    public HealthLine(FrameStats stats, Logger log, double intervalSeconds)
    {
        if (!(intervalSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(intervalSeconds));
        _stats = stats;
        _log = log;
        this.intervalSeconds = intervalSeconds;
    }

    public double intervalSeconds { get; }
    /// <summary>Lines written so far.</summary>
    public int lines { get; private set; }

    /// <summary>Called after each frame with the real clock; writes a line when the interval has passed.</summary>
    public void Tick(double realSeconds)
    {
        if (double.IsNaN(_next))
        {
            _next = realSeconds + intervalSeconds;
            _bytesAtLast = _stats.totalAllocatedBytes;
            _framesAtLast = _stats.frames;
            return;
        }
        if (realSeconds < _next) return;
        _next = realSeconds + intervalSeconds;
        int frames = _stats.frames - _framesAtLast;
        long bytes = _stats.totalAllocatedBytes - _bytesAtLast;
        _framesAtLast = _stats.frames;
        _bytesAtLast = _stats.totalAllocatedBytes;
        double perFrame = frames > 0 ? (double)bytes / frames : 0;
        double heapMb = GC.GetTotalMemory(false) / (1024.0 * 1024.0);
        double rssMb = Environment.WorkingSet / (1024.0 * 1024.0);
        lines++;
        _log.Info($"health: frame {_stats.frames}, fps {_stats.FramesPerSecond(50):F1}, work {_stats.FrameSeconds(50) * 1000:F2} ms (p99 {_stats.FrameSeconds(99) * 1000:F2}), {perFrame:F2} B/frame, heap {heapMb:F1} MB, rss {rssMb:F1} MB");
    }
}

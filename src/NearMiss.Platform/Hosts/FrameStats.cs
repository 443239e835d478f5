namespace NearMiss.Platform;

/// <summary>Frame time and managed allocation of the main thread over the last frames.</summary>
public sealed class FrameStats
{
    public const int Window = 600;
    private readonly long[] _bytes = new long[Window];
    private readonly float[] _seconds = new float[Window];
    private int _count, _next;

    public int frames { get; private set; }
    public int drawCalls { get; set; }

    internal void Record(long allocatedBytes, float frameSeconds)
    {
        _bytes[_next] = allocatedBytes;
        _seconds[_next] = frameSeconds;
        _next = (_next + 1) % Window;
        if (_count < Window) _count++;
        frames++;
    }

    /// <summary>Managed bytes allocated per frame, averaged over the last 600 frames (or fewer, early on).</summary>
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

    /// <summary>Average real frame time over the window, seconds.</summary>
    public double averageFrameSeconds
    {
        get
        {
            if (_count == 0) return 0;
            double sum = 0;
            for (int i = 0; i < _count; i++) sum += _seconds[i];
            return sum / _count;
        }
    }

    public double worstFrameSeconds
    {
        get
        {
            double w = 0;
            for (int i = 0; i < _count; i++) w = System.Math.Max(w, _seconds[i]);
            return w;
        }
    }
}

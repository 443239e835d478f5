using System.Diagnostics;

namespace NearMiss.Platform;

/// <summary>Real time and the local date and time, injectable so tests can move them by hand.</summary>
public interface IClock
{
    /// <summary>Seconds of real time since the clock was made.</summary>
    double realSeconds { get; }
    /// <summary>The local date and time.</summary>
    DateTime localNow { get; }
}

/// <summary>The machine's clock.</summary>
public sealed class SystemClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public double realSeconds => _watch.Elapsed.TotalSeconds;
    public DateTime localNow => DateTime.Now;
}

/// <summary>A clock moved only by hand (the headless host advances it by the fixed frame time).</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime localStart) { localNow = localStart; }
    public ManualClock() : this(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local)) { }

    public double realSeconds { get; set; }
    public DateTime localNow { get; set; }

    public void Advance(double seconds)
    {
        realSeconds += seconds;
        localNow = localNow.AddSeconds(seconds);
    }
}

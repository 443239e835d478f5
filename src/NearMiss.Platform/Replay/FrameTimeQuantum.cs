namespace NearMiss.Platform;

/// <summary>
/// The window's measured frame times are rounded to whole microseconds (at least one) before the game sees them:
/// a replay then stores each as a small step from the last instead of 23 bits of clock noise, and record and
/// playback feed the game the very same value.
/// </summary>
public static class FrameTimeQuantum
{
    public const double PerSecond = 1_000_000.0;

    /// <summary>The frame time the game sees for this many microseconds.</summary>
    public static float FromMicroseconds(long microseconds) => (float)(microseconds / PerSecond);

    /// <summary>A measured length rounded to whole microseconds, never below one (a frame always takes some time).</summary>
    public static float Round(double seconds)
    {
        if (!(seconds > 0)) return FromMicroseconds(1);
        if (seconds > 1e6) seconds = 1e6;
        return FromMicroseconds(Math.Max(1L, (long)Math.Round(seconds * PerSecond)));
    }

    /// <summary>The whole microseconds a frame time stands for, if it is exactly one of the rounded values.</summary>
    public static bool IsWholeMicroseconds(float seconds, out long microseconds)
    {
        microseconds = 0;
        if (!(seconds > 0f) || seconds > 1e6f) return false;
        long us = (long)Math.Round(seconds * PerSecond);
        if (BitConverter.SingleToUInt32Bits(FromMicroseconds(us)) != BitConverter.SingleToUInt32Bits(seconds)) return false;
        microseconds = us;
        return true;
    }
}

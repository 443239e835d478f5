namespace NearMiss.Platform;

/// <summary>
/// The window's measured frame times are whole tenths of a millisecond (ticks, <see cref="PerSecond"/> a second) before the game sees
/// them: a replay then stores each as a small step from the last instead of the clock's noise, and record and
/// playback feed the game the very same value. <see cref="Clock"/> rounds the time since start, not each frame,
/// so the rounding never adds up: game time stays with the wall clock.
/// </summary>
public static class FrameTimeQuantum
{
    /// <summary>Ticks a second (one tick is 0.1 ms).</summary>
    public const double PerSecond = 10_000.0;

    /// <summary>The frame time the game sees for this many ticks.</summary>
    public static float FromTicks(long ticks) => (float)(ticks / PerSecond);

    /// <summary>A length rounded to whole ticks, never below one (a frame always takes some time).</summary>
    public static float Round(double seconds)
    {
        if (!(seconds > 0)) return FromTicks(1);
        if (seconds > 1e6) seconds = 1e6;
        return FromTicks(Math.Max(1L, (long)Math.Round(seconds * PerSecond)));
    }

    /// <summary>The whole ticks a frame time stands for, if it is exactly one of the rounded values.</summary>
    public static bool IsWholeTicks(float seconds, out long ticks)
    {
        ticks = 0;
        if (!(seconds > 0f) || seconds > 1e6f) return false;
        long t = (long)Math.Round(seconds * PerSecond);
        if (BitConverter.SingleToUInt32Bits(FromTicks(t)) != BitConverter.SingleToUInt32Bits(seconds)) return false;
        ticks = t;
        return true;
    }

    /// <summary>Frame times from a running clock: the ticks between this frame's start and the last, rounded as a whole.</summary>
    public sealed class Clock
    {
        private long _last = -1;

        /// <summary>The frame time for a frame starting at <paramref name="now"/> seconds (the first frame gets <paramref name="first"/>).</summary>
        public float Next(double now, float first)
        {
            long ticks = (long)Math.Round(now * PerSecond);
            if (_last < 0)
            {
                _last = ticks;
                return first;
            }
            long step = Math.Max(1L, ticks - _last);
            _last += step;
            return FromTicks(step);
        }
    }
}

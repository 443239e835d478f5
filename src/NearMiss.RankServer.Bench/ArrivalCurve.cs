namespace NearMiss.RankServer.Bench;

/// <summary>
/// When the scaled day's devices post: an evening-like curve over the window, a steady base of a quarter of the
/// peak's height and a bell-shaped peak (centred at 60 % of the window, its spread 12 % of it), so over half the
/// runs arrive in the middle third of the window, its busiest moment about 2.3 times the mean rate. The times
/// are drawn from a seeded generator, so one seed gives the same day each time.
/// </summary>
public static class ArrivalCurve
{
    public const double Base = 0.25, PeakAt = 0.6, PeakSpread = 0.12;

    /// <summary>The curve's height at <paramref name="x"/>, a fraction of the window; 1 + <see cref="Base"/> at the peak.</summary>
    public static double Height(double x)
    {
        double d = (x - PeakAt) / PeakSpread;
        return Base + Math.Exp(-0.5 * d * d);
    }

    /// <summary><paramref name="count"/> arrival times in seconds from the window's start, in order.</summary>
    public static double[] Times(int count, double seconds, int seed = 2027)
    {
        var random = new Random(seed);
        var times = new double[count];
        double top = Height(PeakAt);
        for (int i = 0; i < count; i++)
        {
            double x;
            do x = random.NextDouble(); while (random.NextDouble() * top > Height(x));
            times[i] = x * seconds;
        }
        Array.Sort(times);
        return times;
    }
}

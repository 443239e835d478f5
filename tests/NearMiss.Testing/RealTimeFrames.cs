using System.Diagnostics;
using NearMiss.Platform;

namespace NearMiss.Testing;

/// <summary>Frames for tests that wait on something outside the game, such as an answer over a real socket.</summary>
internal static class RealTimeFrames
{
    /// <summary>
    /// Runs frames until the condition holds or <paramref name="limit"/> of wall-clock time has passed; true if it
    /// held. The frames keep to the wall clock, as a window's do: the game's clock never runs ahead of the real one,
    /// so an answer that is slow on a busy machine costs the game the seconds it took. Frames run flat out would
    /// make a minute of play of a second's wait, and bring whatever the game does after a minute (the daily board's
    /// refresh) into the middle of the test.
    /// </summary>
    public static bool RunInRealTimeUntil(this HeadlessHost host, Func<bool> condition, TimeSpan limit)
    {
        var watch = Stopwatch.StartNew();
        var played = TimeSpan.Zero;
        while (watch.Elapsed < limit)
        {
            if (condition()) return true;
            host.RunFrames(1);
            played += TimeSpan.FromSeconds(host.fixedDeltaTime);
            var ahead = played - watch.Elapsed;
            Thread.Sleep(ahead > TimeSpan.FromMilliseconds(1) ? ahead : TimeSpan.FromMilliseconds(1));
        }
        return condition();
    }
}

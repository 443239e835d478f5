using NearMiss.Game.Replays;

namespace NearMiss.RankServer.Bench;

/// <summary>One recorded run of the pool: its replay as posted and what the recorder's own run reached.</summary>
public sealed record PooledRun(int seed, byte[] bytes, long score, double gameSeconds, int frames);

/// <summary>
/// The scaled day's runs: real daily runs of one day, recorded headless with the game's own recorder (the
/// menus-only crash run of <see cref="SampleRun"/>), one per seed. Each seed drives its own frame times, so every
/// run is a different run to the service (which refuses the same run from a second device): one run per device.
/// They are recorded in parallel, each on its own engine and game.
/// </summary>
public static class RunPool
{
    public static PooledRun[] Record(DateOnly day, int count, int cores, int firstSeed = 100_000)
    {
        var runs = new PooledRun[count];
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = cores }, i =>
        {
            int seed = firstSeed + i;
            Replay replay = SampleRun.Record(day, seed);
            runs[i] = new PooledRun(seed, replay.ToBytes(), replay.outcome.score, replay.outcome.unscaledTime, replay.frames);
        });
        return runs;
    }

    /// <summary>The pool's length distribution in game seconds: min, p50, mean, p95, max.</summary>
    public static (double min, double p50, double mean, double p95, double max) Lengths(IReadOnlyList<PooledRun> runs)
    {
        var s = runs.Select(r => r.gameSeconds).OrderBy(x => x).ToArray();
        double At(double p) => s[Math.Clamp((int)Math.Ceiling(p * s.Length) - 1, 0, s.Length - 1)];
        return (s[0], At(0.5), s.Average(), At(0.95), s[^1]);
    }
}

namespace NearMiss.Game.Fairness;

/// <summary>
/// How long a car gives the player: if the player keeps the target where it is, the last frame from which a path
/// round this car alone can still start. A car no held target runs into does not matter (no warning needed).
/// </summary>
public static class WarningMeter
{
    /// <summary>Seconds of game time from now until the last moment to start steering round obstacle <paramref name="index"/>; +∞ when it does not matter.</summary>
    public static float Seconds(EscapeSolver solver, TrafficTable table, int index, float margin = 0f) =>
        Measure(solver, table, index, margin, float.NaN).seconds;

    /// <summary>
    /// Whether <see cref="Seconds"/> is at least <paramref name="least"/>: the same search, left as soon as its
    /// answer can no longer fall on the other side (the held frames only narrow, and their seconds only grow with them).
    /// </summary>
    public static bool AtLeast(EscapeSolver solver, TrafficTable table, int index, float least, float margin = 0f)
    {
        var m = Measure(solver, table, index, margin, least);
        return m.decided ?? m.seconds >= least;
    }

    /// <summary>The search behind both: bisects the frames the target may be held; with a finite <paramref name="least"/> it may stop with the answer to that.</summary>
    private static (float seconds, bool? decided) Measure(EscapeSolver solver, TrafficTable table, int index, float margin, float least)
    {
        var q = EscapeQuery.Free;
        q.only = index;
        q.margin = margin;
        q.holdFrames = solver.maxFrames;
        if (solver.Solve(table, q)) return (float.PositiveInfinity, null);
        int lo = 0, hi = solver.wallFrame; // hold lo frames: a path (checked below); hold hi: none
        q.holdFrames = 0;
        if (!solver.Solve(table, q)) return (0f, null);
        var dt = solver.forecast.dt;
        while (hi - lo > 1)
        {
            if (!float.IsNaN(least))
            {
                if (SecondsOf(dt, lo) >= least) return (0f, true);
                if (SecondsOf(dt, hi - 1) < least) return (0f, false);
            }
            int mid = (lo + hi) / 2;
            q.holdFrames = mid;
            if (solver.Solve(table, q)) lo = mid; else hi = mid;
        }
        return (SecondsOf(dt, lo), null);
    }

    /// <summary>The game time of frames 1 to <paramref name="frames"/>, added up in order.</summary>
    private static float SecondsOf(float[] dt, int frames)
    {
        float s = 0;
        for (int f = 1; f <= frames; f++) s += dt[f];
        return s;
    }
}

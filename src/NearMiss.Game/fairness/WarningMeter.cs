namespace NearMiss.Game;

/// <summary>
/// How long a car gives the player: if the player keeps the target where it is, the last frame from which a path
/// round this car alone can still start. A car no held target runs into does not matter (no warning needed).
/// </summary>
public static class WarningMeter
{
    /// <summary>Seconds of game time from now until the last moment to start steering round obstacle <paramref name="index"/>; +∞ when it does not matter.</summary>
    public static float Seconds(EscapeSolver solver, TrafficTable table, int index, float margin = 0f)
    {
        var q = EscapeQuery.Free;
        q.only = index;
        q.margin = margin;
        q.holdFrames = solver.maxFrames;
        if (solver.Solve(table, q)) return float.PositiveInfinity;
        int lo = 0, hi = solver.wallFrame; // hold lo frames: a path (checked below); hold hi: none
        q.holdFrames = 0;
        if (!solver.Solve(table, q)) return 0f;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            q.holdFrames = mid;
            if (solver.Solve(table, q)) lo = mid; else hi = mid;
        }
        float s = 0;
        var dt = solver.forecast.dt;
        for (int f = 1; f <= lo; f++) s += dt[f];
        return s;
    }
}

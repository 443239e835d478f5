using NearMiss.Game.Core;
namespace NearMiss.Game.Fairness;

/// <summary>
/// The same sweep run backwards: not "is there a path from where the car is" but "from which sideways positions is
/// there one". Going back from the last frame, the positions after frame f − 1 that are safe are those whose step of
/// frame f (the same contact test and the same <see cref="PlayerMotion.EaseX"/> as the forward sweep) can land in a
/// position from which a path goes on. Between two boxes' places the allowed landing window is one interval and the
/// reach of a position [EaseX(a, −h), EaseX(a, +h)] grows with a, so each interval of good landings pulls back to one
/// interval of good starts; its ends are found on the float grid with EaseX itself. What comes out is the set of
/// positions, now (after this frame's ease), from which the car can go on through everything ahead; whether the car's
/// own last move touched something is the question of the frame just past, not of the road ahead.
/// </summary>
public sealed partial class EscapeSolver
{
    private const int MaxStartPieces = 512;
    private float[] _setLo = new float[MaxStartPieces], _setHi = new float[MaxStartPieces];
    private float[] _nextLo = new float[MaxStartPieces], _nextHi = new float[MaxStartPieces];
    private readonly float[] _gapLo = new float[MaxObstacles + 1], _gapHi = new float[MaxObstacles + 1];
    private readonly float[] _sortLo = new float[MaxObstacles], _sortHi = new float[MaxObstacles];
    private int _setCount;

    /// <summary>After <see cref="SolveFromEverywhere"/>: metres of the road (of ± halfRange) from which a path exists.</summary>
    public float startsCovered { get; private set; }

    /// <summary>Safe start intervals after <see cref="SolveFromEverywhere"/> (clipped to the road), for tools and tests.</summary>
    public int startPieces => _setCount;
    public (float lo, float hi) StartPiece(int i) => (_setLo[i], _setHi[i]);

    /// <summary>
    /// True when from every sideways position on the road (± <see cref="SolverCar.halfRange"/>) a path exists through
    /// the traffic of <paramref name="table"/> (its car's x, last x and target are not used).
    /// <see cref="startsCovered"/> says how much of the road has one otherwise.
    /// </summary>
    public bool SolveFromEverywhere(TrafficTable table, EscapeQuery q)
    {
        var car = table.car;
        Prepare(table, q);
        float pad = ContactPad + q.margin;
        float h = car.halfRange;
        _setCount = 1;
        _setLo[0] = float.NegativeInfinity;
        _setHi[0] = float.PositiveInfinity;
        for (int f = horizon; f >= 1 && _setCount > 0; f--) StepBack(car, pad, f, h);
        float covered = 0;
        bool all = false;
        int kept = 0;
        for (int i = 0; i < _setCount; i++)
        {
            float lo = MathF.Max(_setLo[i], -h), hi = MathF.Min(_setHi[i], h);
            if (lo > hi) continue;
            _setLo[kept] = lo;
            _setHi[kept] = hi;
            kept++;
            covered += hi - lo;
            if (lo <= -h && hi >= h) all = true;
        }
        _setCount = kept;
        startsCovered = covered;
        return all;
    }

    /// <summary>The good positions after frame f (in the set) become the good positions after frame f − 1.</summary>
    private void StepBack(in SolverCar car, float pad, int f, float h)
    {
        int m = Gather(car, pad, f + 1);
        float dt = _player.dt[f];
        float k = PlayerMotion.EaseFactor(dt, car.sensitivity);
        int gaps = Gaps(m);
        int next = 0;
        for (int g = 0; g < gaps; g++)
        {
            float gA = _gapLo[g], gB = _gapHi[g];
            // The landing window for starts in this gap, as the forward sweep works it out for a part [a, b].
            LandingWindow(gB, m, out float wLo, out float wHi);
            for (int i = 0; i < _setCount; i++)
            {
                float c = MathF.Max(_setLo[i], wLo), d = MathF.Min(_setHi[i], wHi);
                if (c > d) continue;
                float aLo = MathF.Max(gA, FirstReaching(c, h, k));
                float aHi = MathF.Min(gB, LastReaching(d, h, k));
                if (aLo <= aHi && next < MaxStartPieces)
                {
                    _nextLo[next] = aLo;
                    _nextHi[next] = aHi;
                    next++;
                }
            }
        }
        (_setLo, _nextLo) = (_nextLo, _setLo);
        (_setHi, _nextHi) = (_nextHi, _setHi);
        _setCount = Merge(_setLo, _setHi, next);
    }

    /// <summary>Copies the start intervals of the last <see cref="SolveFromEverywhere"/> (sorted, apart); returns how many.</summary>
    public int CopyStarts(float[] lo, float[] hi)
    {
        int n = Math.Min(_setCount, lo.Length);
        Array.Copy(_setLo, lo, n);
        Array.Copy(_setHi, hi, n);
        return n;
    }

    /// <summary>Metres of the last solve's starts that also lie in the given sorted intervals.</summary>
    public float StartsWithin(float[] lo, float[] hi, int count)
    {
        float sum = 0;
        for (int i = 0; i < _setCount; i++)
            for (int j = 0; j < count; j++)
            {
                float a = MathF.Max(_setLo[i], lo[j]), b = MathF.Min(_setHi[i], hi[j]);
                if (a < b) sum += b - a;
            }
        return sum;
    }

    /// <summary>The stretches of x between the boxes' places before the move (the places themselves are out).</summary>
    private int Gaps(int m)
    {
        for (int j = 0; j < m; j++) { _sortLo[j] = _sLo[j]; _sortHi[j] = _sHi[j]; }
        int k = Merge(_sortLo, _sortHi, m);
        int gaps = 0;
        float from = float.NegativeInfinity;
        for (int j = 0; j < k; j++)
        {
            float to = MathF.BitDecrement(_sortLo[j]);
            if (from <= to) { _gapLo[gaps] = from; _gapHi[gaps] = to; gaps++; }
            from = MathF.BitIncrement(_sortHi[j]);
        }
        _gapLo[gaps] = from;
        _gapHi[gaps] = float.PositiveInfinity;
        return gaps + 1;
    }

    /// <summary>Sorts intervals by their start and joins those that overlap or touch on the float grid; returns how many are left.</summary>
    private static int Merge(float[] lo, float[] hi, int count)
    {
        if (count <= 1) return count;
        // Insertion sort: the lists are short and mostly in order already.
        for (int i = 1; i < count; i++)
        {
            float l = lo[i], h = hi[i];
            int j = i - 1;
            for (; j >= 0 && lo[j] > l; j--) { lo[j + 1] = lo[j]; hi[j + 1] = hi[j]; }
            lo[j + 1] = l;
            hi[j + 1] = h;
        }
        int k = 0;
        for (int i = 1; i < count; i++)
        {
            if (lo[i] <= MathF.BitIncrement(hi[k])) { if (hi[i] > hi[k]) hi[k] = hi[i]; continue; }
            k++;
            lo[k] = lo[i];
            hi[k] = hi[i];
        }
        return k + 1;
    }

    /// <summary>The least a whose ease toward +h lands at c or beyond (−∞ when every a does); k is the frame's ease factor.</summary>
    private static float FirstReaching(float c, float h, float k)
    {
        if (c == float.NegativeInfinity) return c;
        if (k >= 1f) return EaseX(0f, h, k) >= c ? float.NegativeInfinity : float.PositiveInfinity;
        float a = (c - h * k) / (1f - k);
        for (int i = 0; i < 64 && EaseX(a, h, k) < c; i++) a = MathF.BitIncrement(a);
        for (int i = 0; i < 64 && EaseX(MathF.BitDecrement(a), h, k) >= c; i++) a = MathF.BitDecrement(a);
        // Still short after the steps (should not happen): one ulp more caution.
        return EaseX(a, h, k) >= c ? a : MathF.BitIncrement(a);
    }

    /// <summary>The greatest a whose ease toward −h lands at d or before (+∞ when every a does); k is the frame's ease factor.</summary>
    private static float LastReaching(float d, float h, float k)
    {
        if (d == float.PositiveInfinity) return d;
        if (k >= 1f) return EaseX(0f, -h, k) <= d ? float.PositiveInfinity : float.NegativeInfinity;
        float a = (d + h * k) / (1f - k);
        for (int i = 0; i < 64 && EaseX(a, -h, k) > d; i++) a = MathF.BitDecrement(a);
        for (int i = 0; i < 64 && EaseX(MathF.BitIncrement(a), -h, k) <= d; i++) a = MathF.BitIncrement(a);
        return EaseX(a, -h, k) <= d ? a : MathF.BitDecrement(a);
    }

    /// <summary>
    /// <see cref="PlayerMotion.EaseX"/> with its ease factor worked out once for the frame (the same Lerp on the same
    /// numbers, so the same bits).
    /// </summary>
    private static float EaseX(float x, float targetX, float k) =>
        System.Numerics.Vector3.Lerp(new System.Numerics.Vector3(x, 0f, 0f), new System.Numerics.Vector3(targetX, 0f, 0f), k).X;
}

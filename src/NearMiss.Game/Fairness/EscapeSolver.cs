using NearMiss.Game.Core;
namespace NearMiss.Game.Fairness;

/// <summary>What to ask the solver besides the traffic.</summary>
public struct EscapeQuery
{
    /// <summary>Frames from now in which the target stays where it is (the player has not reacted yet); 0: free at once.</summary>
    public int holdFrames;
    /// <summary>Where the chosen path should end up, if it can (the driver keeps to the middle of the road).</summary>
    public float preferredX;
    /// <summary>Extra room kept round every box, in metres, on top of <see cref="EscapeSolver.ContactPad"/>.</summary>
    public float margin;
    /// <summary>Extra room kept before and behind every box, in metres (for a question asked in the middle of a frame).</summary>
    public float roadMargin;
    /// <summary>Only this obstacle counts (its index in the table), or −1 for all.</summary>
    public int only;

    public static EscapeQuery Free => new() { only = -1 };
}

/// <summary>
/// Is there a steering path through the traffic ahead that touches no hit box? A sweep of the reachable sideways
/// positions, frame by frame. Within one frame a drag can put the target anywhere on the road (it moves by the
/// drag's share of the screen width × 路面含减速带宽度 × 移动粒度 × sensitivity, at least the whole road), and the car
/// then eases toward it by <see cref="PlayerMotion.EaseX"/>: the positions reachable from an interval form an
/// interval. The contact test of each frame is the trigger pass's: the car's box at its x of the frame before,
/// stretched over its last move relative to the other box, against the other box now. So a step from x to x′
/// is safe when, for every box that overlaps in z and height at that test, x lies on one side of the box where it
/// was and x′ on the same side of where it is. The reachable set is kept as intervals, each remembering the one it
/// came from, so a path can be read back from any interval that survives to the end.
/// </summary>
public sealed partial class EscapeSolver
{
    /// <summary>Metres added round every box to cover the float rounding of the game's own box placement.</summary>
    public const float ContactPad = 0.002f;
    /// <summary>Longest look ahead, in seconds of game time.</summary>
    public const float HorizonSeconds = 4f;
    public const int MaxObstacles = 256;
    public const int MaxPieces = 48;

    private readonly int _maxFrames;
    private float _roadMargin;
    private readonly PlayerForecast _player;
    private readonly ObstaclePrediction _boxes;
    private readonly int[] _firstPass = new int[MaxObstacles], _lastPass = new int[MaxObstacles];
    private readonly float[] _lo, _hi, _fromLo, _fromHi;
    private readonly int[] _from, _count;
    private readonly int[] _active = new int[MaxObstacles];
    // The rows of the last preparation that meet the car at some contact test, in table order.
    private readonly int[] _meets = new int[MaxObstacles];
    private int _meetCount;
    private readonly float[] _sLo = new float[MaxObstacles], _sHi = new float[MaxObstacles];
    private readonly float[] _eLo = new float[MaxObstacles], _eHi = new float[MaxObstacles];
    private float[] _subLo = new float[MaxObstacles + 1], _subHi = new float[MaxObstacles + 1];
    private float[] _tmpLo = new float[MaxObstacles + 1], _tmpHi = new float[MaxObstacles + 1];

    public EscapeSolver(float frameTime = 1f / 60f)
    {
        this.frameTime = frameTime;
        _maxFrames = Math.Max(8, (int)MathF.Ceiling(HorizonSeconds / MathF.Max(1e-3f, frameTime)) + 2);
        _player = new PlayerForecast(_maxFrames);
        _boxes = new ObstaclePrediction(MaxObstacles, _maxFrames);
        _lo = new float[_maxFrames * MaxPieces];
        _hi = new float[_maxFrames * MaxPieces];
        _fromLo = new float[_maxFrames * MaxPieces];
        _fromHi = new float[_maxFrames * MaxPieces];
        _from = new int[_maxFrames * MaxPieces];
        _count = new int[_maxFrames];
        path = new float[_maxFrames];
        pathTarget = new float[_maxFrames];
    }

    // ---------------------------------------------------------------- results of the last solve

    /// <summary>A path exists that misses every box until the last one is passed (or the look-ahead ends).</summary>
    public bool hasPath { get; private set; }
    /// <summary>Without a path: the first frame with no safe position left (a crash at that frame's next contact test).</summary>
    public int wallFrame { get; private set; }
    /// <summary>Frames the sweep looked at (to the last box that can still be met).</summary>
    public int horizon { get; private set; }
    /// <summary>The chosen path: x after each frame's ease, and the target that gives it (frame 0 is now).</summary>
    public readonly float[] path, pathTarget;
    /// <summary>Frames of <see cref="path"/> filled (to the end, or to the last safe frame when there is no path).</summary>
    public int pathFrames { get; private set; }
    public PlayerForecast forecast => _player;
    public int maxFrames => _maxFrames;

    /// <summary>Reachable intervals after frame f, for tools and tests.</summary>
    public int PiecesAt(int f) => _count[f];
    public (float lo, float hi) Piece(int f, int i) => (_lo[f * MaxPieces + i], _hi[f * MaxPieces + i]);

    // ---------------------------------------------------------------- the sweep

    public bool Solve(TrafficTable table, EscapeQuery q)
    {
        ref readonly var car = ref table.car;
        Prepare(table, q);
        float pad = ContactPad + q.margin;

        // Frame 0: the next contact test looks at the move already made, from the last frame's x to this one's.
        int last = 0;
        _count[0] = 0;
        if (!BlockedOnTheWay(car, pad, 1, car.prevX, car.x)) AddPiece(0, car.x, car.x, 0, car.x, car.x);
        for (int f = 1; f <= horizon && _count[f - 1] > 0; f++)
        {
            float tLo = -car.halfRange, tHi = car.halfRange;
            if (f <= q.holdFrames) tLo = tHi = car.target;
            Advance(car, pad, f, tLo, tHi);
            if (_count[f] > 0) last = f;
        }
        hasPath = _count[0] > 0 && last == horizon;
        wallFrame = hasPath ? -1 : (_count[0] == 0 ? 0 : last + 1);
        ReadPath(_count[0] > 0 ? last : -1, q.preferredX, car);
        return hasPath;
    }

    /// <summary>
    /// The car's future frames and every box's, and the horizon: the last contact test a box can still be met at.
    /// What stands from the last preparation is reused (EscapeSolver.Reuse.cs).
    /// </summary>
    private void Prepare(TrafficTable table, EscapeQuery q)
    {
        ref readonly var car = ref table.car;
        _roadMargin = q.roadMargin;
        int n = Math.Min(table.count, MaxObstacles);
        ForecastFor(car);
        int frames = _player.frames;
        int lastPass = 0;
        _meetCount = 0;
        for (int i = 0; i < n; i++)
        {
            if (q.only >= 0 && i != q.only) { _firstPass[i] = int.MaxValue; _lastPass[i] = -1; continue; }
            PrepareRow(i, table.obstacles[i], car, frames);
            _firstPass[i] = _rowFirstPass[i];
            _lastPass[i] = _rowLastPass[i];
            if (_lastPass[i] > lastPass) lastPass = _lastPass[i];
            if (_firstPass[i] <= _lastPass[i]) _meets[_meetCount++] = i;
        }
        horizon = Math.Clamp(lastPass, 1, frames - 2);
    }

    /// <summary>The contact tests at which obstacle i can overlap the car in z and height (x aside), kept for the row.</summary>
    private void FindPasses(int i, in SolverCar car, int frames)
    {
        int first = int.MaxValue, lastP = -1;
        for (int p = 1; p < frames; p++)
            if (Overlaps(i, car, p))
            {
                if (p < first) first = p;
                lastP = p;
            }
        _rowFirstPass[i] = first;
        _rowLastPass[i] = lastP;
    }

    /// <summary>At contact test p the car's box, stretched over its move since test p − 1, meets the box in z and height.</summary>
    private bool Overlaps(int i, in SolverCar car, int p)
    {
        if (_player.shielded[p]) return false;
        int k = _boxes.Index(i, p), kPrev = k - 1;
        float pad = ContactPad;
        float rNow = _player.z[p] + car.boxCenter.Z - _boxes.zMid[k];
        float rPrev = _player.z[p - 1] + car.boxCenter.Z - _boxes.zMid[kPrev];
        float hz = car.boxHalf.Z + _boxes.zHalf[k] + pad + _roadMargin;
        if (MathF.Min(rNow, rPrev) > hz || MathF.Max(rNow, rPrev) < -hz) return false;
        rNow = _player.y[p] + car.boxCenter.Y - _boxes.yMid[k];
        rPrev = _player.y[p - 1] + car.boxCenter.Y - _boxes.yMid[kPrev];
        float hy = car.boxHalf.Y + _boxes.yHalf[k] + pad;
        return !(MathF.Min(rNow, rPrev) > hy || MathF.Max(rNow, rPrev) < -hy);
    }

    /// <summary>Collects the boxes met at contact test p, each as where the car's centre must not be, before and after.</summary>
    private int Gather(in SolverCar car, float pad, int p)
    {
        int m = 0;
        float w = car.boxHalf.X + pad;
        // Only the rows that meet the car at some contact test, in table order (the rest never pass the test below).
        for (int r = 0; r < _meetCount; r++)
        {
            int i = _meets[r];
            if (p < _firstPass[i] || p > _lastPass[i] || !Overlaps(i, car, p)) continue;
            int k = _boxes.Index(i, p);
            _sLo[m] = _boxes.xLo[k - 1] - w; _sHi[m] = _boxes.xHi[k - 1] + w;
            _eLo[m] = _boxes.xLo[k] - w; _eHi[m] = _boxes.xHi[k] + w;
            _active[m++] = i;
        }
        return m;
    }

    /// <summary>The fixed move of frame 0 (from <paramref name="from"/> to <paramref name="to"/>) meets a box at test p.</summary>
    private bool BlockedOnTheWay(in SolverCar car, float pad, int p, float from, float to)
    {
        int m = Gather(car, pad, p);
        for (int j = 0; j < m; j++)
        {
            bool leftBefore = from < _sLo[j], rightBefore = from > _sHi[j];
            if (!leftBefore && !rightBefore) return true;
            if (leftBefore && !(to < _eLo[j])) return true;
            if (rightBefore && !(to > _eHi[j])) return true;
        }
        return false;
    }

    /// <summary>Frame f: from every interval after frame f − 1, the positions frame f's ease can reach safely.</summary>
    private void Advance(in SolverCar car, float pad, int f, float tLo, float tHi)
    {
        _count[f] = 0;
        int m = Gather(car, pad, f + 1);
        float dt = _player.dt[f];
        int baseFrom = (f - 1) * MaxPieces;
        for (int pi = 0; pi < _count[f - 1]; pi++)
        {
            int subs = Split(_lo[baseFrom + pi], _hi[baseFrom + pi], m);
            for (int s = 0; s < subs; s++)
            {
                float a = _subLo[s], b = _subHi[s];
                LandingWindow(b, m, out float wLo, out float wHi);
                float reachLo = PlayerMotion.EaseX(a, tLo, dt, car.sensitivity);
                float reachHi = PlayerMotion.EaseX(b, tHi, dt, car.sensitivity);
                float nLo = MathF.Max(reachLo, wLo);
                float nHi = MathF.Min(reachHi, wHi);
                if (nLo <= nHi) AddPiece(f, nLo, nHi, pi, a, b);
            }
        }
    }

    /// <summary>
    /// Where a part of the road ending at <paramref name="b"/> (and lying between the boxes' places before the move)
    /// may land after it: right of every box it was right of, left of every box it was left of; strictly beside each
    /// box, since a point on its padded edge counts as touching. Unbounded sides stay infinite.
    /// </summary>
    private void LandingWindow(float b, int m, out float wLo, out float wHi)
    {
        float lo = float.NegativeInfinity, hi = float.PositiveInfinity;
        for (int j = 0; j < m; j++)
        {
            if (b < _sLo[j]) hi = MathF.Min(hi, _eLo[j]);
            else lo = MathF.Max(lo, _eHi[j]);
        }
        wLo = lo == float.NegativeInfinity ? lo : MathF.BitIncrement(lo);
        wHi = hi == float.PositiveInfinity ? hi : MathF.BitDecrement(hi);
    }

    /// <summary>Cuts [a, b] by the boxes' places before the move; the parts left are in <see cref="_subLo"/>/<see cref="_subHi"/>.</summary>
    private int Split(float a, float b, int m)
    {
        int count = 1;
        _subLo[0] = a; _subHi[0] = b;
        for (int j = 0; j < m && count > 0; j++)
        {
            float cLo = _sLo[j], cHi = _sHi[j];
            int kept = 0;
            for (int s = 0; s < count; s++)
            {
                float lo = _subLo[s], hi = _subHi[s];
                if (hi < cLo || lo > cHi) { Keep(ref kept, lo, hi); continue; }
                float leftHi = MathF.BitDecrement(cLo), rightLo = MathF.BitIncrement(cHi);
                if (lo <= leftHi) Keep(ref kept, lo, leftHi);
                if (rightLo <= hi) Keep(ref kept, rightLo, hi);
            }
            count = kept;
            (_subLo, _subHi, _tmpLo, _tmpHi) = (_tmpLo, _tmpHi, _subLo, _subHi);
        }
        return count;
    }

    /// <summary>Adds a part to the other buffer (swapped in once the box is done).</summary>
    private void Keep(ref int kept, float lo, float hi)
    {
        if (kept >= _tmpLo.Length) return;
        _tmpLo[kept] = lo;
        _tmpHi[kept] = hi;
        kept++;
    }

    private void AddPiece(int f, float lo, float hi, int from, float fromLo, float fromHi)
    {
        int b = f * MaxPieces;
        int c = _count[f];
        // One interval inside another adds nothing.
        for (int i = 0; i < c; i++)
        {
            if (_lo[b + i] <= lo && hi <= _hi[b + i]) return;
        }
        if (c == MaxPieces)
        {
            // Full: the narrowest gives way (the set shrinks a little; what is left is still reachable).
            int narrow = 0;
            for (int i = 1; i < c; i++) if (_hi[b + i] - _lo[b + i] < _hi[b + narrow] - _lo[b + narrow]) narrow = i;
            if (_hi[b + narrow] - _lo[b + narrow] >= hi - lo) return;
            c = narrow;
        }
        else _count[f]++;
        _lo[b + c] = lo; _hi[b + c] = hi;
        _from[b + c] = from; _fromLo[b + c] = fromLo; _fromHi[b + c] = fromHi;
    }

    /// <summary>Reads a path back from frame <paramref name="end"/>: the end point nearest the wanted x, then back, each frame in the middle of what can reach the next.</summary>
    private void ReadPath(int end, float preferredX, in SolverCar car)
    {
        pathFrames = end + 1;
        if (end < 0) return;
        int b = end * MaxPieces, best = 0;
        float bestX = 0, bestD = float.PositiveInfinity;
        for (int i = 0; i < _count[end]; i++)
        {
            float x = Math.Clamp(preferredX, _lo[b + i], _hi[b + i]);
            float d = MathF.Abs(x - preferredX);
            if (d < bestD) { bestD = d; best = i; bestX = x; }
        }
        int piece = best;
        float xf = bestX;
        for (int f = end; f >= 1; f--)
        {
            int k = f * MaxPieces + piece;
            path[f] = xf;
            // The positions of the source part from which frame f's ease can reach xf.
            float k1 = PlayerMotion.EaseFactor(_player.dt[f], car.sensitivity);
            float lo = _fromLo[k], hi = _fromHi[k];
            // The middle of the positions that can get there, as far from the boxes on either side as they allow.
            float x0 = (lo + hi) * 0.5f;
            if (k1 < 1f)
            {
                float need = (xf - k1 * car.halfRange) / (1f - k1), reach = (xf + k1 * car.halfRange) / (1f - k1);
                float from = MathF.Max(need, lo), to = MathF.Min(reach, hi);
                x0 = from <= to ? (from + to) * 0.5f : Math.Clamp(Math.Clamp(xf, need, reach), lo, hi);
            }
            pathTarget[f] = k1 > 0 ? Math.Clamp(x0 + (xf - x0) / k1, -car.halfRange, car.halfRange) : car.target;
            piece = _from[k];
            xf = x0;
        }
        path[0] = car.x;
        pathTarget[0] = car.target;
    }
}

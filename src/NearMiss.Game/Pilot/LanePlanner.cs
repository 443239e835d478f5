using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace NearMiss.Game.Pilot;

/// <summary>
/// Picks where across the road the car should be over the next moments. The road's paved width (less a margin)
/// is cut into bins and the coming second and a half into time layers; each thing ahead marks the bins it makes
/// costly or worth reaching in the layers when it is level with the car: a traffic car's hit box (widened by a
/// margin) is a crash, the band just outside it a near miss, a ramp and the coin above it a prize. A backward
/// pass over the layers then finds the cheapest path the car can follow, moving at most a few bins sideways
/// per layer, and <see cref="Plan"/> returns the first step of it. Everything is preallocated.
/// </summary>
public sealed class LanePlanner
{
    public const float BinWidth = 0.1f;
    public const float LayerTime = 1f / 30f;
    public const int Layers = 45;
    /// <summary>Bins the car may move per layer: 0.6 m in 1/30 s, 18 m/s sideways (the search is written out for six).</summary>
    public const int Reach = 6;

    public const float CrashCost = 1000f;
    public const float NearMissBonus = 6f, RampBonus = 20f, CoinBonus = 40f, SmashBonus = 4f;
    public const float MoveCost = 0.03f, CentreCost = 0.001f;
    /// <summary>Bonus per layer for keeping to the last plan over its first <see cref="CommitLayers"/> layers (no flip-flopping between two equal ways).</summary>
    public const float CommitBonus = 0.3f, CommitWidth = 0.25f;
    public const int CommitLayers = 15;
    /// <summary>Time added before and after a thing's stay level with the car.</summary>
    public const float TimeMargin = 0.01f;

    /// <summary>Clearance kept between the car's box and a hit box.</summary>
    public float hitMargin = 0.2f;
    /// <summary>How far into the near-by band the car must reach for a near miss to count as planned.</summary>
    public float nearInset = 0.1f;
    /// <summary>Whether riding close past traffic is worth anything (off when health is low).</summary>
    public bool seekNearMisses = true;

    private readonly float _half;
    private readonly int _bins;
    private readonly float[] _cost;
    private readonly float[] _value;
    private readonly float[] _centre;
    private readonly float[] _path = new float[Layers];
    /// <summary>Bins of a row of <see cref="_value"/>: each layer's values sit between <see cref="Reach"/> bins of +∞ either side.</summary>
    private readonly int _stride;
    /// <summary>The cost of moving 0 … <see cref="Reach"/> bins into each layer (<see cref="MoveAt"/> × bins).</summary>
    private readonly float[] _moves = new float[Layers * (Reach + 1)];
    private bool _hasPath;
    /// <summary>Crash ranges of car centres for traffic level with the car before the first layer.</summary>
    private readonly float[] _startLo = new float[64], _startHi = new float[64];
    private int _startCount;

    public LanePlanner(float halfRange)
    {
        _half = halfRange;
        _bins = (int)MathF.Floor(2 * halfRange / BinWidth + 1e-3f) + 1;
        _cost = new float[Layers * _bins];
        _stride = _bins + 2 * Reach;
        _value = new float[Layers * _stride];
        Array.Fill(_value, float.PositiveInfinity);
        _centre = new float[_bins];
        for (int i = 0; i < _bins; i++) _centre[i] = CentreCost * X(i) * X(i);
        for (int j = 0; j < Layers; j++)
            for (int d = 0; d <= Reach; d++) _moves[j * (Reach + 1) + d] = MoveAt(j) * d;
    }

    /// <summary>The sideways range the car is kept in: ±this.</summary>
    public float halfRange => _half;
    public int bins => _bins;
    /// <summary>The planned sideways position at each layer, from the last plan.</summary>
    public ReadOnlySpan<float> path => _path;
    /// <summary>Cost of the chosen path: at least <see cref="CrashCost"/> when no path misses everything.</summary>
    public float bestCost { get; private set; }
    public bool crashAhead => bestCost >= CrashCost;

    public float X(int i) => -_half + i * BinWidth;

    /// <summary>The last plan's cost and value of every bin, layer by layer (for tests of the search).</summary>
    internal ReadOnlySpan<float> costs => _cost;
    internal ReadOnlySpan<float> values
    {
        get
        {
            var compact = new float[Layers * _bins];
            for (int j = 0; j < Layers; j++) Array.Copy(_value, j * _stride + Reach, compact, j * _bins, _bins);
            return compact;
        }
    }

    /// <summary>Plans from the car's state; returns where the car should be one layer from now.</summary>
    public float Plan(in PlanCar car, ReadOnlySpan<RoadThing> things)
    {
        for (int j = 0; j < Layers; j++) Array.Copy(_centre, 0, _cost, j * _bins, _bins);
        _startCount = 0;
        if (_hasPath) Commit(car.sinceLastPlan > 0 ? car.sinceLastPlan : car.frameTime);
        for (int n = 0; n < things.Length; n++) Mark(car, things, n);
        Backward();
        _hasPath = true;
        return Trace(car.x);
    }

    /// <summary>Forgets the last plan (a new run, or the car was put somewhere else).</summary>
    public void Forget() => _hasPath = false;

    /// <summary>Whether there is a plan to follow.</summary>
    public bool hasPath => _hasPath;

    /// <summary>Where the last plan has the car one layer after <paramref name="since"/> seconds since it was made.</summary>
    public float PathAfter(float since) => PathAt(Time(0) + since);

    /// <summary>The last plan's sideways position <paramref name="t"/> seconds after it was made (straight between layers).</summary>
    private float PathAt(float t)
    {
        float at = t / LayerTime - 1;
        int k = Math.Clamp((int)at, 0, Layers - 2);
        float f = Math.Clamp(at - k, 0, 1);
        return _path[k] + (_path[k + 1] - _path[k]) * f;
    }

    /// <summary>Makes the bins near the last plan's path (<paramref name="since"/> seconds on) a little cheaper.</summary>
    private void Commit(float since)
    {
        for (int j = 0; j < CommitLayers; j++)
        {
            float x = PathAt(Time(j) + since);
            Add(j, x - CommitWidth, x + CommitWidth, -CommitBonus);
        }
    }

    // ---------------------------------------------------------------- marking

    private void Mark(in PlanCar car, ReadOnlySpan<RoadThing> things, int n)
    {
        ref readonly var t = ref things[n];
        if (!Window(car, t, out int first, out int last, out float tIn)) return;
        float weight = 1f / (last - first + 1);
        float hw = car.halfWidth;
        float a = t.xMin - t.driftLeft, b = t.xMax + t.driftRight;
        switch (t.kind)
        {
            case RoadThingKind.Traffic:
                MarkTraffic(car, t, first, last, tIn, weight);
                break;
            case RoadThingKind.Ramp:
            {
                if (car.flying) break;
                var over = Bins(a - hw + 0.15f, b + hw - 0.15f);
                if (over.count <= 0) break;
                float bonus = -RampBonus * weight;
                for (int j = first; j <= last; j++) AddTo(j, over, bonus);
                break;
            }
            case RoadThingKind.Coin:
            {
                float lo = a - hw + 0.1f, hi = b + hw - 0.1f;
                float takeOff = car.flyStartZ;
                if (!car.flying)
                {
                    // Only reachable in the air: over its ramp, taking off where the ramp meets the car's front.
                    if (t.ramp < 0) break;
                    ref readonly var r = ref things[t.ramp];
                    lo = MathF.Max(lo, r.xMin - hw + 0.15f);
                    hi = MathF.Min(hi, r.xMax + hw - 0.15f);
                    takeOff = r.zMin - car.halfLength;
                }
                var under = Bins(lo, hi);
                if (under.count <= 0) break;
                float bonus = -CoinBonus * weight;
                for (int j = first; j <= last; j++)
                {
                    float zAt = car.z + car.speed * Time(j);
                    float bottom = car.bottom + PlanCar.JumpHeight(zAt - takeOff);
                    if (bottom + car.height < t.yMin + 0.1f || bottom > t.yMax - 0.1f) continue;
                    AddTo(j, under, bonus);
                }
                break;
            }
        }
    }

    /// <summary>A traffic car: where a start move would sweep through it, then its crash bins (or smash bins under the shield) and near-by bands layer by layer.</summary>
    private void MarkTraffic(in PlanCar car, in RoadThing t, int first, int last, float tIn, float weight)
    {
        float hw = car.halfWidth;
        float a = t.xMin - t.driftLeft, b = t.xMax + t.driftRight;
        if (tIn < LayerTime && _startCount < _startLo.Length && !(car.shielded && car.z < car.shieldEndZ - 5f)
            && Overlaps(car.BottomAt(car.z, car.flyStartZ), car, t.yMin - 0.15f, t.yMax + 0.15f, car.flying))
        {
            // The car moves from where it is to the first layer while this one is already level with it.
            _startLo[_startCount] = a - hw - hitMargin * 0.5f;
            _startHi[_startCount] = b + hw + hitMargin * 0.5f;
            _startCount++;
        }
        // The same bins in every layer the car is level with it: found once.
        var smash = Bins(a - hw, b + hw);
        var crash = Bins(a - hw - hitMargin, b + hw + hitMargin);
        bool near = seekNearMisses && t.nearBy > nearInset && t.driftLeft == 0 && t.driftRight == 0;
        var nearLeft = near ? Bins(a - hw - t.nearBy + nearInset, a - hw - hitMargin) : default;
        var nearRight = near ? Bins(b + hw + hitMargin, b + hw + t.nearBy - nearInset) : default;
        float smashBonus = -SmashBonus * weight, nearBonus = -NearMissBonus * weight;
        for (int j = first; j <= last; j++)
        {
            float zAt = car.z + car.speed * Time(j);
            if (!Overlaps(car.BottomAt(zAt, car.flyStartZ), car, t.yMin - 0.15f, t.yMax + 0.15f, car.flying)) continue;
            if (car.shielded && zAt < car.shieldEndZ - 5f)
            {
                if (smash.count > 0) AddTo(j, smash, smashBonus);
                continue;
            }
            if (crash.count > 0) AddTo(j, crash, CrashCost);
            if (nearLeft.count > 0) AddTo(j, nearLeft, nearBonus);
            if (nearRight.count > 0) AddTo(j, nearRight, nearBonus);
        }
    }

    private static bool Overlaps(float bottom, in PlanCar car, float yMin, float yMax, bool flying) =>
        !flying || (bottom < yMax && bottom + car.height > yMin);

    /// <summary>Layers in which the thing is level with the car (its z box meets the car's swept z box).</summary>
    private static bool Window(in PlanCar car, in RoadThing t, out int first, out int last, out float tIn)
    {
        first = last = 0;
        tIn = 0;
        float dt = car.frameTime;
        float front = car.z + car.halfLength;
        float back = car.z - car.halfLength - car.speed * dt;
        float closing = car.speed - t.speedZ;
        float tOut;
        if (closing > 0.1f)
        {
            // The contact test stretches the car's box back over its last move, so its x of one frame earlier counts too.
            tIn = (t.zMin - front) / closing - 2 * dt;
            tOut = (t.zMax - back) / closing - dt;
        }
        else if (t.zMin <= front && t.zMax >= back)
        {
            tIn = -1;
            tOut = float.MaxValue;
        }
        else return false;
        if (tOut < 0) return false;
        float half = LayerTime * 0.5f;
        first = Math.Max(0, (int)MathF.Ceiling((tIn - TimeMargin - half) / LayerTime) - 1);
        float lastF = (tOut + TimeMargin + half) / LayerTime - 1;
        last = lastF >= Layers - 1 ? Layers - 1 : (int)MathF.Floor(lastF);
        return last >= first && first < Layers;
    }

    private static float Time(int layer) => (layer + 1) * LayerTime;

    /// <summary>Adds <paramref name="value"/> to the bins of layer <paramref name="j"/> whose x lies strictly inside (lo, hi).</summary>
    private void Add(int j, float lo, float hi, float value)
    {
        var bins = Bins(lo, hi);
        if (bins.count > 0) AddTo(j, bins, value);
    }

    /// <summary>The bins whose x lies strictly inside (lo, hi): none unless hi &gt; lo.</summary>
    private BinRange Bins(float lo, float hi)
    {
        if (!(hi > lo)) return default;
        int iLo = (int)MathF.Floor((lo + _half) / BinWidth) + 1;
        int iHi = (int)MathF.Ceiling((hi + _half) / BinWidth) - 1;
        if (iLo < 0) iLo = 0;
        if (iHi > _bins - 1) iHi = _bins - 1;
        return new BinRange(iLo, iHi - iLo + 1);
    }

    /// <summary>Adds <paramref name="value"/> to a range of bins of layer <paramref name="j"/>, whole vectors at a time (each bin gets the same one addition).</summary>
    private void AddTo(int j, BinRange bins, float value)
    {
        var row = _cost.AsSpan(j * _bins + bins.first, bins.count);
        int i = 0, w = Vector<float>.Count;
        if (row.Length >= w)
        {
            var v = new Vector<float>(value);
            ref float r = ref MemoryMarshal.GetReference(row);
            for (; i + w <= row.Length; i += w) (Vector.LoadUnsafe(ref r, (nuint)i) + v).StoreUnsafe(ref r, (nuint)i);
        }
        for (; i < row.Length; i++) row[i] += value;
    }

    /// <summary>A run of bins of one layer: <see cref="count"/> from <see cref="first"/> (none when the count is not positive).</summary>
    private readonly record struct BinRange(int first, int count);

    // ---------------------------------------------------------------- search

    /// <summary>
    /// Each bin's value is its cost plus the cheapest of the next layer's bins within reach, each with the cost
    /// of the move there. The next layer's values sit in a row padded with +∞ on both sides (a bin beyond the
    /// edge is never the cheapest), so the search runs over whole vectors of bins, and the values come out the
    /// same to the bit as bin by bin: the values are never NaN nor −0, so the plain minimum instruction and the
    /// order the smallest is found in change nothing, and since rounded addition keeps order, the smaller of two
    /// values plus a move's cost is the smaller of the two sums.
    /// </summary>
    private void Backward()
    {
        int n = _bins, w = Vector<float>.Count, stride = _stride;
        Array.Copy(_cost, (Layers - 1) * n, _value, (Layers - 1) * stride + Reach, n);
        ref float value = ref MemoryMarshal.GetArrayDataReference(_value);
        ref float cost = ref MemoryMarshal.GetArrayDataReference(_cost);
        for (int j = Layers - 2; j >= 0; j--)
        {
            int row = j * n, next = (j + 1) * stride, into = j * stride + Reach;
            // The next layer's row, padding included.
            ref float p = ref Unsafe.Add(ref value, next);
            var moves = _moves.AsSpan((j + 1) * (Reach + 1), Reach + 1);
            var m0 = new Vector<float>(moves[0]);
            var m1 = new Vector<float>(moves[1]);
            var m2 = new Vector<float>(moves[2]);
            var m3 = new Vector<float>(moves[3]);
            var m4 = new Vector<float>(moves[4]);
            var m5 = new Vector<float>(moves[5]);
            var m6 = new Vector<float>(moves[6]);
            int i = 0;
            // Whole vectors of bins, the padding standing in for the bins beyond either edge.
            for (; i + w <= n; i += w)
            {
                nuint c = (nuint)(i + Reach);
                // A step left and the same step right cost the same: the smaller value of the two, then the move.
                var a = Vector.MinNative(Vector.LoadUnsafe(ref p, c - 1), Vector.LoadUnsafe(ref p, c + 1)) + m1;
                var b = Vector.MinNative(Vector.LoadUnsafe(ref p, c - 2), Vector.LoadUnsafe(ref p, c + 2)) + m2;
                var e = Vector.MinNative(Vector.LoadUnsafe(ref p, c - 3), Vector.LoadUnsafe(ref p, c + 3)) + m3;
                var f = Vector.MinNative(Vector.LoadUnsafe(ref p, c - 4), Vector.LoadUnsafe(ref p, c + 4)) + m4;
                var g = Vector.MinNative(Vector.LoadUnsafe(ref p, c - 5), Vector.LoadUnsafe(ref p, c + 5)) + m5;
                var h = Vector.MinNative(Vector.LoadUnsafe(ref p, c - 6), Vector.LoadUnsafe(ref p, c + 6)) + m6;
                var best = Vector.MinNative(Vector.MinNative(Vector.MinNative(a, b), Vector.MinNative(e, f)),
                    Vector.MinNative(Vector.MinNative(g, h), Vector.LoadUnsafe(ref p, c) + m0));
                (Vector.LoadUnsafe(ref cost, (nuint)(row + i)) + best).StoreUnsafe(ref value, (nuint)(into + i));
            }
            // The last few bins one by one.
            for (; i < n; i++)
            {
                float best = float.MaxValue;
                for (int d = -Reach; d <= Reach; d++)
                {
                    float v = _value[next + i + Reach + d] + moves[Math.Abs(d)];
                    if (v < best) best = v;
                }
                _value[into + i] = _cost[row + i] + best;
            }
        }
    }

    /// <summary>
    /// The cost of a bin's move into layer <paramref name="j"/>: it grows with time, so of two equally good paths
    /// the one that moves early wins, and the car is out of the way well before a car comes level.
    /// </summary>
    private static float MoveAt(int j) => MoveCost * (1f + 8f * j / Layers);

    private float Trace(float x0)
    {
        int i0 = (int)MathF.Round((x0 + _half) / BinWidth);
        i0 = Math.Clamp(i0, 0, _bins - 1);
        float startOffset = (x0 + _half) / BinWidth - i0;
        int cur = BestStart(x0, i0, startOffset, out float cost);
        bestCost = cost;
        _path[0] = X(cur);
        for (int j = 1; j < Layers; j++)
        {
            cur = Best(j, cur);
            _path[j] = X(cur);
        }
        return _path[0];
    }

    /// <summary>The first layer's bin: as <see cref="Best"/>, and the move there must not sweep through traffic level with the car now.</summary>
    private int BestStart(float x0, int from, float offset, out float cost)
    {
        int best = from;
        cost = float.MaxValue;
        for (int d = 0; d <= Reach; d++)
        {
            for (int s = 0; s < (d == 0 ? 1 : 2); s++)
            {
                int k = s == 0 ? from - d : from + d;
                if (k < 0 || k >= _bins) continue;
                float xk = X(k);
                float lo = MathF.Min(x0, xk), hi = MathF.Max(x0, xk);
                float v = _value[Reach + k] + MoveAt(0) * MathF.Abs(k - from - offset);
                for (int n = 0; n < _startCount; n++)
                    if (hi > _startLo[n] && lo < _startHi[n]) v += CrashCost;
                if (v < cost) { cost = v; best = k; }
            }
        }
        return best;
    }

    /// <summary>The cheapest bin of layer <paramref name="j"/> within reach of bin <paramref name="from"/>, nearest first on ties.</summary>
    private int Best(int j, int from)
    {
        // The padding's +∞ is never the cheapest, so bins beyond the edges need no test.
        int row = j * _stride + Reach;
        var moves = _moves.AsSpan(j * (Reach + 1), Reach + 1);
        int best = from;
        float cost = _value[row + from] + moves[0];
        for (int d = 1; d <= Reach; d++)
        {
            float m = moves[d];
            float v = _value[row + from - d] + m;
            if (v < cost) { cost = v; best = from - d; }
            v = _value[row + from + d] + m;
            if (v < cost) { cost = v; best = from + d; }
        }
        return best;
    }
}

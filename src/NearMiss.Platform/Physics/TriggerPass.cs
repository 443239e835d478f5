using System.Numerics;

namespace NearMiss.Platform;

/// <summary>
/// Finds overlapping collider pairs (at least one a trigger, on different objects) once per frame and tells both
/// objects when a pair starts and stops overlapping. Colliders are kept sorted by the near end of their world box
/// along z (the road's direction), so the sweep only compares neighbours. A box that moved since the last pass is
/// tested over its whole move, so a fast car cannot jump over a thin trigger. Everything is reused: the pass
/// allocates nothing once its lists have grown.
/// </summary>
internal sealed class TriggerPass
{
    /// <summary>A move longer than this in one frame is a teleport (a pooled object placed elsewhere): not swept.</summary>
    public const float TeleportDistance = 50f;

    /// <summary>Pairs the lists and sets have room for from the start, so the first busy frames do not grow them.</summary>
    public const int ReservedPairs = 64;

    private readonly List<BoxCollider> _order = new();
    private readonly List<TriggerPair> _pairs = new(ReservedPairs);
    private HashSet<long> _pairKeys = new(ReservedPairs);
    private HashSet<long> _seen = new(ReservedPairs);
    /// <summary>
    /// Pairs in one pass beyond anything the road holds (a few hundred in the densest traffic, whose room the sets
    /// keep): only a crowd like the warm-up's makes the sets be made again afterwards.
    /// </summary>
    public const int CrowdedPass = 4096;
    /// <summary>Room the sets are made again with after a crowd: more pairs than the densest road has at once.</summary>
    public const int RoadPairs = 512;
    /// <summary>The most pairs one pass has seen since the sets were last made.</summary>
    private int _crowd;
    private readonly List<TriggerPair> _enters = new(ReservedPairs);
    private readonly List<TriggerPair> _leaves = new(ReservedPairs);
    private readonly List<Component> _recipients = new(ReservedPairs);
    private bool _running;

    public int pairCount
    {
        get
        {
            ApplyDrops();
            return _pairs.Count;
        }
    }

    /// <summary>A collider became enabled on an active object: it takes part from the next pass on.</summary>
    public void Join(BoxCollider c)
    {
        if (c._inOrder) return;
        c._inOrder = true;
        _order.Add(c);
    }

    /// <summary>Room for this many colliders in the pass without growing.</summary>
    public void Reserve(int colliders) => _order.EnsureCapacity(colliders);

    /// <summary>A collider was destroyed.</summary>
    public void Remove(BoxCollider c)
    {
        if (c._inOrder)
        {
            c._inOrder = false;
            _order.Remove(c);
        }
        Drop(c);
    }

    /// <summary>
    /// Forgets every pair of <paramref name="c"/> without a leave call, and its last pose. The pairs go when the
    /// list is next looked at, in the order the drops came, exactly as if each went at once; when the drops since
    /// then leave no pair at all (the game's warm-up puts away hundreds of overlapping clones in one go) the list
    /// is simply emptied, instead of one search through it per collider.
    /// </summary>
    public void Drop(BoxCollider c)
    {
        c._hasPrev = false;
        if (c._pairCount == 0 || c._dropPending) return;
        c._dropPending = true;
        _pendingDrops.Add(c);
    }

    private readonly List<BoxCollider> _pendingDrops = new();

    private void ApplyDrops()
    {
        if (_pendingDrops.Count == 0) return;
        if (_pendingDrops.Count > 1 && NoPairLeft())
        {
            for (int i = 0; i < _pairs.Count; i++) { _pairs[i].a._pairCount = 0; _pairs[i].b._pairCount = 0; }
            _pairs.Clear();
            _pairKeys.Clear();
        }
        else
        {
            for (int i = 0; i < _pendingDrops.Count; i++) DropNow(_pendingDrops[i]);
        }
        for (int i = 0; i < _pendingDrops.Count; i++) _pendingDrops[i]._dropPending = false;
        _pendingDrops.Clear();
    }

    private bool NoPairLeft()
    {
        for (int i = 0; i < _pairs.Count; i++)
            if (!_pairs[i].a._dropPending && !_pairs[i].b._dropPending) return false;
        return true;
    }

    private void DropNow(BoxCollider c)
    {
        // From the end, as far as its last pair: the others keep their places.
        for (int i = _pairs.Count - 1; i >= 0 && c._pairCount > 0; i--)
        {
            var p = _pairs[i];
            if (p.a != c && p.b != c) continue;
            _pairKeys.Remove(p.key);
            RemovePairAt(i);
        }
    }

    public bool IsOverlapping(BoxCollider a, BoxCollider b)
    {
        ApplyDrops();
        return _pairKeys.Contains(TriggerPair.Key(a._id, b._id));
    }

    public void Run()
    {
        if (_running) throw new InvalidOperationException("the trigger pass cannot run from inside a trigger call");
        _running = true;
        try
        {
            ApplyDrops();
            int active = UpdatePoses();
            SortByNearZ();
            FindOverlaps(active);
            FindLeaves();
            RememberPoses();
            Dispatch(_leaves, enter: false);
            Dispatch(_enters, enter: true);
            ShrinkAfterCrowd();
        }
        finally
        {
            _enters.Clear();
            _leaves.Clear();
            _recipients.Clear();
            _running = false;
        }
    }

    /// <summary>
    /// A crowded pass (the game's warm-up holds hundreds of pooled clones in one spot for a frame) leaves the sets
    /// with room for all its pairs, and clearing a set costs as much as its room, every frame: once the crowd has
    /// gone they are made again at their usual size.
    /// </summary>
    private void ShrinkAfterCrowd()
    {
        if (_seen.Count > _crowd) _crowd = _seen.Count;
        if (_crowd <= CrowdedPass || _pairKeys.Count > ReservedPairs) return;
        _crowd = 0;
        _seen = new HashSet<long>(RoadPairs);
        var keys = new HashSet<long>(RoadPairs);
        foreach (var k in _pairKeys) keys.Add(k);
        _pairKeys = keys;
    }

    // ---------------------------------------------------------------- steps

    /// <summary>
    /// World box, frame motion and swept bounds of every live collider; those that went idle since the last pass
    /// leave the list (the others keep their order), and those whose box is not finite sort to the end.
    /// </summary>
    private int UpdatePoses()
    {
        int active = 0, kept = 0;
        var list = _order;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            c._inPass = false;
            if (!c.isActiveAndEnabled)
            {
                c._hasPrev = false;
                c._inOrder = false;
                continue;
            }
            list[kept++] = c;
            var box = c.WorldBox();
            var extent = box.AabbHalf;
            if (!float.IsFinite(box.center.X + box.center.Y + box.center.Z + extent.X + extent.Y + extent.Z))
            {
                c._hasPrev = false;
                c._sweptMin.Z = float.PositiveInfinity;
                continue;
            }
            var motion = c._hasPrev ? box.center - c._prevCenter : Vector3.Zero;
            if (motion.LengthSquared() > TeleportDistance * TeleportDistance) motion = Vector3.Zero;
            c._box = box;
            c._motion = motion;
            var lo = box.center - extent;
            var hi = box.center + extent;
            c._sweptMin = Vector3.Min(lo, lo - motion);
            c._sweptMax = Vector3.Max(hi, hi - motion);
            c._inPass = true;
            active++;
        }
        if (kept < list.Count) list.RemoveRange(kept, list.Count - kept);
        return active;
    }

    /// <summary>Insertion sort: the order barely changes from frame to frame, so this is close to one pass.</summary>
    private void SortByNearZ()
    {
        var list = _order;
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            float key = c._sweptMin.Z;
            int j = i - 1;
            while (j >= 0 && list[j]._sweptMin.Z > key)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
        }
    }

    private void FindOverlaps(int active)
    {
        _seen.Clear();
        var list = _order;
        for (int i = 0; i < active; i++)
        {
            var a = list[i];
            float farZ = a._sweptMax.Z;
            for (int j = i + 1; j < active; j++)
            {
                var b = list[j];
                if (b._sweptMin.Z > farZ) break;
                if (!a.isTrigger && !b.isTrigger) continue;
                if (a.sceneObject == b.sceneObject) continue;
                if (a._sweptMax.X < b._sweptMin.X || b._sweptMax.X < a._sweptMin.X) continue;
                if (a._sweptMax.Y < b._sweptMin.Y || b._sweptMax.Y < a._sweptMin.Y) continue;
                if (!Touch(a, b)) continue;
                long key = TriggerPair.Key(a._id, b._id);
                _seen.Add(key);
                if (!_pairKeys.Add(key)) continue;
                var pair = new TriggerPair(a, b, key);
                _pairs.Add(pair);
                a._pairCount++;
                b._pairCount++;
                _enters.Add(pair);
            }
        }
    }

    /// <summary>
    /// Whether the boxes met at some moment of the frame: a's box is stretched over its move relative to b and
    /// tested against b where it is now (exact for moves along a box axis, the road's case).
    /// </summary>
    private static bool Touch(BoxCollider a, BoxCollider b)
    {
        var relative = a._motion - b._motion;
        if (relative == Vector3.Zero) return OrientedBox.Overlap(a._box, b._box);
        var swept = a._box.SweptBack(relative);
        return OrientedBox.Overlap(swept, b._box);
    }

    /// <summary>Pairs not seen this pass end: with a leave call if both colliders are still live, silently otherwise.</summary>
    private void FindLeaves()
    {
        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            var p = _pairs[i];
            if (_seen.Contains(p.key)) continue;
            _pairKeys.Remove(p.key);
            RemovePairAt(i);
            if (p.a._inPass && p.b._inPass) _leaves.Add(p);
        }
    }

    private void RememberPoses()
    {
        for (int i = 0; i < _order.Count; i++)
        {
            var c = _order[i];
            if (!c._inPass) continue;
            c._prevCenter = c._box.center;
            c._hasPrev = true;
        }
    }

    /// <summary>
    /// Calls both objects' components for each event collected above. A call may deactivate, move or change
    /// objects: an event whose collider is no longer live by its turn (or whose pair was dropped) is skipped.
    /// </summary>
    private void Dispatch(List<TriggerPair> events, bool enter)
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            // A call before this one may have dropped colliders.
            ApplyDrops();
            if (!e.a.isActiveAndEnabled || !e.b.isActiveAndEnabled) continue;
            if (enter && !_pairKeys.Contains(e.key)) continue;
            Deliver(e.a.sceneObject, e.b, enter);
            Deliver(e.b.sceneObject, e.a, enter);
        }
    }

    private void Deliver(SceneObject target, BoxCollider other, bool enter)
    {
        var components = target._components;
        if (!AnyListens(components)) return;
        // A copy, since a call may add or remove components of this object.
        var list = _recipients;
        list.Clear();
        for (int i = 0; i < components.Count; i++) list.Add(components[i]);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c._stage != ComponentStage.Created && c._stage != ComponentStage.Started) continue;
            if (!c.isActiveAndEnabled) continue;
            if (enter) c.OnTriggerEnter(other);
            else c.OnTriggerExit(other);
        }
        list.Clear();
    }

    /// <summary>Whether any of the components has trigger hooks of its own (the base ones do nothing).</summary>
    private static bool AnyListens(List<Component> components)
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i]._hooks.trigger) return true;
        return false;
    }

    private void RemovePairAt(int i)
    {
        var p = _pairs[i];
        p.a._pairCount--;
        p.b._pairCount--;
        int last = _pairs.Count - 1;
        _pairs[i] = _pairs[last];
        _pairs.RemoveAt(last);
    }
}

/// <summary>Two colliders that overlap, keyed by their ids (smaller id in the high half).</summary>
internal readonly struct TriggerPair
{
    public readonly BoxCollider a, b;
    public readonly long key;

    public TriggerPair(BoxCollider a, BoxCollider b, long key)
    {
        this.a = a;
        this.b = b;
        this.key = key;
    }

    public static long Key(int idA, int idB)
    {
        int lo = Math.Min(idA, idB), hi = Math.Max(idA, idB);
        return ((long)lo << 32) | (uint)hi;
    }
}

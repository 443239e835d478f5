using System.Runtime.CompilerServices;
using NearMiss.Platform;

namespace NearMiss.Game.Pool;

/// <summary>
/// The merged meshes of batching, kept by what went into them: the key's material and lightmap index and every
/// entry (the same mesh at the same revision, placed by the same matrix, with the same lightmap placement). A
/// batch whose inputs match one merged before shares that merged mesh instead of merging again. The pool's clones
/// of one template, made and batched together, merge the same inputs: the warm-up's few hundred clones then cost
/// one merge per template, and one GPU copy. Merged meshes are never changed afterwards, so sharing is safe. Each game keeps its own.
/// The store is bounded: once full, new inputs are merged as before and not kept.
/// </summary>
public sealed class BatchMerges
{
    /// <summary>Merges kept at most (clones batched later, in the road's own places, rarely repeat their inputs).</summary>
    public const int Capacity = 256;

    private sealed class Merge
    {
        public required Util.BatchKey key;
        public required CombineInstance[] entries;
        public required int[] revisions;
        public required Mesh mesh;
    }

    private readonly Dictionary<int, List<Merge>> _byHash = new();
    private int _count;

    /// <summary>Merges kept now.</summary>
    public int count => _count;

    /// <summary>The mesh merged before from exactly these inputs, or null.</summary>
    public Mesh? Find(Util.BatchKey key, List<CombineInstance> entries)
    {
        if (!_byHash.TryGetValue(HashOf(key, entries), out var list)) return null;
        foreach (var m in list)
            if (Same(m, key, entries)) return m.mesh;
        return null;
    }

    /// <summary>Keeps <paramref name="mesh"/> as the merge of these inputs, unless the store is full.</summary>
    public void Keep(Util.BatchKey key, List<CombineInstance> entries, Mesh mesh)
    {
        if (_count >= Capacity) return;
        int hash = HashOf(key, entries);
        if (!_byHash.TryGetValue(hash, out var list))
        {
            list = new List<Merge>(1);
            _byHash.Add(hash, list);
        }
        var revisions = new int[entries.Count];
        for (int i = 0; i < revisions.Length; i++) revisions[i] = entries[i].mesh.revision;
        list.Add(new Merge { key = key, entries = entries.ToArray(), revisions = revisions, mesh = mesh });
        _count++;
    }

    private static bool Same(Merge m, Util.BatchKey key, List<CombineInstance> entries)
    {
        if (!Util.BatchKeyComparer.Instance.Equals(m.key, key) || m.entries.Length != entries.Count) return false;
        for (int i = 0; i < entries.Count; i++)
        {
            var a = m.entries[i];
            var b = entries[i];
            if (!ReferenceEquals(a.mesh, b.mesh) || m.revisions[i] != b.mesh.revision || a.subMeshIndex != b.subMeshIndex
                || a.transform != b.transform || a.lightmapScaleOffset != b.lightmapScaleOffset
                || a.realtimeLightmapScaleOffset != b.realtimeLightmapScaleOffset)
                return false;
        }
        return true;
    }

    private static int HashOf(Util.BatchKey key, List<CombineInstance> entries)
    {
        var h = new HashCode();
        h.Add(Util.BatchKeyComparer.Instance.GetHashCode(key));
        h.Add(entries.Count);
        foreach (var e in entries)
        {
            h.Add(RuntimeHelpers.GetHashCode(e.mesh));
            h.Add(e.transform.M41);
            h.Add(e.transform.M42);
            h.Add(e.transform.M43);
        }
        return h.ToHashCode();
    }
}

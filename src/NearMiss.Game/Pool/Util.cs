using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using NearMiss.Platform;

namespace NearMiss.Game.Pool;

/// <summary>
/// Static mesh batching: the mesh holders under a root are grouped by (material, lightmap index), each group is
/// cut into batches that fit 16-bit vertex indices, and every batch of two or more meshes becomes one merged
/// mesh under "&lt;root&gt;Batch". The merged sources are stripped: one with a collider keeps the collider and
/// loses its renderer and mesh holder, any other is destroyed with everything under it.
/// </summary>
public static class Util
{
    /// <summary>Suffix of a batch root's name; holders whose parent ends with it are already batched.</summary>
    public const string BatchSuffix = "Batch";
    /// <summary>A running vertex sum that reaches this closes the batch (16-bit indices hold 65 535 vertices).</summary>
    private const int BatchVertexLimit = 65536;
    /// <summary>Meshes above this many vertices never take part.</summary>
    private const int MaxBatchableVertices = 65534;

    /// <summary>The grouping key: a renderer's shared material and its lightmap index.</summary>
    public struct BatchKey
    {
        public Material? material;
        public int lightmapIndex;

        public BatchKey(Material? material, int lightmapIndex)
        {
            this.material = material;
            this.lightmapIndex = lightmapIndex;
        }
    }

    /// <summary>Same material object and same lightmap index; the hash mixes the material's identity with the index.</summary>
    public sealed class BatchKeyComparer : IEqualityComparer<BatchKey>
    {
        public static readonly BatchKeyComparer Instance = new();

        public bool Equals(BatchKey x, BatchKey y) =>
            x.lightmapIndex == y.lightmapIndex && ReferenceEquals(x.material, y.material);

        public int GetHashCode(BatchKey key) => key.material != null
            ? RuntimeHelpers.GetHashCode(key.material) ^ (key.lightmapIndex << 2)
            : key.lightmapIndex << 2;
    }

    /// <summary>Merges the static meshes under <paramref name="staticBatchRoot"/> (see the class summary), counting and keeping the merges in <paramref name="batching"/>.</summary>
    public static void CombineMesh(SceneObject staticBatchRoot, MeshBatching batching)
    {
        var engine = staticBatchRoot.engine;
        var batchRoot = engine.CreateObject(staticBatchRoot.name + BatchSuffix, staticBatchRoot.transform);
        var m = batchRoot.transform.worldToLocalMatrix;

        var groups = new Dictionary<BatchKey, List<MeshFilter>>(BatchKeyComparer.Instance);
        var keyOrder = new List<BatchKey>();
        var holders = new List<MeshFilter>();
        CollectHolders(staticBatchRoot, holders);
        foreach (var h in holders)
        {
            var mesh = h.mesh;
            if (mesh == null || mesh.vertexCount > MaxBatchableVertices) continue;
            var parent = h.transform.parent;
            if (parent != null && parent.name.EndsWith(BatchSuffix, StringComparison.Ordinal)) continue;
            var renderer = h.sceneObject.GetComponent<MeshRenderer>();
            if (renderer == null || !renderer.enabled) continue;
            var key = new BatchKey(renderer.sharedMaterial, renderer.lightmapIndex);
            if (!groups.TryGetValue(key, out var list))
            {
                list = new List<MeshFilter>();
                groups.Add(key, list);
                keyOrder.Add(key);
            }
            list.Add(h);
        }

        var combineList = new List<CombineInstance>();
        var combineObjectList = new List<SceneObject>();
        var removeList = new Dictionary<SceneObject, int>();
        int batchId = 0;
        foreach (var key in keyOrder)
        {
            int s = 0;
            foreach (var h in groups[key])
            {
                int vertices = h.mesh!.vertexCount;
                s += vertices;
                if (s >= BatchVertexLimit)
                {
                    Flush(key, combineList, combineObjectList, batchRoot.transform, ref batchId, removeList, batching);
                    s = vertices;
                }
                var renderer = h.sceneObject.GetComponent<MeshRenderer>()!;
                combineList.Add(new CombineInstance(h.mesh, h.transform.localToWorldMatrix * m)
                {
                    lightmapScaleOffset = renderer.lightmapScaleOffset,
                    realtimeLightmapScaleOffset = renderer.realtimeLightmapScaleOffset,
                });
                combineObjectList.Add(h.sceneObject);
            }
            Flush(key, combineList, combineObjectList, batchRoot.transform, ref batchId, removeList, batching);
        }

        foreach (var o in removeList.Keys) engine.DestroyImmediate(o);
    }

    /// <summary>
    /// Makes batch object <paramref name="batchId"/>: the entries merged into one mesh, drawn with the key's
    /// material and lightmap under <paramref name="batchRoot"/>. Sources with a collider lose their renderer and
    /// mesh holder now (so does the batched root itself, when it holds a mesh); the others are put in
    /// <paramref name="removeList"/> for destruction once all keys are done.
    /// </summary>
    public static void CombineImpl(BatchKey batchKey, List<CombineInstance> combineList, List<SceneObject> combineObjectList,
        Transform batchRoot, int batchId, Dictionary<SceneObject, int> removeList, MeshBatching batching)
    {
        // Clones of one template batched alike share one merged mesh (see BatchMerges).
        var engine = batchRoot.sceneObject.engine;
        var mesh = batching.merges.Find(batchKey, combineList);
        if (mesh == null)
        {
            mesh = new Mesh("batchMesh");
            mesh.CombineMeshes(combineList, useMatrices: true, hasLightmapData: true);
            mesh.UploadMeshData(true);
            batching.merges.Keep(batchKey, combineList, mesh);
        }

        var batch = engine.CreateObject(batchId.ToString(CultureInfo.InvariantCulture), batchRoot);
        batch.AddComponent<MeshFilter>().mesh = mesh;
        var renderer = batch.AddComponent<MeshRenderer>();
        renderer.lightmapIndex = batchKey.lightmapIndex;
        renderer.sharedMaterial = batchKey.material;
        batch.transform.localPosition = Vector3.Zero;
        batch.transform.localRotation = Quaternion.Identity;
        batch.transform.localScale = Vector3.One;
        batching.batchesMade++;

        for (int i = combineObjectList.Count - 1; i >= 0; i--)
        {
            var source = combineObjectList[i];
            // The root being batched (a holder on it is eligible) is stripped like a source with a collider:
            // destroying it would take the new batch root and everything else with it.
            if (source.GetComponent<BoxCollider>() != null || batchRoot.IsChildOf(source.transform))
            {
                var r = source.GetComponent<MeshRenderer>();
                if (r != null) source.RemoveComponent(r);
                var f = source.GetComponent<MeshFilter>();
                if (f != null) source.RemoveComponent(f);
            }
            else removeList[source] = 1;
        }
    }

    /// <summary>Merges the current batch when it holds two or more entries; empties it in every case.</summary>
    private static void Flush(BatchKey key, List<CombineInstance> combineList, List<SceneObject> combineObjectList,
        Transform batchRoot, ref int batchId, Dictionary<SceneObject, int> removeList, MeshBatching batching)
    {
        if (combineList.Count >= 2)
        {
            CombineImpl(key, combineList, combineObjectList, batchRoot, batchId, removeList, batching);
            batchId++;
        }
        combineList.Clear();
        combineObjectList.Clear();
    }

    /// <summary>
    /// The mesh holders on <paramref name="root"/> and its descendants, depth first, a parent before its children.
    /// Descendants switched off (and everything under them) are left out; the root's own state does not count,
    /// so a clone deactivated in the frame it was made is still batched at that frame's end.
    /// </summary>
    private static void CollectHolders(SceneObject root, List<MeshFilter> into)
    {
        root.GetComponents(into);
        var t = root.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).sceneObject;
            if (child.activeSelf) CollectHolders(child, into);
        }
    }
}

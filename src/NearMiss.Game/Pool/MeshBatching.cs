namespace NearMiss.Game.Pool;

/// <summary>One game's mesh batching: whether it merges anything, how many batches it made, the merges it keeps.</summary>
public sealed class MeshBatching
{
    /// <summary>Whether the batching components merge anything (off only to compare draw calls).</summary>
    public bool batching { get; set; } = true;

    /// <summary>Batch objects made since the game was built, for reports.</summary>
    public int batchesMade { get; internal set; }

    /// <summary>Merged meshes kept by their inputs, so clones of one template share one merge.</summary>
    public BatchMerges merges { get; } = new();
}

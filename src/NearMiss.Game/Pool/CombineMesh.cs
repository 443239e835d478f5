using System.Collections;
using NearMiss.Platform;

namespace NearMiss.Game.Pool;

/// <summary>
/// Merges its object's static meshes once, at the end of the frame in which it starts (<see cref="Util.CombineMesh"/>).
/// The object keeps its merged form for the rest of its life, however often the pool lends it again.
/// </summary>
public sealed class CombineMesh : Component
{
    private bool isCombineed;
    /// <summary>The game's batching this object merges under (its switch, its count, its kept merges); none: nothing is merged.</summary>
    public MeshBatching? batching;

    /// <summary>The merging has run on this object.</summary>
    public bool combined => isCombineed;

    protected override void Start() => StartRoutine(StartCombine());

    private IEnumerator StartCombine()
    {
        yield return WaitForEndOfFrame.Instance;
        if (isCombineed || batching == null || !batching.batching) yield break;
        Util.CombineMesh(sceneObject, batching);
        isCombineed = true;
    }
}

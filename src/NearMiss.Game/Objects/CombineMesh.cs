using System.Collections;
using NearMiss.Game.Core;
using NearMiss.Platform;

namespace NearMiss.Game.Objects;

/// <summary>
/// Merges its object's static meshes once, at the end of the frame in which it starts (<see cref="Util.CombineMesh"/>).
/// The object keeps its merged form for the rest of its life, however often the pool lends it again.
/// </summary>
public sealed class CombineMesh : Component
{
    private bool isCombineed;

    /// <summary>The merging has run on this object.</summary>
    public bool combined => isCombineed;

    protected override void Start() => StartRoutine(StartCombine());

    private IEnumerator StartCombine()
    {
        yield return WaitForEndOfFrame.Instance;
        if (isCombineed || !engine.game.meshBatching.batching) yield break;
        Util.CombineMesh(sceneObject);
        isCombineed = true;
    }
}

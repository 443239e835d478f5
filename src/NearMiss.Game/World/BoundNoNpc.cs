using NearMiss.Game.Core;
using NearMiss.Game.Objects;
using NearMiss.Platform;

namespace NearMiss.Game.World;

/// <summary>
/// A traffic-free zone: live moving cars that enter it leave the road, given back to the pool (a car the road did not
/// place is switched off), so none stands anywhere for a frame, at the world's origin or elsewhere.
/// </summary>
public sealed class BoundNoNpc : Component
{
    protected override void OnTriggerEnter(BoxCollider other)
    {
        var npc = other.sceneObject.GetComponent<NpcController>();
        if (npc == null || npc.isDead || npc.isStatic) return;
        engine.game.player?.roadManager?.TakeBack(npc.sceneObject);
        npc.sceneObject.SetActive(false);
    }
}

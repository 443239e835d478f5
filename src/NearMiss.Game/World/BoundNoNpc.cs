using System.Numerics;
using NearMiss.Game.Objects;
using NearMiss.Platform;

namespace NearMiss.Game.World;

/// <summary>A traffic-free zone: live moving cars that enter it are sent to the world origin, behind the player.</summary>
public sealed class BoundNoNpc : Component
{
    protected override void OnTriggerEnter(BoxCollider other)
    {
        var npc = other.sceneObject.GetComponent<NpcController>();
        if (npc == null || npc.isDead || npc.isStatic) return;
        npc.transform.position = Vector3.Zero;
    }
}

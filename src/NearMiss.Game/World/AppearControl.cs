using NearMiss.Game.Core;
using NearMiss.Platform;

namespace NearMiss.Game.World;

/// <summary>Shows its target once the car has driven beyond a distance, and hides it before.</summary>
public sealed class AppearControl : Component
{
    public float distance;
    public SceneObject target = null!;

    protected override void Update()
    {
        var pc = engine.game.player;
        if (pc == null) return;
        if (pc.transform.position.Z > distance)
        {
            if (!target.activeSelf) target.SetActive(true);
        }
        else if (target.activeSelf) target.SetActive(false);
    }
}

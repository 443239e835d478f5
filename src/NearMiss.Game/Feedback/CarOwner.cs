using NearMiss.Game.Core;
using NearMiss.Platform;

namespace NearMiss.Game.Feedback;

/// <summary>Finding the player car that a feedback component (the camera's shake, the shield's pulse) belongs to.</summary>
public static class CarOwner
{
    /// <summary>The player car a component sits on or under (its settings are the player's), or none.</summary>
    public static PlayerController? Of(Component c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var p = t.sceneObject.GetComponent<PlayerController>();
            if (p != null) return p;
        }
        return null;
    }
}

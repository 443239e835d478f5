using NearMiss.Platform;

namespace NearMiss.Game.World;

/// <summary>Spawn bookkeeping of one kind of object: the last tested spawn position and the objects in the world.</summary>
public sealed class GameUnit
{
    public float lastPosZ;
    /// <summary>Room for every object a long run has in the world at once, so spawning never grows the list.</summary>
    public List<SceneObject> objList = new(128);
}

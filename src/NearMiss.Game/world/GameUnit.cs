using NearMiss.Platform;

namespace NearMiss.Game;

/// <summary>Spawn bookkeeping of one kind of object: the last tested spawn position and the objects in the world.</summary>
public sealed class GameUnit
{
    public float lastPosZ;
    public List<SceneObject> objList = new();
}

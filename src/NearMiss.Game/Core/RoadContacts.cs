using System.Numerics;
using NearMiss.Platform;

namespace NearMiss.Game.Core;

/// <summary>A jump ramp, as the car's contacts know it: touching one throws the car into the air.</summary>
public interface IRamp { }

/// <summary>A coin, as the car's contacts know it: taking one switches the shield on.</summary>
public interface ICoin { }

/// <summary>
/// The road the car drives on, as the run's rules use it: told where the car has got to each frame (it lays
/// sections, traffic, checkpoints and blocks ahead), laid afresh at a run's start, and its weather snapped back.
/// </summary>
public interface IRoad
{
    /// <summary>The car has got to <paramref name="arrivePos"/>.</summary>
    void arrivePos(Vector3 arrivePos);
    /// <summary>Everything taken back and the road laid afresh from the start.</summary>
    void Reset();
    /// <summary>The weather for <paramref name="pos"/>; without <paramref name="lerp"/> it snaps there at once.</summary>
    void UpdateWeacher(Vector3 pos, bool lerp);
    /// <summary>The traffic cars out on the road now.</summary>
    IReadOnlyList<SceneObject> npcObjects { get; }
    /// <summary>The checkpoint layouts out on the road now.</summary>
    IReadOnlyList<SceneObject> checkPointObjects { get; }
    /// <summary>Takes a traffic car off the road and back into the pool.</summary>
    void TakeBack(SceneObject obj);
}

/// <summary>A traffic car, as the run's rules meet it: its body hurts, its near-by box scores a near miss.</summary>
public interface ITrafficCar
{
    /// <summary>The template or clone the car is.</summary>
    SceneObject sceneObject { get; }
    /// <summary>It was crashed into or smashed and no longer counts.</summary>
    bool isDead { get; }
    /// <summary>Health taken from the first and the second bar by a crash into it.</summary>
    int damage1 { get; }
    int damage2 { get; }
    /// <summary>Whether <paramref name="collider"/> is its body (the other one is its near-by box).</summary>
    bool isHitCollider(BoxCollider collider);
    /// <summary>It is thrown off the road, away along <paramref name="dir"/>.</summary>
    void Die(Vector3 dir);
    /// <summary>Moves its body out of <paramref name="by"/> to touching distance (the crash frame draws no overlap).</summary>
    void PushClearOf(BoxCollider by);
}

/// <summary>
/// Fair traffic, as the player's car drives with it: on when forced, judged from the road alone on a daily road or
/// with the setting, begun afresh with each run and rechecked when the car moves sideways.
/// </summary>
public interface IFairTraffic
{
    /// <summary>On whatever the setting says (a daily road's verification, --fair-traffic).</summary>
    bool forced { get; set; }
    /// <summary>The road is judged from the road alone, the same for every player.</summary>
    bool fromRoad { get; set; }
    /// <summary>Fair traffic is on for the run in play.</summary>
    bool enabled { get; }
    /// <summary>The car it guards, once it has woken.</summary>
    void Attach(PlayerController player);
    /// <summary>A run begins at <paramref name="startZ"/>: the road ahead is judged from there.</summary>
    void BeginRoad(PlayerController pc, float startZ);
    /// <summary>The car moved sideways from <paramref name="prevX"/>: the traffic ahead is checked again.</summary>
    void Recheck(float prevX);
}

/// <summary>No fair traffic (a car built without the guard): never on.</summary>
public sealed class NoFairTraffic : IFairTraffic
{
    public bool forced { get; set; }
    public bool fromRoad { get; set; }
    public bool enabled => false;
    public void Attach(PlayerController player) { }
    public void BeginRoad(PlayerController pc, float startZ) { }
    public void Recheck(float prevX) { }
}

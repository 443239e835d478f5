using System.Numerics;
using NearMiss.Game.Objects;

namespace NearMiss.Game.Fairness;

/// <summary>How a car on the road moves, as far as the solver can know it.</summary>
public enum ObstacleMotion
{
    /// <summary>Straight ahead at its speed (parked cars have speed 0).</summary>
    Straight,
    /// <summary>A police car under the plain rule: it reacts to the player, so it may be anywhere its swerve reaches.</summary>
    PoliceReactive,
    /// <summary>A police car with fair traffic on: its <see cref="PoliceSignal"/> says (or will say) where it goes.</summary>
    PoliceSignalled,
    /// <summary>A police car on a road guarded from the road alone: it takes its side from the road's middle, so its way is known.</summary>
    PoliceFromRoad,
}

/// <summary>
/// One live car as the solver sees it: its position and rotation, its hit box in its own space, its speed and how
/// it moves. Filled from the game by <see cref="TrafficReader"/> or by hand in tests.
/// </summary>
public struct Obstacle
{
    public Vector3 position;
    public Quaternion rotation;
    /// <summary>The hit box in the car's own space (its scale is 1).</summary>
    public Vector3 boxCenter, boxSize;
    public float speed;
    public ObstacleMotion motion;
    /// <summary>For <see cref="ObstacleMotion.PoliceSignalled"/>: the signal as it stands now.</summary>
    public PoliceSignal signal;
    /// <summary>Something to tell it by (its scene object's id in the game, an index in tests).</summary>
    public int tag;
    /// <summary>Which placing of that car this is (a pooled car comes back as a new one).</summary>
    public int serial;

    /// <summary>A car driving straight at <paramref name="speed"/> whose box is <paramref name="size"/> about its position.</summary>
    public static Obstacle Car(float x, float z, Vector3 size, float speed, int tag = 0) => new()
    {
        position = new Vector3(x, 0, z),
        rotation = Quaternion.Identity,
        boxCenter = new Vector3(0, size.Y * 0.5f, 0),
        boxSize = size,
        speed = speed,
        tag = tag,
    };
}

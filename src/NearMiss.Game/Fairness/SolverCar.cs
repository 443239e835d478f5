using System.Numerics;

namespace NearMiss.Game.Fairness;

/// <summary>
/// The player's car as the solver needs it at the end of a frame: where it is, where it was a frame before (the
/// next contact test stretches the car's box over that move), its box, speed, shield and jump, the time scale and
/// the steering rule's numbers.
/// </summary>
public struct SolverCar
{
    /// <summary>Sideways position now (after the frame's ease) and at the end of the frame before.</summary>
    public float x, prevX;
    /// <summary>The steering target now; held by <see cref="EscapeQuery.holdFrames"/>.</summary>
    public float target;
    /// <summary>Forward position and height above the road now.</summary>
    public float z, y;
    /// <summary>Centre and half size of the car's box (relative to the car).</summary>
    public Vector3 boxCenter, boxHalf;
    /// <summary>Forward speed without the boost (前进速度).</summary>
    public float speed;
    public bool glowing, speedUp;
    public float glowStartZ, shieldLength, slowDownBefore;
    public bool flying;
    public float flyStartZ;
    /// <summary>Frame time before scaling, the slow-motion factor and the crash slow-down with its recovery rate.</summary>
    public float frameTime, aniScale, hitScale, hitRecovery;
    /// <summary>手指灵敏度: the share of the gap to the target the car covers per second.</summary>
    public float sensitivity;
    /// <summary>Half of 路面含减速带宽度: the target stays within ± this.</summary>
    public float halfRange;
}

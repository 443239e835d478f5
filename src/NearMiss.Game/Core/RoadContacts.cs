using System.Numerics;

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
}

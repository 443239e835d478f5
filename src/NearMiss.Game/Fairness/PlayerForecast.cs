using NearMiss.Game.Core;
namespace NearMiss.Game.Fairness;

/// <summary>
/// The player car's future frames apart from steering, which no steering changes: each frame's time (the crash
/// slow-down recovering), forward position, jump height and shield, worked out with the game's own rules
/// (<see cref="PlayerMotion"/>). Frame 0 is now; frame f's contact test sees the car at <see cref="z"/>[f].
/// </summary>
public sealed class PlayerForecast
{
    public readonly float[] dt, z, y;
    /// <summary>The shield is on at frame f's contact test (a touch then is no crash).</summary>
    public readonly bool[] shielded;
    public int frames { get; private set; }

    public PlayerForecast(int capacity)
    {
        dt = new float[capacity];
        z = new float[capacity];
        y = new float[capacity];
        shielded = new bool[capacity];
    }

    public int capacity => dt.Length;

    /// <summary>Fills frames 0 to <paramref name="count"/> − 1 from the car as it is now.</summary>
    public void Run(in SolverCar car, int count)
    {
        count = Math.Min(count, capacity);
        frames = count;
        float zNow = car.z, yNow = car.y, hit = car.hitScale;
        bool glowing = car.glowing, speedUp = car.speedUp, flying = car.flying;
        dt[0] = 0f;
        z[0] = zNow;
        y[0] = yNow;
        shielded[0] = glowing;
        for (int f = 1; f < count; f++)
        {
            float step = MathF.Min(car.frameTime, 0.1f) * (car.aniScale * hit);
            float boost = PlayerMotion.Boost(glowing, speedUp);
            zNow += car.speed * boost * step;
            if (flying)
            {
                float h = PlayerMotion.JumpHeight(zNow - car.flyStartZ);
                if (h >= 0) yNow = h;
                else { yNow = 0; flying = false; }
            }
            if (glowing) PlayerMotion.ShieldStep(zNow - car.glowStartZ, car.shieldLength, car.slowDownBefore, ref glowing, ref speedUp);
            hit = PlayerMotion.RecoverHitScale(hit, car.hitRecovery, step);
            dt[f] = step;
            z[f] = zNow;
            y[f] = yNow;
            shielded[f] = glowing;
        }
    }
}

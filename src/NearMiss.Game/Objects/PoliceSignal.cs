using System.Numerics;
using NearMiss.Game.Core;

namespace NearMiss.Game.Objects;

/// <summary>
/// A police car's swerve announced ahead, as fair traffic plays it: when the car comes within
/// <see cref="SignalDistance"/> of the player it picks its side by the police rule at that moment (the sign of its
/// x difference to the player, 0 when within 0.1) and shows it (light bar and indicator); it moves sideways only
/// once the side has been shown for <see cref="MinShowSeconds"/>, and then, inside the swerve window, always to that
/// side, so the player can see where it goes and it cannot follow the player.
/// </summary>
public struct PoliceSignal
{
    /// <summary>The least time the side is shown before the car moves sideways.</summary>
    public const float MinShowSeconds = 0.5f;
    /// <summary>Head room over <see cref="MinShowSeconds"/> in the distance the signal starts at.</summary>
    public const float Slack = 1.25f;
    /// <summary>
    /// On a road guarded from the road alone the side is taken against the road's middle instead of the player's car
    /// (away from the middle; a car within 0.1 of it keeps straight), so every player meets the same swerve.
    /// </summary>
    public const float RoadMiddle = 0f;

    /// <summary>The side is chosen (and shown unless it is 0).</summary>
    public bool decided;
    /// <summary>+1 or −1: the side it will swerve to (its x grows with +1 for a positive speed); 0: it will not.</summary>
    public int side;
    /// <summary>Game seconds the chosen side has been shown for, counted from the frame after it was chosen.</summary>
    public float shownSeconds;

    /// <summary>
    /// How far ahead of the player a police car of <paramref name="npcSpeed"/> starts to signal: the swerve
    /// window's far end plus the distance the fastest approach (the shield's boost on a car of
    /// <paramref name="carSpeed"/>) covers in the showing time, with head room.
    /// </summary>
    public static float SignalDistance(float carSpeed, float npcSpeed)
    {
        float closing = MathF.Max(1f, carSpeed * PlayerMotion.BoostFactor - npcSpeed);
        return NpcMotion.SwerveFar + MinShowSeconds * Slack * closing;
    }

    /// <summary>The signal is on show now (chosen, a side to go to, and the window not yet passed).</summary>
    public readonly bool Showing(float dz) => decided && side != 0 && dz > NpcMotion.SwerveNear;

    /// <summary>
    /// One frame of the signal for a car at <paramref name="npc"/> with the player at <paramref name="player"/>;
    /// returns the side the car swerves to this frame (0: it goes straight).
    /// </summary>
    public int Step(Vector3 npc, Vector3 player, float npcSpeed, float carSpeed, float dt)
    {
        float dz = npc.Z - player.Z;
        if (!decided)
        {
            if (dz > SignalDistance(carSpeed, npcSpeed)) return 0;
            decided = true;
            float dx = npc.X - player.X;
            side = Math.Abs(dx) > 0.1 ? (dx > 0 ? 1 : -1) : 0;
            shownSeconds = 0f;
            return 0;
        }
        shownSeconds += dt;
        if (side == 0 || shownSeconds < MinShowSeconds || !NpcMotion.InSwerveWindow(dz)) return 0;
        return side;
    }
}

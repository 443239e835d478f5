namespace NearMiss.Game.Pilot;

/// <summary>The player's car as the planner needs it this frame.</summary>
public struct PlanCar
{
    /// <summary>Sideways position now, and the forward position.</summary>
    public float x, z;
    /// <summary>Forward speed (world units per second of game time, shield boost included).</summary>
    public float speed;
    /// <summary>Half the width and half the length of the car's trigger box.</summary>
    public float halfWidth, halfLength;
    /// <summary>Bottom of the trigger box above the car's y, and its height.</summary>
    public float bottom, height;
    /// <summary>A jump is in progress, from this forward position.</summary>
    public bool flying;
    public float flyStartZ;
    /// <summary>The shield is on until the car passes <see cref="shieldEndZ"/> (as far as the driver knows).</summary>
    public bool shielded;
    public float shieldEndZ;
    /// <summary>This frame's game time step: contacts test the car's x of the previous frame against this frame's z.</summary>
    public float frameTime;
    /// <summary>Game time since the last plan was made (0: one frame, <see cref="frameTime"/>).</summary>
    public float sinceLastPlan;

    /// <summary>Height of a jump <paramref name="s"/> units past take-off (the game's fixed arc; 0 once landed).</summary>
    public static float JumpHeight(float s) => s <= 0 || s >= 100 ? 0 : 0.2f * s - 0.002f * s * s;

    /// <summary>Bottom of the car's box at a forward position, for a jump that took off at <paramref name="takeOffZ"/>.</summary>
    public readonly float BottomAt(float zAt, float takeOffZ) => bottom + JumpHeight(zAt - takeOffZ);
}

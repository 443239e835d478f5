namespace NearMiss.Platform;

/// <summary>
/// The names under which the game and the window backend exchange shader values: the four global floats of the
/// world curve, which the road sets every frame and the scene shader bends the world by, and the main texture
/// slot, whose offset scrolls the sky. Both sides use these constants, so a misspelt name is a compile error
/// rather than a value that reads back as 0 (a flat world) or an offset that never moves.
/// </summary>
public static class ShaderNames
{
    /// <summary>World z (metres) at which the current bend begins.</summary>
    public const string QStart = "_QStart";
    /// <summary>World z (metres) at which the bend ends and the world carries on along its tangent.</summary>
    public const string QEnd = "_QEnd";
    /// <summary>Radius of the bend in metres (below 1: no bend).</summary>
    public const string QRadius = "_QRadius";
    /// <summary>Side of the bend: 1 or −1.</summary>
    public const string QDir = "_QDir";
    /// <summary>The main texture slot of a material (the sky's texture offset is set under this name).</summary>
    public const string MainTex = "_MainTex";
}

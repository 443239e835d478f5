using NearMiss.Game.Content.Models.Kit;
using NearMiss.Game.Content.Sounds;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Cars;

/// <summary>
/// One of the player's cars: a silhouette of its own, its paint and its engine's voice. The size is the body's in
/// metres before the game's scale: width (without the door mirrors), height, length; the model stands on the
/// ground at its centre, nose toward +z.
/// </summary>
public sealed class PlayerCarStyle : ContentKind
{
    public PlayerCarStyle(string name, System.Numerics.Vector3 size, Color defaultPaint, EngineTimbre timbre,
        Action<CarMeshSet, Color> build) : base(name, size)
    {
        this.defaultPaint = defaultPaint;
        this.timbre = timbre;
        this.build = build;
    }

    /// <summary>The body colour the car is shown in unless another is asked for.</summary>
    public Color defaultPaint { get; }
    /// <summary>The engine loop it sounds with: each car sounds like it looks.</summary>
    public EngineTimbre timbre { get; }
    /// <summary>Adds the car's geometry, painted, to a mesh set.</summary>
    public Action<CarMeshSet, Color> build { get; }
}

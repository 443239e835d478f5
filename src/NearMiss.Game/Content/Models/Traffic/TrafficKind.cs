using System.Numerics;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Traffic;

/// <summary>
/// A kind of traffic car: its silhouette, its size and the templates made of it. The size is the body's in metres
/// before the game's scale: width (without the door mirrors), height, length; the model stands on the ground at its
/// centre, so it spans ±width/2, 0..height, ±length/2, nose toward +z.
/// </summary>
public sealed class TrafficKind : ContentKind
{
    public TrafficKind(string name, Vector3 size, Action<CarMeshSet, Color> build, params TrafficTemplate[] templates)
        : this(name, size, null, build, templates) { }

    public TrafficKind(string name, Vector3 size, Color? ownPaint, Action<CarMeshSet, Color> build,
        params TrafficTemplate[] templates) : base(name, size)
    {
        this.ownPaint = ownPaint;
        this.build = build;
        this.templates = templates;
    }

    /// <summary>A paint the kind always wears whatever its template asks for (the taxi's yellow), or none.</summary>
    public Color? ownPaint { get; }
    /// <summary>Adds the car's geometry, painted, to a mesh set, cut into its parts.</summary>
    public Action<CarMeshSet, Color> build { get; }
    /// <summary>The templates of this kind that the configuration's traffic tables can name.</summary>
    public IReadOnlyList<TrafficTemplate> templates { get; }
}

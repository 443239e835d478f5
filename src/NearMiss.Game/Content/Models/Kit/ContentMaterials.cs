using NearMiss.Game.Content.Models.Road;
using NearMiss.Game.Content.Models.Sky;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Kit;

/// <summary>
/// The shared materials of the game's models, made once per engine and handed to every factory, so each kind
/// of surface is one material however many objects use it. Vertex colours carry the paint, so the opaque
/// materials are white.
/// </summary>
public sealed class ContentMaterials
{
    public ContentMaterials()
    {
        body = new Material("Body", ShaderKind.Lit) { color = Color.white };
        glass = new Material("Glass", ShaderKind.Transparent) { color = new Color(0.16f, 0.22f, 0.3f, 0.6f), renderQueue = 10 };
        lights = new Material("Lights", ShaderKind.Unlit) { color = Color.white, emission = 1f };
        road = new Material("Road", ShaderKind.Lit) { color = Color.white };
        ground = new Material("Ground", ShaderKind.Lit) { color = new Color(0.36f, 0.55f, 0.3f) };
        windows = new Material("Windows", ShaderKind.Unlit) { color = Color.white };
    }

    /// <summary>Car bodies, cabins, wheels and details; lit, vertex-coloured.</summary>
    public Material body { get; }
    /// <summary>Window glass: transparent dark blue-grey.</summary>
    public Material glass { get; }
    /// <summary>Head- and taillights: unlit and emissive, the lamp colour in the vertex colours.</summary>
    public Material lights { get; }
    /// <summary>Road sections: asphalt, marks, rumble strips and shoulders; lit, vertex-coloured.</summary>
    public Material road { get; }
    /// <summary>The ground plane; the game sets its colour.</summary>
    public Material ground { get; }
    /// <summary>
    /// Lit windows, street lamps and glowing signs of the road-side buildings: unlit, the glow colour in the
    /// vertex colours. One material for all of them, so the game can dim them by day and bring them up at
    /// night through its colour (see <see cref="SkyMood.windowLight"/>).
    /// </summary>
    public Material windows { get; }

    /// <summary>Colours the road sections are built with; change them before building.</summary>
    public RoadPalette roadColors { get; } = new();

    /// <summary>Car paints (see <see cref="CarPaint"/>).</summary>
    public IReadOnlyList<Color> paints => CarPaint.palette;

    /// <summary>A new emissive material of its own, for lamps that change colour (police light bars).</summary>
    public Material CreateLamp(string name, Color color) =>
        new(name, ShaderKind.Unlit) { color = color, emission = 1f };
}

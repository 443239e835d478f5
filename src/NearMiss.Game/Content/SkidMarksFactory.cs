using NearMiss.Platform;

namespace NearMiss.Game.Content;

/// <summary>
/// The one skid-mark builder of the player's car: dark tyre marks laid in world space, lifted clear of the
/// rumble strip's kerb top (3 cm) so they show on it, strong enough to read from the chase camera, and fading
/// along the ring's older half.
/// </summary>
public static class SkidMarksFactory
{
    /// <summary>Height of a mark above its wheel's contact point: over the kerb's 3 cm top, under a tyre's hub.</summary>
    public const float MarkLift = 0.06f;

    public static SkidMarks Build(Engine engine, Transform parent)
    {
        var o = engine.CreateObject("SkidMarks", parent);
        var marks = o.AddComponent<SkidMarks>();
        marks.groundOffset = MarkLift;
        marks.tailFade = 0.25f;
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material("SkidMarks", ShaderKind.Transparent)
        {
            color = new Color(0.05f, 0.05f, 0.06f),
            doubleSided = true,
            // Marks are laid at intensity 0.2: this brings the newest to 0.9 opacity.
            opacity = 4.5f,
            renderQueue = 10,
        };
        return marks;
    }
}

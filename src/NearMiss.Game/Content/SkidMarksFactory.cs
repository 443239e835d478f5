using NearMiss.Platform;

namespace NearMiss.Game.Content;

/// <summary>The one skid-mark builder of the player's car: dark, see-through tyre marks laid in world space.</summary>
public static class SkidMarksFactory
{
    public static SkidMarks Build(Engine engine, Transform parent)
    {
        var o = engine.CreateObject("SkidMarks", parent);
        var marks = o.AddComponent<SkidMarks>();
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material("SkidMarks", ShaderKind.Transparent)
        {
            color = Color.white,
            doubleSided = true,
            opacity = 3.5f,
            renderQueue = 10,
        };
        return marks;
    }
}

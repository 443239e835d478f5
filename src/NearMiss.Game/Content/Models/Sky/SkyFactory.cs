using System.Numerics;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Sky;

/// <summary>
/// The sky backdrop: a huge wall far ahead of the car, drawn behind everything, showing one mood of the sky
/// texture across its width; the weather's sky offset slides it to the next mood.
/// </summary>
public static class SkyFactory
{
    /// <summary>How far ahead of the car the sky wall stands (the sky object follows the car).</summary>
    public const float Distance = 600f;

    public static SceneObject Build(Engine engine, Transform parent) => Build(engine, parent, SkyTextureFactory.Build());

    /// <summary>The backdrop showing <paramref name="skyTexture"/> (made by <see cref="SkyTextureFactory.Build"/>, perhaps ahead of time).</summary>
    public static SceneObject Build(Engine engine, Transform parent, Texture skyTexture)
    {
        const float halfW = SkyTextureFactory.WallWidth * 0.5f;
        const float top = SkyTextureFactory.WallTop, bottom = SkyTextureFactory.WallBottom;
        var b = new MeshBuilder();
        b.AddQuad(new Vector3(-halfW, bottom, Distance), new Vector3(-halfW, top, Distance), new Vector3(halfW, top, Distance),
            new Vector3(halfW, bottom, Distance), Color.white, doubleSided: true);
        var mesh = b.ToMesh("sky");
        // u spans one mood (a quarter of the texture) across the wall; v is 0 at the top, 1 at the bottom.
        var uv = mesh.uv!;
        var pos = mesh.vertices!;
        for (int i = 0; i < uv.Length; i++)
            uv[i] = new Vector2((pos[i].X + halfW) / (2 * halfW) * SkyTextureFactory.MoodSpan, (top - pos[i].Y) / (top - bottom));
        mesh.MarkChanged();
        var mat = new Material("Sky", ShaderKind.Sky) { mainTexture = skyTexture };
        var o = engine.CreateObject("Sky", parent);
        o.AddComponent<MeshFilter>().mesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = mat;
        return o;
    }
}

using System.Numerics;
using NearMiss.Platform;

namespace NearMiss.Game.Content;

/// <summary>The sky backdrop: a huge vertical gradient wall far ahead of the car, drawn behind everything.</summary>
public static class SkyFactory
{
    /// <summary>How far ahead of the car the sky wall stands (the sky object follows the car).</summary>
    public const float Distance = 600f;

    public static SceneObject Build(Engine engine, Transform parent)
    {
        var tex = new Texture("SkyGradient", 4, 64) { wrap = TextureWrap.Clamp, generateMipmaps = false };
        var top = Color.FromHex(0x3D7FD8);
        var horizon = Color.FromHex(0xBFDDF5);
        for (int y = 0; y < tex.height; y++)
        {
            float t = y / (tex.height - 1f);
            var c = Color.Lerp(top, horizon, MathF.Pow(t, 1.6f));
            for (int x = 0; x < tex.width; x++) tex.SetPixel(x, y, c);
        }
        tex.Apply();
        var b = new MeshBuilder();
        const float w = 2400f, h = 700f;
        b.AddQuad(new Vector3(-w, -40, Distance), new Vector3(-w, h, Distance), new Vector3(w, h, Distance), new Vector3(w, -40, Distance), Color.white, doubleSided: true);
        var mesh = b.ToMesh("sky");
        // uv: v 0 at the top of the wall, 1 at the horizon.
        var uv = mesh.uv!;
        var pos = mesh.vertices!;
        for (int i = 0; i < uv.Length; i++) uv[i] = new Vector2((pos[i].X + w) / (2 * w), 1f - (pos[i].Y + 40) / (h + 40));
        mesh.MarkChanged();
        var mat = new Material("Sky", ShaderKind.Sky) { mainTexture = tex };
        var o = engine.CreateObject("Sky", parent);
        o.AddComponent<MeshFilter>().mesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = mat;
        return o;
    }
}

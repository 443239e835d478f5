using System.Numerics;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Road;

/// <summary>
/// Builds the ground: a large flat plane centred on its origin, a little below the road, drawn with the ground
/// material whose colour the game sets. Vertex colours only darken it slightly in broad patches.
/// </summary>
public static class GroundFactory
{
    public const float Height = -0.05f;
    /// <summary>Cell size, metres: small enough for the world bend of the shader to follow it.</summary>
    public const float Cell = 20f;

    public static SceneObject Build(Engine engine, ContentMaterials mats, Transform? parent, float width = 600f,
        float length = 1200f)
    {
        int nx = Math.Max(1, (int)MathF.Round(width / Cell)), nz = Math.Max(1, (int)MathF.Round(length / Cell));
        float dx = width / nx, dz = length / nz;
        var b = new MeshBuilder();
        for (int j = 0; j <= nz; j++)
        for (int i = 0; i <= nx; i++)
        {
            float x = -width * 0.5f + i * dx, z = -length * 0.5f + j * dz;
            float v = 0.94f + SurfaceNoise.Patches(x * 0.05f, j, nz) * 0.04f + SurfaceNoise.Hash(i, j) * 0.02f;
            b.AddVertex(new Vector3(x, Height, z), Vector3.UnitY, new Color(v, v, v), new Vector2(x, z) / Cell);
        }
        int n = nx + 1;
        for (int j = 0; j < nz; j++)
        for (int i = 0; i < nx; i++)
        {
            int a = j * n + i, c = a + n;
            b.AddTriangleIndices(a, c, c + 1);
            b.AddTriangleIndices(a, c + 1, a + 1);
        }
        var root = engine.CreateObject("Ground", parent);
        ModelObjects.AttachMesh(root, b.ToMesh("Ground"), mats.ground);
        return root;
    }
}

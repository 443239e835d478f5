using System.Numerics;
using NearMiss.Game.Content.Models.Kit;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Road;

/// <summary>
/// Builds one straight road section from its origin forward along +z: five lanes of asphalt between x −6 and +6
/// with dashed lane lines and solid edge lines, red and white kerbs out to ±8, gravel and verge out to ±14 and
/// marker posts. One vertex-coloured mesh, one renderer. Everything is cut into short rows along z so the world
/// bend of the shader follows it, and repeats exactly from one end to the other, so sections tile seamlessly.
/// </summary>
public static class RoadSectionFactory
{
    public const float HalfWidth = 6f, KerbOuter = 8f, ShoulderOuter = 14f;
    public const float LaneWidth = 2.48f;
    /// <summary>Lane centres, left to right.</summary>
    public static IReadOnlyList<float> LaneCenters { get; } = new[] { -2 * LaneWidth, -LaneWidth, 0f, LaneWidth, 2 * LaneWidth };
    /// <summary>Height of the paint above the asphalt, against z-fighting.</summary>
    public const float MarkLift = 0.01f;
    public const float KerbHeight = 0.03f;
    /// <summary>Row length along z, metres.</summary>
    public const float RowLength = 4f;

    public static SceneObject Build(Engine engine, ContentMaterials mats, Transform? parent, float length = 100f)
    {
        if (length <= 0f) throw new ArgumentOutOfRangeException(nameof(length), "a road section needs a positive length");
        var b = new MeshBuilder();
        BuildSurface(b, mats.roadColors, length);
        var root = engine.CreateObject("RoadSection", parent);
        ModelObjects.AttachMesh(root, b.ToMesh("RoadSection"), mats.road);
        return root;
    }

    /// <summary>Adds the whole section's geometry to <paramref name="b"/>.</summary>
    public static void BuildSurface(MeshBuilder b, RoadPalette colors, float length)
    {
        int rows = Math.Max(1, (int)MathF.Round(length / RowLength));
        AddAsphalt(b, colors, length, rows);
        AddLaneMarks(b, colors, length);
        AddEdgeLines(b, colors, length, rows);
        AddKerbs(b, colors, length);
        AddShoulders(b, colors, length, rows);
        if (colors.markerPosts) AddMarkerPosts(b, colors, length);
    }

    private static void AddAsphalt(MeshBuilder b, RoadPalette colors, float length, int rows)
    {
        // Columns at the lane edges and either side of each lane's wheel tracks.
        var xs = new List<float> { -HalfWidth };
        foreach (var c in LaneCenters)
            foreach (var o in new[] { -0.95f, -0.45f, 0f, 0.45f, 0.95f, LaneWidth * 0.5f })
            {
                float x = c + o;
                if (x > -HalfWidth + 0.05f && x < HalfWidth - 0.05f) xs.Add(x);
            }
        xs.Add(HalfWidth);
        xs.Sort();

        float dz = length / rows;
        int first = b.vertexCount;
        for (int r = 0; r <= rows; r++)
        for (int i = 0; i < xs.Count; i++)
        {
            float x = xs[i];
            float track = TrackWeight(x);
            var baseColor = Color.Lerp(colors.asphalt, colors.wheelTrack, track);
            float grain = SurfaceNoise.Hash(i, r % rows) * 0.025f + SurfaceNoise.Patches(x, r % rows, rows) * 0.035f;
            b.AddVertex(new Vector3(x, 0f, r * dz), Vector3.UnitY, baseColor.Scaled(1f + grain), new Vector2(x, r * dz));
        }
        int n = xs.Count;
        for (int r = 0; r < rows; r++)
        for (int i = 0; i + 1 < n; i++)
        {
            int a = first + r * n + i, c = a + n;
            // Clockwise seen from above: (x0, z0) → (x0, z1) → (x1, z1) → (x1, z0).
            b.AddTriangleIndices(a, c, c + 1);
            b.AddTriangleIndices(a, c + 1, a + 1);
        }
    }

    /// <summary>1 in the worn bands where tyres run (0.45–0.95 m either side of a lane centre), 0 elsewhere.</summary>
    private static float TrackWeight(float x)
    {
        foreach (var c in LaneCenters)
        {
            float d = MathF.Abs(x - c);
            if (d >= 0.44f && d <= 0.96f) return 1f;
        }
        return 0f;
    }

    private static void AddLaneMarks(MeshBuilder b, RoadPalette colors, float length)
    {
        int dashes = Math.Max(1, (int)MathF.Round(length / 10f));
        float period = length / dashes, dash = period * 0.4f;
        const float w = 0.075f;
        for (int line = 0; line < 4; line++)
        {
            float x = (line - 1.5f) * LaneWidth;
            for (int k = 0; k < dashes; k++)
            {
                float z0 = k * period + period * 0.3f;
                FlatStrip(b, x - w, x + w, z0, z0 + dash, MarkLift, colors.laneMark);
            }
        }
    }

    private static void AddEdgeLines(MeshBuilder b, RoadPalette colors, float length, int rows)
    {
        const float inner = 5.72f, outer = 5.88f;
        FlatStrip(b, inner, outer, 0f, length, MarkLift, colors.edgeLine, rows);
        FlatStrip(b, -outer, -inner, 0f, length, MarkLift, colors.edgeLine, rows);
    }

    private static void AddKerbs(MeshBuilder b, RoadPalette colors, float length)
    {
        // An even number of blocks, so the colours alternate across section seams too.
        int blocks = Math.Max(2, 2 * (int)MathF.Round(length / 4f));
        float blockLength = length / blocks;
        const float slopeEnd = HalfWidth + 0.3f;
        for (int k = 0; k < blocks; k++)
        {
            var col = (k & 1) == 0 ? colors.rumbleRed : colors.rumbleWhite;
            float z0 = k * blockLength, z1 = z0 + blockLength;
            for (int side = -1; side <= 1; side += 2)
            {
                var up = Vector3.UnitY;
                var outward = new Vector3(side, 0, 0);
                // Low ramp up from the asphalt, flat top, a short drop to the gravel.
                Quad(b, side, HalfWidth, 0.003f, slopeEnd, KerbHeight, z0, z1, up, col);
                Quad(b, side, slopeEnd, KerbHeight, KerbOuter, KerbHeight, z0, z1, up, col);
                CarParts.Facing(b, new Vector3(side * KerbOuter, 0, z0), new Vector3(side * KerbOuter, KerbHeight, z0),
                    new Vector3(side * KerbOuter, KerbHeight, z1), new Vector3(side * KerbOuter, 0, z1), outward,
                    col.Scaled(0.8f));
            }
        }
    }

    private static void AddShoulders(MeshBuilder b, RoadPalette colors, float length, int rows)
    {
        // Gravel next to the kerb, then the verge, dipping at its far edge toward the ground below.
        Span<float> xs = stackalloc float[] { KerbOuter, 8.6f, 9.2f, 10.6f, 12.1f, 13.6f, ShoulderOuter };
        Span<float> ys = stackalloc float[] { 0f, 0f, 0f, 0f, 0f, 0f, -0.06f };
        float dz = length / rows;
        for (int side = -1; side <= 1; side += 2)
        {
            int first = b.vertexCount;
            for (int r = 0; r <= rows; r++)
            for (int i = 0; i < xs.Length; i++)
            {
                float x = xs[i];
                var col = x < 9.0f ? colors.gravel : Color.Lerp(colors.gravel, colors.verge, x < 9.9f ? 0.6f : 1f);
                float grain = SurfaceNoise.Hash(i + side * 31, r % rows) * 0.05f +
                              SurfaceNoise.Patches(x * side, r % rows, rows) * 0.05f;
                var normal = i == xs.Length - 1 ? Vector3.Normalize(new Vector3(side * 0.15f, 1f, 0f)) : Vector3.UnitY;
                b.AddVertex(new Vector3(side * x, ys[i], r * dz), normal, col.Scaled(1f + grain), new Vector2(x, r * dz));
            }
            int n = xs.Length;
            for (int r = 0; r < rows; r++)
            for (int i = 0; i + 1 < n; i++)
            {
                int a = first + r * n + i, c = a + n;
                // The right side runs toward +x, the left toward −x: the winding flips with it.
                if (side > 0) { b.AddTriangleIndices(a, c, c + 1); b.AddTriangleIndices(a, c + 1, a + 1); }
                else { b.AddTriangleIndices(a, c + 1, c); b.AddTriangleIndices(a, a + 1, c + 1); }
            }
        }
    }

    private static void AddMarkerPosts(MeshBuilder b, RoadPalette colors, float length)
    {
        int posts = Math.Max(1, (int)MathF.Round(length / 25f));
        float spacing = length / posts;
        for (int k = 0; k < posts; k++)
        {
            float z = (k + 0.5f) * spacing;
            for (int side = -1; side <= 1; side += 2)
            {
                var foot = new Vector3(side * 10.2f, 0, z);
                b.AddBox(foot + new Vector3(0, 0.45f, 0), new Vector3(0.12f, 0.9f, 0.12f), colors.post);
                b.AddBox(foot + new Vector3(0, 0.78f, 0), new Vector3(0.13f, 0.14f, 0.13f), colors.postBand);
                b.AddBox(foot + new Vector3(-side * 0.02f, 0.78f, -0.066f), new Vector3(0.06f, 0.08f, 0.01f), colors.reflector);
            }
        }
    }

    /// <summary>A flat strip at height <paramref name="y"/>, cut into <paramref name="pieces"/> rows (or ~2 m pieces).</summary>
    private static void FlatStrip(MeshBuilder b, float x0, float x1, float z0, float z1, float y, Color color, int pieces = 0)
    {
        if (pieces <= 0) pieces = Math.Max(1, (int)MathF.Ceiling((z1 - z0) / RowLength));
        float dz = (z1 - z0) / pieces;
        for (int i = 0; i < pieces; i++)
        {
            float a = z0 + i * dz, c = a + dz;
            b.AddQuad(new Vector3(x0, y, a), new Vector3(x0, y, c), new Vector3(x1, y, c), new Vector3(x1, y, a), color);
        }
    }

    /// <summary>A quad across the kerb from inner x (height y0) to outer x (height y1), on the given side.</summary>
    private static void Quad(MeshBuilder b, int side, float xIn, float y0, float xOut, float y1, float z0, float z1,
        Vector3 up, Color color)
    {
        CarParts.Facing(b, new Vector3(side * xIn, y0, z0), new Vector3(side * xIn, y0, z1), new Vector3(side * xOut, y1, z1),
            new Vector3(side * xOut, y1, z0), up, color);
    }
}

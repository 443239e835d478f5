using System.Collections.Frozen;
using System.Numerics;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Kit;

/// <summary>
/// Short words in a 3×5 block font drawn as flat quads on a car's side (lettering, numbers), one quad per run of
/// lit pixels so a word costs a few dozen vertices.
/// </summary>
public static class BlockText
{
    // Five rows per glyph, top first; bit 2 is the left column.
    private static readonly FrozenDictionary<char, byte[]> Glyphs = new Dictionary<char, byte[]>
    {
        ['A'] = new byte[] { 0b111, 0b101, 0b111, 0b101, 0b101 },
        ['C'] = new byte[] { 0b111, 0b100, 0b100, 0b100, 0b111 },
        ['E'] = new byte[] { 0b111, 0b100, 0b111, 0b100, 0b111 },
        ['I'] = new byte[] { 0b111, 0b010, 0b010, 0b010, 0b111 },
        ['L'] = new byte[] { 0b100, 0b100, 0b100, 0b100, 0b111 },
        ['O'] = new byte[] { 0b111, 0b101, 0b101, 0b101, 0b111 },
        ['P'] = new byte[] { 0b111, 0b101, 0b111, 0b100, 0b100 },
        ['S'] = new byte[] { 0b111, 0b100, 0b111, 0b001, 0b111 },
        ['T'] = new byte[] { 0b111, 0b010, 0b010, 0b010, 0b010 },
        ['1'] = new byte[] { 0b010, 0b110, 0b010, 0b010, 0b111 },
        ['7'] = new byte[] { 0b111, 0b001, 0b010, 0b010, 0b010 },
    }.ToFrozenDictionary();

    /// <summary>Width of <paramref name="text"/> in metres at a pixel size of <paramref name="pixel"/>.</summary>
    public static float Width(string text, float pixel) => text.Length == 0 ? 0f : (text.Length * 4 - 1) * pixel;

    /// <summary>
    /// Writes <paramref name="text"/> on the plane x = <paramref name="x"/>, facing +x when <paramref name="x"/> &gt; 0
    /// and −x otherwise, centred at (<paramref name="centerY"/>, <paramref name="centerZ"/>), reading left to right
    /// as seen from that side.
    /// </summary>
    public static void AddOnSide(MeshBuilder b, string text, float x, float centerY, float centerZ, float pixel, Color color)
    {
        float side = x >= 0f ? 1f : -1f;
        // Seen from +x the reader's right is +z; from −x it is −z.
        float half = Width(text, pixel) * 0.5f;
        float top = centerY + pixel * 2.5f;
        var normal = new Vector3(side, 0, 0);
        for (int i = 0; i < text.Length; i++)
        {
            if (!Glyphs.TryGetValue(char.ToUpperInvariant(text[i]), out var rows)) continue;
            for (int r = 0; r < 5; r++)
            {
                int c = 0;
                while (c < 3)
                {
                    if ((rows[r] & (4 >> c)) == 0) { c++; continue; }
                    int start = c;
                    while (c < 3 && (rows[r] & (4 >> c)) != 0) c++;
                    float u0 = (i * 4 + start) * pixel - half, u1 = (i * 4 + c) * pixel - half;
                    float y0 = top - (r + 1) * pixel, y1 = top - r * pixel;
                    float z0 = centerZ + side * u0, z1 = centerZ + side * u1;
                    CarParts.Facing(b, new Vector3(x, y0, z0), new Vector3(x, y1, z0), new Vector3(x, y1, z1),
                        new Vector3(x, y0, z1), normal, color);
                }
            }
        }
    }
}

using System.Collections.Frozen;
using System.Numerics;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Kit;

/// <summary>
/// Big lettering for signs, boards and billboards: a 5×7 block font drawn as flat quads on any plane. Lit pixels
/// are merged into rectangles (runs along a row, stacked down the rows while they repeat), so a word costs a
/// few dozen quads. Characters without a glyph are left blank.
/// </summary>
public static class BlockFont
{
    public const int GlyphWidth = 5, GlyphHeight = 7, Advance = GlyphWidth + 1;

    // '#' lit, '.' dark; rows top first, '|' between rows.
    private static readonly FrozenDictionary<char, byte[]> Glyphs = Parse(new Dictionary<char, string>
    {
        ['A'] = ".###.|#...#|#...#|#####|#...#|#...#|#...#",
        ['B'] = "####.|#...#|#...#|####.|#...#|#...#|####.",
        ['C'] = ".###.|#...#|#....|#....|#....|#...#|.###.",
        ['D'] = "####.|#...#|#...#|#...#|#...#|#...#|####.",
        ['E'] = "#####|#....|#....|####.|#....|#....|#####",
        ['F'] = "#####|#....|#....|####.|#....|#....|#....",
        ['G'] = ".###.|#...#|#....|#.###|#...#|#...#|.####",
        ['H'] = "#...#|#...#|#...#|#####|#...#|#...#|#...#",
        ['I'] = "#####|..#..|..#..|..#..|..#..|..#..|#####",
        ['J'] = "..###|...#.|...#.|...#.|...#.|#..#.|.##..",
        ['K'] = "#...#|#..#.|#.#..|##...|#.#..|#..#.|#...#",
        ['L'] = "#....|#....|#....|#....|#....|#....|#####",
        ['M'] = "#...#|##.##|#.#.#|#.#.#|#...#|#...#|#...#",
        ['N'] = "#...#|##..#|#.#.#|#..##|#...#|#...#|#...#",
        ['O'] = ".###.|#...#|#...#|#...#|#...#|#...#|.###.",
        ['P'] = "####.|#...#|#...#|####.|#....|#....|#....",
        ['Q'] = ".###.|#...#|#...#|#...#|#.#.#|#..#.|.##.#",
        ['R'] = "####.|#...#|#...#|####.|#.#..|#..#.|#...#",
        ['S'] = ".####|#....|#....|.###.|....#|....#|####.",
        ['T'] = "#####|..#..|..#..|..#..|..#..|..#..|..#..",
        ['U'] = "#...#|#...#|#...#|#...#|#...#|#...#|.###.",
        ['V'] = "#...#|#...#|#...#|#...#|#...#|.#.#.|..#..",
        ['W'] = "#...#|#...#|#...#|#.#.#|#.#.#|#.#.#|.#.#.",
        ['X'] = "#...#|#...#|.#.#.|..#..|.#.#.|#...#|#...#",
        ['Y'] = "#...#|#...#|.#.#.|..#..|..#..|..#..|..#..",
        ['Z'] = "#####|....#|...#.|..#..|.#...|#....|#####",
        ['0'] = ".###.|#...#|#..##|#.#.#|##..#|#...#|.###.",
        ['1'] = "..#..|.##..|..#..|..#..|..#..|..#..|.###.",
        ['2'] = ".###.|#...#|....#|...#.|..#..|.#...|#####",
        ['3'] = "####.|....#|....#|.###.|....#|....#|####.",
        ['4'] = "...#.|..##.|.#.#.|#..#.|#####|...#.|...#.",
        ['5'] = "#####|#....|####.|....#|....#|#...#|.###.",
        ['6'] = "..##.|.#...|#....|####.|#...#|#...#|.###.",
        ['7'] = "#####|....#|...#.|..#..|.#...|.#...|.#...",
        ['8'] = ".###.|#...#|#...#|.###.|#...#|#...#|.###.",
        ['9'] = ".###.|#...#|#...#|.####|....#|...#.|.##..",
        ['-'] = ".....|.....|.....|#####|.....|.....|.....",
        ['!'] = "..#..|..#..|..#..|..#..|..#..|.....|..#..",
        ['.'] = ".....|.....|.....|.....|.....|.##..|.##..",
        [':'] = ".....|.##..|.##..|.....|.##..|.##..|.....",
        ['%'] = "##...|##..#|...#.|..#..|.#...|#..##|...##",
        ['$'] = "..#..|.####|#.#..|.###.|..#.#|####.|..#..",
        ['/'] = "....#|...#.|...#.|..#..|.#...|.#...|#....",
        ['>'] = ".#...|..#..|...#.|....#|...#.|..#..|.#...",
        ['<'] = "...#.|..#..|.#...|#....|.#...|..#..|...#.",
        ['+'] = ".....|..#..|..#..|#####|..#..|..#..|.....",
        ['\''] = "..#..|..#..|.#...|.....|.....|.....|.....",
    });

    /// <summary>Width of <paramref name="text"/> at a pixel size of <paramref name="pixel"/> (no trailing gap).</summary>
    public static float Width(string text, float pixel) => text.Length == 0 ? 0f : (text.Length * Advance - 1) * pixel;

    /// <summary>Height of a line of text at a pixel size of <paramref name="pixel"/>.</summary>
    public static float Height(float pixel) => GlyphHeight * pixel;

    /// <summary>Whether the font draws <paramref name="c"/> (letters in either case, digits, a few symbols).</summary>
    public static bool HasGlyph(char c) => Glyphs.ContainsKey(char.ToUpperInvariant(c));

    /// <summary>
    /// Writes <paramref name="text"/> centred on <paramref name="center"/>, reading along <paramref name="right"/>
    /// with its tops toward <paramref name="up"/> (both unit length and square to each other); the quads face
    /// the reader, along Cross(up, right). A sign facing −z reads with right = +x and up = +y.
    /// </summary>
    public static void Write(MeshBuilder b, string text, Vector3 center, Vector3 right, Vector3 up, float pixel, Color color)
    {
        var normal = Vector3.Cross(up, right);
        float left = -Width(text, pixel) * 0.5f, top = Height(pixel) * 0.5f;
        Span<int> open = stackalloc int[GlyphWidth * GlyphHeight * 4];
        for (int i = 0; i < text.Length; i++)
        {
            if (!Glyphs.TryGetValue(char.ToUpperInvariant(text[i]), out var rows)) continue;
            float gx = left + i * Advance * pixel;
            // Rectangles: column start, column end, first row, last row; a run identical to the one above extends it.
            int count = 0;
            for (int r = 0; r < GlyphHeight; r++)
            {
                int c = 0;
                while (c < GlyphWidth)
                {
                    if (!Lit(rows[r], c)) { c++; continue; }
                    int start = c;
                    while (c < GlyphWidth && Lit(rows[r], c)) c++;
                    int found = -1;
                    for (int k = 0; k < count; k++)
                        if (open[k * 4] == start && open[k * 4 + 1] == c && open[k * 4 + 3] == r - 1) { found = k; break; }
                    if (found >= 0) open[found * 4 + 3] = r;
                    else
                    {
                        open[count * 4] = start; open[count * 4 + 1] = c; open[count * 4 + 2] = r; open[count * 4 + 3] = r;
                        count++;
                    }
                }
            }
            for (int k = 0; k < count; k++)
                Emit(b, center, right, up, normal, gx, top, pixel, open[k * 4], open[k * 4 + 1], open[k * 4 + 2], open[k * 4 + 3], color);
        }
    }

    private static bool Lit(byte row, int column) => (row & (1 << (GlyphWidth - 1 - column))) != 0;

    private static void Emit(MeshBuilder b, Vector3 center, Vector3 right, Vector3 up, Vector3 normal, float gx, float top,
        float pixel, int c0, int c1, int r0, int r1, Color color)
    {
        float x0 = gx + c0 * pixel, x1 = gx + c1 * pixel;
        float y1 = top - r0 * pixel, y0 = top - (r1 + 1) * pixel;
        CarParts.Facing(b, center + right * x0 + up * y0, center + right * x0 + up * y1, center + right * x1 + up * y1,
            center + right * x1 + up * y0, normal, color);
    }

    private static FrozenDictionary<char, byte[]> Parse(Dictionary<char, string> source)
    {
        var glyphs = new Dictionary<char, byte[]>(source.Count);
        foreach (var (ch, pattern) in source)
        {
            var lines = pattern.Split('|');
            if (lines.Length != GlyphHeight) throw new InvalidOperationException($"glyph '{ch}' needs {GlyphHeight} rows");
            var rows = new byte[GlyphHeight];
            for (int r = 0; r < GlyphHeight; r++)
            {
                if (lines[r].Length != GlyphWidth) throw new InvalidOperationException($"glyph '{ch}' row {r} needs {GlyphWidth} columns");
                for (int c = 0; c < GlyphWidth; c++)
                    if (lines[r][c] == '#') rows[r] |= (byte)(1 << (GlyphWidth - 1 - c));
            }
            glyphs[ch] = rows;
        }
        return glyphs.ToFrozenDictionary();
    }
}

using System.Numerics;
using System.Text;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace NearMiss.Platform.Raylib;

/// <summary>
/// Draws text blocks: lines split at '\n', each aligned in the rectangle, the block placed by the vertical part
/// of the alignment, an optional drop shadow. The characters are encoded into one reused UTF-8 buffer, so
/// drawing allocates nothing.
/// </summary>
internal sealed unsafe class TextPainter
{
    /// <summary>Distance between baselines, as a multiple of the font size.</summary>
    public const float LineSpacing = 1.15f;
    private readonly FontSet _fonts;
    private byte[] _utf8 = new byte[512];

    public TextPainter(FontSet fonts) { _fonts = fonts; }

    public void Draw(ReadOnlySpan<char> text, RectF rect, float size, TextAlign align, RColor color, bool bold,
        float shadowOffset)
    {
        // Line breaks at the very end draw nothing and do not push the block up: a label keeps its text exactly
        // as given (a service's answer "7\n"), and shows it as "7".
        text = text.TrimEnd("\r\n");
        if (text.Length == 0 || size < 1f || color.A == 0) return;
        var font = _fonts.Pick(bold, size);
        float spacing = size * 0.01f;
        int lines = 1;
        for (int i = 0; i < text.Length; i++) if (text[i] == '\n') lines++;
        float lineStep = size * LineSpacing;
        float blockHeight = size + (lines - 1) * lineStep;
        float top = Vertical(align) switch
        {
            0 => rect.y,
            1 => rect.y + (rect.height - blockHeight) * 0.5f,
            _ => rect.y + rect.height - blockHeight,
        };
        var shadow = new RColor((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.45f));
        int horizontal = Horizontal(align);

        int start = 0;
        for (int line = 0; line < lines; line++)
        {
            int end = text[start..].IndexOf('\n');
            var part = end < 0 ? text[start..] : text.Slice(start, end);
            if (part.Length > 0 && part[^1] == '\r') part = part[..^1];
            start += (end < 0 ? text.Length - start : end + 1);
            if (part.Length == 0) continue;

            fixed (byte* utf8 = Encode(part))
            {
                float width = RL.MeasureTextEx(font, (sbyte*)utf8, size, spacing).X;
                float x = horizontal switch
                {
                    0 => rect.x,
                    1 => rect.x + (rect.width - width) * 0.5f,
                    _ => rect.x + rect.width - width,
                };
                // Whole pixels keep the glyphs sharp.
                var pos = new Vector2(MathF.Round(x), MathF.Round(top + line * lineStep));
                if (shadowOffset > 0f)
                    RL.DrawTextEx(font, (sbyte*)utf8, pos + new Vector2(MathF.Round(shadowOffset), MathF.Round(shadowOffset)), size, spacing, shadow);
                RL.DrawTextEx(font, (sbyte*)utf8, pos, size, spacing, color);
            }
        }
    }

    /// <summary>The line as null-terminated UTF-8 in the reused buffer.</summary>
    private byte[] Encode(ReadOnlySpan<char> part)
    {
        int need = Encoding.UTF8.GetMaxByteCount(part.Length) + 1;
        if (_utf8.Length < need) _utf8 = new byte[Math.Max(need, _utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(part, _utf8);
        _utf8[n] = 0;
        return _utf8;
    }

    /// <summary>0 top, 1 middle, 2 bottom.</summary>
    private static int Vertical(TextAlign a) => a switch
    {
        TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => 0,
        TextAlign.Left or TextAlign.Center or TextAlign.Right => 1,
        _ => 2,
    };

    /// <summary>0 left, 1 centre, 2 right.</summary>
    private static int Horizontal(TextAlign a) => a switch
    {
        TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => 0,
        TextAlign.Top or TextAlign.Center or TextAlign.Bottom => 1,
        _ => 2,
    };
}

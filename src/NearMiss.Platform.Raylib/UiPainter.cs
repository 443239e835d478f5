using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace NearMiss.Platform.Raylib;

/// <summary>
/// Paints the UI's draw list over the 3D image, in order: images as (rounded) rectangles with an optional
/// outline inside their edge and an optional texture stretched over them, cut by their fill amount
/// (horizontal from the left, vertical from the bottom, radial a pie from the top clockwise); text through the
/// <see cref="TextPainter"/>. Then the GUI pass's labels.
/// </summary>
internal sealed class UiPainter
{
    private const int RadialSteps = 64;
    private readonly TextureCache _textures;
    private readonly TextPainter _text;

    public UiPainter(TextureCache textures, TextPainter text)
    {
        _textures = textures;
        _text = text;
    }

    /// <summary>Call before painting: the UI's own triangles may wind either way.</summary>
    public static void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
    }

    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void DrawCommands(IReadOnlyList<UIDrawCommand> commands)
    {
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.kind == UIDrawKind.Image) DrawImage(in c);
            else if (c.label != null)
                _text.Draw(c.label.chars, c.rect, c.fontSize, c.alignment, ColorConvert.ToRaylib(c.color), c.label.bold, c.shadow);
        }
    }

    public void DrawGuiLabels(Gui gui)
    {
        var labels = gui.labels;
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            _text.Draw(gui.TextOf(l), l.rect, l.style.fontSize, TextAlign.TopLeft, ColorConvert.ToRaylib(l.style.color), false, 0f);
        }
    }

    private void DrawImage(in UIDrawCommand c)
    {
        var r = c.rect;
        if (r.width <= 0f || r.height <= 0f) return;
        float fill = c.fillMethod == FillMethod.None ? 1f : Math.Clamp(c.fillAmount, 0f, 1f);
        if (c.color.a > 0f && fill > 0f)
        {
            var colour = ColorConvert.ToRaylib(c.color);
            if (c.fillMethod == FillMethod.Radial && fill < 1f) DrawRadial(r, fill, c, colour);
            else DrawFilled(r, fill, c, colour);
        }
        if (c.outlineWidth > 0f && c.outlineColor.a > 0f) DrawOutline(r, c.cornerRadius, c.outlineWidth, ColorConvert.ToRaylib(c.outlineColor));
    }

    private void DrawFilled(RectF r, float fill, in UIDrawCommand c, RColor colour)
    {
        var shape = new Rectangle(r.x, r.y, r.width, r.height);
        float u1 = 1f, v0 = 0f;
        if (c.fillMethod == FillMethod.Horizontal) { shape.Width = r.width * fill; u1 = fill; }
        else if (c.fillMethod == FillMethod.Vertical) { shape.Y = r.y + r.height * (1f - fill); shape.Height = r.height * fill; v0 = 1f - fill; }

        if (c.texture != null)
        {
            var tex = _textures.TextureFor(c.texture);
            var src = new Rectangle(0, v0 * tex.Height, u1 * tex.Width, (1f - v0) * tex.Height);
            RL.DrawTexturePro(tex, src, shape, Vector2.Zero, 0f, colour);
        }
        else if (c.cornerRadius >= 0.5f) RL.DrawRectangleRounded(shape, Roundness(shape.Width, shape.Height, c.cornerRadius), 0, colour);
        else RL.DrawRectangleRec(shape, colour);
    }

    /// <summary>The outline lies inside the rectangle: raylib draws it outward from the shape it is given.</summary>
    private static void DrawOutline(RectF r, float radius, float width, RColor colour)
    {
        float w = MathF.Min(width, MathF.Min(r.width, r.height) * 0.5f);
        var inner = new Rectangle(r.x + w, r.y + w, r.width - 2f * w, r.height - 2f * w);
        float innerRadius = radius - w;
        float roundness = innerRadius >= 0.5f ? Roundness(inner.Width, inner.Height, innerRadius) : 0f;
        RL.DrawRectangleRoundedLinesEx(inner, roundness, 0, w, colour);
    }

    /// <summary>raylib's roundness: the corner radius as a fraction of half the shorter side.</summary>
    private static float Roundness(float w, float h, float radius)
    {
        float half = MathF.Min(w, h) * 0.5f;
        return half <= 0f ? 0f : MathF.Min(1f, radius / half);
    }

    /// <summary>
    /// A pie from 12 o'clock clockwise over the image's shape (a circle when the corners make one, else the
    /// rectangle, with its corners kept), textured when the image is.
    /// </summary>
    private void DrawRadial(RectF r, float fill, in UIDrawCommand c, RColor colour)
    {
        float hw = r.width * 0.5f, hh = r.height * 0.5f;
        var centre = new Vector2(r.x + hw, r.y + hh);
        bool circle = c.cornerRadius >= MathF.Min(hw, hh) - 0.5f;
        var tex = _textures.TextureFor(c.texture);

        // Angles in degrees on screen (y down): −90 is 12 o'clock and angles grow clockwise.
        const float start = -90f;
        float sweep = 360f * fill;
        Span<float> corners = stackalloc float[4];
        float a0 = Deg(MathF.Atan2(-hh, hw)), a1 = Deg(MathF.Atan2(hh, hw));
        corners[0] = a0; corners[1] = a1; corners[2] = 180f - a1; corners[3] = 180f - a0;

        int steps = Math.Max(2, (int)MathF.Ceiling(RadialSteps * fill));
        Rlgl.CheckRenderBatchLimit((steps + 4) * 3);
        // The texture goes in after Begin: a change of draw mode starts a new batch entry on the default texture.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        float prev = start;
        var prevPoint = Edge(centre, hw, hh, prev, circle);
        for (int s = 1; s <= steps; s++)
        {
            float next = start + sweep * s / steps;
            if (!circle)
            {
                for (int k = 0; k < 4; k++)
                {
                    if (corners[k] > prev && corners[k] < next)
                    {
                        var cp = Edge(centre, hw, hh, corners[k], false);
                        Triangle(r, centre, prevPoint, cp);
                        prevPoint = cp;
                    }
                }
            }
            var p = Edge(centre, hw, hh, next, circle);
            Triangle(r, centre, prevPoint, p);
            prevPoint = p;
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static float Deg(float radians) => radians * (180f / MathF.PI);

    /// <summary>Where the ray from the centre at this angle leaves the circle or the rectangle.</summary>
    private static Vector2 Edge(Vector2 centre, float hw, float hh, float degrees, bool circle)
    {
        float a = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        if (circle) return centre + d * MathF.Min(hw, hh);
        float tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
        return centre + d * MathF.Min(tx, ty);
    }

    private static void Triangle(RectF r, Vector2 a, Vector2 b, Vector2 c)
    {
        Vertex(r, a); Vertex(r, b); Vertex(r, c);
    }

    private static void Vertex(RectF r, Vector2 p)
    {
        Rlgl.TexCoord2f((p.X - r.x) / r.width, (p.Y - r.y) / r.height);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}

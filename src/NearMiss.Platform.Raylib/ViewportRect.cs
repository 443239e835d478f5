namespace NearMiss.Platform.Raylib;

/// <summary>
/// A camera's viewport in framebuffer pixels (origin bottom-left, as OpenGL counts). It may reach past the
/// framebuffer's edges — the camera shake jolts the rectangle a little off-screen — and is then drawn partly
/// off-screen: GL accepts a viewport with a negative origin or beyond the edge, and the projection keeps the
/// aspect of the whole rectangle, so the picture shifts instead of being squeezed.
/// </summary>
internal readonly record struct ViewportRect(int x, int y, int width, int height)
{
    /// <summary>
    /// The pixels of a camera rectangle (fractions of the framebuffer); false when nothing of it is on the
    /// framebuffer. (0, 0, 1, 1) is exactly the whole framebuffer.
    /// </summary>
    public static bool TryPlace(RectF r, int fbWidth, int fbHeight, out ViewportRect vp)
    {
        vp = default;
        if (!(float.IsFinite(r.x) && float.IsFinite(r.y) && float.IsFinite(r.width) && float.IsFinite(r.height))) return false;
        int x0 = Px(r.x, fbWidth), y0 = Px(r.y, fbHeight);
        int x1 = Px(r.x + r.width, fbWidth), y1 = Px(r.y + r.height, fbHeight);
        if (x1 <= x0 || y1 <= y0 || x1 <= 0 || y1 <= 0 || x0 >= fbWidth || y0 >= fbHeight) return false;
        vp = new ViewportRect(x0, y0, x1 - x0, y1 - y0);
        return true;
    }

    /// <summary>The part of it on a framebuffer of this size (for scissored clears).</summary>
    public ViewportRect Clip(int fbWidth, int fbHeight)
    {
        int x0 = Math.Max(x, 0), y0 = Math.Max(y, 0);
        int x1 = Math.Min(x + width, fbWidth), y1 = Math.Min(y + height, fbHeight);
        return new ViewportRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>Edge gaps up to this fraction of the framebuffer count as a jolted full-window view.</summary>
    public const float BleedFraction = 0.03f;

    /// <summary>
    /// The rectangle the scene is drawn into. A view that nearly fills the framebuffer (a shaken full-window
    /// camera: every edge within <see cref="BleedFraction"/> of the framebuffer's) is grown to cover it, so the
    /// strip a jolt uncovers shows the scene carried on instead of the clear colour; any other view is itself.
    /// Draw with <see cref="CameraMath.Reframe"/> so the picture stays exactly where this rectangle puts it.
    /// </summary>
    public ViewportRect Bleed(int fbWidth, int fbHeight)
    {
        int gapX = (int)MathF.Ceiling(fbWidth * BleedFraction), gapY = (int)MathF.Ceiling(fbHeight * BleedFraction);
        if (x > gapX || y > gapY || x + width < fbWidth - gapX || y + height < fbHeight - gapY) return this;
        int x0 = Math.Min(x, 0), y0 = Math.Min(y, 0);
        int x1 = Math.Max(x + width, fbWidth), y1 = Math.Max(y + height, fbHeight);
        return new ViewportRect(x0, y0, x1 - x0, y1 - y0);
    }

    // Far-out fractions are clamped so the pixel counts stay well inside int (GL limits viewports anyway).
    private static int Px(float fraction, int size) => (int)MathF.Round(Math.Clamp(fraction, -4f, 5f) * size);
}

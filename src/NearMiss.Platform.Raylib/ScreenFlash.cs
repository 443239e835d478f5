using RL = Raylib_cs.Raylib;

namespace NearMiss.Platform.Raylib;

/// <summary>
/// Draws the render settings' screen flash over the 3D picture: four gradients from each edge inward (a
/// vignette a fifth of the shorter side deep) and a faint wash over the whole window.
/// </summary>
internal static class ScreenFlash
{
    /// <summary>How much of the flash's strength the wash over the middle carries.</summary>
    public const float WashShare = 0.25f;

    public static void Draw(NearMiss.Platform.Color flash, int width, int height)
    {
        if (!(flash.a > 0.004f) || width <= 0 || height <= 0) return;
        float a = Math.Clamp(flash.a, 0f, 1f);
        var edge = ColorConvert.ToRaylib(flash.WithAlpha(a));
        var clear = ColorConvert.ToRaylib(flash.WithAlpha(0f));
        var wash = ColorConvert.ToRaylib(flash.WithAlpha(a * WashShare));
        int depth = Math.Max(1, Math.Min(width, height) / 5);
        RL.DrawRectangle(0, 0, width, height, wash);
        RL.DrawRectangleGradientH(0, 0, depth, height, edge, clear);
        RL.DrawRectangleGradientH(width - depth, 0, depth, height, clear, edge);
        RL.DrawRectangleGradientV(0, 0, width, depth, edge, clear);
        RL.DrawRectangleGradientV(0, height - depth, width, depth, clear, edge);
    }
}

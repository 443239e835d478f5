using System.Numerics;

namespace NearMiss.Platform.Raylib.Tests;

/// <summary>
/// A jolted full-window view is drawn over the whole window with its picture where the jolt put it, so the strip
/// the jolt uncovers shows the scene carried on; a view that is really smaller than the window is left alone.
/// </summary>
public sealed class ShakenViewportTests
{
    // name, the camera's viewport on a 1280×720 framebuffer (x, y, w, h), the rectangle drawn
    [Theory]
    [InlineData("whole window", 0, 0, 1280, 720, 0, 0, 1280, 720)]
    [InlineData("left and bottom moved in (a strip uncovered)", 13, 7, 1267, 713, 0, 0, 1280, 720)]
    [InlineData("left and bottom moved out", -6, -4, 1286, 724, -6, -4, 1286, 724)]
    [InlineData("left in, bottom out", 12, -3, 1268, 723, 0, -3, 1280, 723)]
    [InlineData("a minimap in a corner", 960, 540, 320, 180, 960, 540, 320, 180)]
    [InlineData("a half-window split", 640, 0, 640, 720, 640, 0, 640, 720)]
    public void Only_a_nearly_full_view_bleeds_to_cover_the_window(string name, int x, int y, int w, int h,
        int dx, int dy, int dw, int dh)
    {
        Assert.True(new ViewportRect(dx, dy, dw, dh) == new ViewportRect(x, y, w, h).Bleed(1280, 720), name);
    }

    [Theory]
    [InlineData(13, 7)]
    [InlineData(-6, -4)]
    [InlineData(12, -3)]
    public void The_reframed_projection_puts_every_point_on_the_same_pixel(int left, int bottom)
    {
        var view = new ViewportRect(left, bottom, 1280 - left, 720 - bottom);
        var drawn = view.Bleed(1280, 720);
        var proj = CameraMath.Perspective(58f, view.width / (float)view.height, 0.3f, 900f);
        var reframed = CameraMath.Reframe(proj, view, drawn);
        foreach (var p in new[] { new Vector3(0, 0, -5), new Vector3(3, -2, -10), new Vector3(-40, 12, -300) })
        {
            Assert.Equal(Pixel(proj, p, view), Pixel(reframed, p, drawn));
        }
    }

    /// <summary>Window pixel (to a hundredth) a view-space point lands on through a projection and viewport.</summary>
    private static (double x, double y) Pixel(Matrix4x4 proj, Vector3 p, ViewportRect vp)
    {
        var c = Vector4.Transform(new Vector4(p, 1f), proj);
        double nx = c.X / c.W, ny = c.Y / c.W;
        return (Math.Round(vp.x + (nx + 1) * 0.5 * vp.width, 2), Math.Round(vp.y + (ny + 1) * 0.5 * vp.height, 2));
    }
}

using System.Numerics;

namespace NearMiss.Platform.Raylib.Tests;

/// <summary>
/// How big the scene's texture is for a render scale (depth of field never draws more than half size), what the
/// render settings make of values out of range, and how the fog closes in with a shorter draw distance.
/// </summary>
public sealed class SceneScaleAndReachTests
{
    [Theory]
    [InlineData(1920, 1080, 1f, false, 1920, 1080)]
    [InlineData(1920, 1080, 0.5f, false, 960, 540)]
    [InlineData(1920, 1080, 0.75f, false, 1440, 810)]
    [InlineData(1920, 1080, 1f, true, 960, 540)]
    [InlineData(1920, 1080, 0.5f, true, 960, 540)]
    [InlineData(1, 1, 0.5f, false, 1, 1)]
    public void The_scene_is_drawn_at_the_scaled_size_and_at_half_at_most_behind_depth_of_field(
        int w, int h, float scale, bool dof, int sw, int sh)
    {
        var effects = new PostSettings(0f, 1f, dof ? 1f : 0f);
        var s = PostProcessor.SceneScale(effects, scale);
        Assert.Equal((sw, sh), PostProcessor.SceneSize(w, h, s));
        Assert.Equal(s < 1f || dof, effects.NeedsTarget(s));
    }

    [Theory]
    [InlineData(0.1f, 0.5f, 0.1f, 0.25f)]
    [InlineData(2f, 1f, 3f, 1f)]
    [InlineData(float.NaN, 1f, float.NaN, 1f)]
    [InlineData(0.75f, 0.75f, 0.6f, 0.6f)]
    public void Render_settings_out_of_range_are_clamped(float scale, float scaleUsed, float reach, float reachUsed)
    {
        var rs = new RenderSettings { renderScale = scale, drawDistance = reach };
        Assert.Equal(scaleUsed, rs.clampedRenderScale);
        Assert.Equal(reachUsed, rs.clampedDrawDistance);
    }

    [Theory]
    [InlineData(900f, 140f, 560f)]
    [InlineData(450f, 140f * 405f / 560f, 405f)]
    [InlineData(float.PositiveInfinity, 140f, 560f)]
    public void A_near_far_plane_pulls_the_fog_in_with_it(float far, float start, float end)
    {
        var rs = new RenderSettings { fogStart = 140f, fogEnd = 560f };
        var light = FrameLight.From(rs, Vector3.Zero, far);
        Assert.Equal(start, light.fogRange.X, 3);
        Assert.Equal(1f / (end - start), light.fogRange.Y, 5);
    }
}

namespace NearMiss.Platform;

/// <summary>
/// A view of the scene. <see cref="rect"/> is the viewport as fractions of the window, origin at the bottom-left:
/// (0, 0, 1, 1) is the whole window. Enabled cameras draw in ascending <see cref="depth"/>.
/// </summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    /// <summary>
    /// The field of view spans the viewport's width rather than its height, so a wide landscape window shows
    /// the same sideways extent of the road whatever its height.
    /// </summary>
    public bool fieldOfViewIsHorizontal;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public float depth;
    /// <summary>Viewport x, y, width, height as fractions of the window, origin bottom-left.</summary>
    public RectF rect = new(0, 0, 1, 1);
    /// <summary>Clear to the sky colour of the render settings before drawing (else only depth is cleared).</summary>
    public bool clearToSky = true;
}

/// <summary>The three effects of a post-processing profile, each switched on and off.</summary>
public sealed class PostProcessProfile
{
    public readonly PostEffect bloom = new() { intensity = 0.6f };
    public readonly PostEffect colorGrading = new() { intensity = 1f };
    public readonly PostEffect depthOfField = new() { intensity = 1f };
}

public sealed class PostEffect
{
    public bool enabled;
    public float intensity;
}

/// <summary>Post-processing on a camera: the backend applies its profile's enabled effects to that camera's image.</summary>
public sealed class PostProcessLayer : Component
{
    public PostProcessProfile profile = new();
}

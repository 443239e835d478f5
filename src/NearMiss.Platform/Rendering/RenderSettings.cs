using System.Numerics;

namespace NearMiss.Platform;

/// <summary>
/// Scene-wide lighting (one sun, an ambient term, the sky colour and distance fog into it) and how much of the
/// scene is drawn: at what resolution and how far. The last two change only the picture, never what happens.
/// </summary>
public sealed class RenderSettings
{
    /// <summary>Direction the sunlight travels (from the sun toward the ground).</summary>
    public Vector3 sunDirection = Vector3.Normalize(new Vector3(-0.35f, -0.8f, 0.45f));
    public Color sunColor = new(1f, 0.96f, 0.88f);
    public Color ambientColor = new(0.45f, 0.5f, 0.58f);
    public Color skyColor = new(0.55f, 0.75f, 0.95f);
    /// <summary>Fog colour; normally the sky colour at the horizon.</summary>
    public Color fogColor = new(0.72f, 0.83f, 0.94f);
    public float fogStart = 120f;
    public float fogEnd = 520f;
    /// <summary>
    /// A flash over the 3D picture, under the HUD: its colour, and in alpha its strength (0 draws nothing). The
    /// window draws it as a vignette, strongest at the edges, with a faint wash over the middle.
    /// </summary>
    public Color screenFlash = Color.clear;
    /// <summary>The 3D picture is drawn at this fraction of the window's size and scaled up to it (the interface is always drawn at full size).</summary>
    public float renderScale = 1f;
    /// <summary>Each camera draws out to this fraction of its far plane; the fog closes in with it so nothing pops in from a clear horizon.</summary>
    public float drawDistance = 1f;

    public const float MinRenderScale = 0.5f, MinDrawDistance = 0.25f;

    /// <summary><see cref="renderScale"/> clamped to 0.5..1 (NaN is full size).</summary>
    public float clampedRenderScale => renderScale >= MinRenderScale && renderScale <= 1f ? renderScale : renderScale < MinRenderScale ? MinRenderScale : 1f;

    /// <summary><see cref="drawDistance"/> clamped to 0.25..1 (NaN is the full distance).</summary>
    public float clampedDrawDistance => drawDistance >= MinDrawDistance && drawDistance <= 1f ? drawDistance : drawDistance < MinDrawDistance ? MinDrawDistance : 1f;
}

/// <summary>Global shader floats by name (the world curve's four are named in <see cref="ShaderNames"/>).</summary>
public sealed class ShaderGlobals
{
    private readonly Dictionary<string, float> _floats = new();

    public void SetGlobalFloat(string name, float value) => _floats[name] = value;
    public float GetGlobalFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public IReadOnlyDictionary<string, float> floats => _floats;
}

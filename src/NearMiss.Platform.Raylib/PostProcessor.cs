using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RFilter = Raylib_cs.TextureFilter;
using RWrap = Raylib_cs.TextureWrap;

namespace NearMiss.Platform.Raylib;

/// <summary>
/// Post-processing of the camera that carries a <see cref="PostProcessLayer"/>. When any of its effects is on,
/// the scene is drawn into a window-sized render texture; then
///  - bloom: a quarter-size bright-pass copy, blurred and added back;
///  - depth of field: a quarter-size copy, blurred, mixed over the image (about half in the middle, fully at
///    the edges), which is the soft backdrop the game wants behind its result screen;
///  - colour grading: slightly warmer, more contrast, more saturation.
/// With every effect off, the scene goes straight to the window and none of this costs anything.
/// Every texture-to-texture copy uses a negative source height, so all textures keep the same row order and
/// the final pass can sample them with the same coordinates.
/// </summary>
internal sealed class PostProcessor : IDisposable
{
    private const float BloomThreshold = 0.78f;
    private readonly Shader _down, _composite;
    private readonly int _downTexel, _downThreshold, _compBloom, _compBlur, _compTexel, _compEffects;
    private RenderTexture2D _scene, _bright, _blur;
    private int _width, _height;

    public PostProcessor()
    {
        _down = RL.LoadShaderFromMemory(null, ShaderSources.Downsample);
        _composite = RL.LoadShaderFromMemory(null, ShaderSources.Composite);
        _downTexel = RL.GetShaderLocation(_down, "texel");
        _downThreshold = RL.GetShaderLocation(_down, "threshold");
        _compBloom = RL.GetShaderLocation(_composite, "bloomTex");
        _compBlur = RL.GetShaderLocation(_composite, "blurTex");
        _compTexel = RL.GetShaderLocation(_composite, "smallTexel");
        _compEffects = RL.GetShaderLocation(_composite, "effects");
    }

    /// <summary>Full-screen passes run in the last frame.</summary>
    public int passes { get; private set; }

    /// <summary>The profile of the first drawing camera that has a post-processing layer with an effect on.</summary>
    public static PostProcessProfile? ActiveProfile(List<Camera> cameras)
    {
        for (int i = 0; i < cameras.Count; i++)
        {
            var layer = cameras[i].GetComponent<PostProcessLayer>();
            if (layer == null || !layer.isActiveAndEnabled) continue;
            var p = layer.profile;
            if (p != null && (On(p.bloom) || On(p.colorGrading) || On(p.depthOfField))) return p;
        }
        return null;
    }

    private static bool On(PostEffect e) => e.enabled && e.intensity > 0f;

    /// <summary>Starts drawing the scene into the render texture, cleared to the sky colour.</summary>
    public void BeginScene(int width, int height, Color sky)
    {
        passes = 0;
        EnsureTargets(width, height);
        RL.BeginTextureMode(_scene);
        RL.ClearBackground(ColorConvert.ToRaylib(sky.WithAlpha(1f)));
    }

    /// <summary>Ends the scene and draws it to the window through the profile's effects.</summary>
    public void EndScene(PostProcessProfile profile)
    {
        RL.EndTextureMode();
        bool bloom = On(profile.bloom), dof = On(profile.depthOfField), grading = On(profile.colorGrading);
        var full = new Rectangle(0, 0, _width, -_height);
        var small = new Rectangle(0, 0, _bright.Texture.Width, _bright.Texture.Height);
        var texel = new Vector2(1f / _width, 1f / _height);
        if (bloom) Downsample(_bright, full, small, texel, BloomThreshold);
        if (dof) Downsample(_blur, full, small, texel, 0f);

        RL.BeginShaderMode(_composite);
        RL.SetShaderValue(_composite, _compEffects,
            new Vector4(bloom ? profile.bloom.intensity : 0f, grading ? profile.colorGrading.intensity : 0f,
                dof ? profile.depthOfField.intensity : 0f, _width / (float)_height), ShaderUniformDataType.Vec4);
        RL.SetShaderValue(_composite, _compTexel, new Vector2(1f / small.Width, 1f / small.Height), ShaderUniformDataType.Vec2);
        RL.SetShaderValueTexture(_composite, _compBloom, bloom ? _bright.Texture : _scene.Texture);
        RL.SetShaderValueTexture(_composite, _compBlur, dof ? _blur.Texture : _scene.Texture);
        RL.DrawTexturePro(_scene.Texture, full, new Rectangle(0, 0, _width, _height), Vector2.Zero, 0f, RColor.White);
        RL.EndShaderMode();
        passes++;
    }

    private void Downsample(RenderTexture2D target, Rectangle full, Rectangle small, Vector2 texel, float threshold)
    {
        RL.BeginTextureMode(target);
        RL.BeginShaderMode(_down);
        RL.SetShaderValue(_down, _downTexel, texel, ShaderUniformDataType.Vec2);
        RL.SetShaderValue(_down, _downThreshold, threshold, ShaderUniformDataType.Float);
        RL.DrawTexturePro(_scene.Texture, full, small, Vector2.Zero, 0f, RColor.White);
        RL.EndShaderMode();
        RL.EndTextureMode();
        passes++;
    }

    private void EnsureTargets(int width, int height)
    {
        if (width == _width && height == _height && _scene.Id != 0) return;
        Unload();
        _width = width;
        _height = height;
        _scene = Target(width, height);
        _bright = Target(Math.Max(1, width / 4), Math.Max(1, height / 4));
        _blur = Target(Math.Max(1, width / 4), Math.Max(1, height / 4));
    }

    private static RenderTexture2D Target(int w, int h)
    {
        var rt = RL.LoadRenderTexture(w, h);
        RL.SetTextureFilter(rt.Texture, RFilter.Bilinear);
        RL.SetTextureWrap(rt.Texture, RWrap.Clamp);
        return rt;
    }

    private void Unload()
    {
        if (_scene.Id != 0) RL.UnloadRenderTexture(_scene);
        if (_bright.Id != 0) RL.UnloadRenderTexture(_bright);
        if (_blur.Id != 0) RL.UnloadRenderTexture(_blur);
        _scene = _bright = _blur = default;
        _width = _height = 0;
    }

    public void Dispose()
    {
        Unload();
        RL.UnloadShader(_down);
        RL.UnloadShader(_composite);
    }
}

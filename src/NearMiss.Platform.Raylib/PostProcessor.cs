using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RFilter = Raylib_cs.TextureFilter;
using RWrap = Raylib_cs.TextureWrap;

namespace NearMiss.Platform.Raylib;

/// <summary>
/// Post-processing of the camera that carries a <see cref="PostProcessLayer"/>:
///  - colour grading (slightly warmer, more contrast, more saturation) needs no pass: the scene shader grades
///    as it draws (<see cref="ColorGrade"/>), so with grading alone the scene goes straight to the window;
///  - bloom: the scene is drawn into a render texture; one pass makes a quarter-size copy of its bright
///    parts, one pass blurs it, and the final pass adds it back;
///  - depth of field: a quarter-size copy, blurred twice, mixed over the image (about half in the middle, fully
///    at the edges), which is the soft backdrop the game wants behind its result screen.
///  - render scale: the scene is drawn at a fraction of the window's size and the final pass scales it up
///    (bilinear); the interface is drawn afterwards, at full size. Depth of field always draws the scene at
///    half size at most: most of that picture is blurred away, and a quarter of the pixels costs a quarter of
///    the drawing, which keeps the frame behind the result screen cheap while it still moves.
/// The final full-size pass reads the scene texel by texel when it is full size (no filtering) and each small
/// texture once, with a shader compiled for exactly the effects that are on. On the software renderer every full-size pass and
/// every change of render target costs about as much as a few hundred triangles, hence so few of them; and
/// small passes are not made smaller than a quarter, because the renderer shares work out in 64×64 tiles.
/// Every texture-to-texture copy uses a negative source height, so all textures keep the same row order and
/// the final pass samples them with the same coordinates.
/// </summary>
internal sealed class PostProcessor : IDisposable
{
    private const float BloomThreshold = 0.78f;
    private readonly Shader _down, _bloomDown, _blurShader;
    private readonly int _downTexel, _downThreshold, _blurTexel, _bloomTexel, _bloomThreshold, _bloomLuma, _bloomOffset;
    /// <summary>The largest render scale with depth of field on.</summary>
    public const float DofScale = 0.5f;
    private const int BloomBit = 1, DofBit = 2, ScaledBit = 4;
    private readonly Shader[] _composite = new Shader[8];
    private readonly int[] _compBloom = new int[8], _compBlur = new int[8], _compEffects = new int[8];
    private RenderTexture2D _scene, _bloom, _bloomBlurred, _blur, _scratch;
    /// <summary>The window's size, and the scene texture's (smaller with a render scale below 1).</summary>
    private int _width, _height, _sceneWidth, _sceneHeight;

    public PostProcessor()
    {
        _down = RL.LoadShaderFromMemory(null, ShaderSources.Downsample);
        _bloomDown = RL.LoadShaderFromMemory(null, ShaderSources.BloomDownsample);
        _blurShader = RL.LoadShaderFromMemory(null, ShaderSources.Blur);
        _downTexel = RL.GetShaderLocation(_down, "texel");
        _downThreshold = RL.GetShaderLocation(_down, "threshold");
        _bloomTexel = RL.GetShaderLocation(_bloomDown, "texel");
        _bloomThreshold = RL.GetShaderLocation(_bloomDown, "threshold");
        _bloomLuma = RL.GetShaderLocation(_bloomDown, "lumaOfGraded");
        _bloomOffset = RL.GetShaderLocation(_bloomDown, "gradeOffset");
        _blurTexel = RL.GetShaderLocation(_blurShader, "texel");
        // Every composite the game can ask for (bloom, depth of field, both) is compiled now, so the first
        // shield or the first result screen does not stall on a shader compile.
        // (Depth of field always draws a scaled scene; the scaled variants without it are compiled when a render
        // scale below 1 first asks for them.)
        Composite(BloomBit);
        Composite(DofBit | ScaledBit);
        Composite(BloomBit | DofBit | ScaledBit);
    }

    /// <summary>Full-screen and small passes run in the last frame.</summary>
    public int passes { get; private set; }

    /// <summary>
    /// The effects to apply this frame: those of the first drawing camera whose post-processing layer has an
    /// effect on, or what the override forces. Nothing on: <see cref="PostSettings.active"/> is false.
    /// </summary>
    public static PostSettings Resolve(List<Camera> cameras, PostEffectsOverride? forced)
    {
        PostProcessProfile? profile = null;
        for (int i = 0; i < cameras.Count && profile == null; i++)
        {
            var layer = cameras[i].GetComponent<PostProcessLayer>();
            if (layer == null || !layer.isActiveAndEnabled) continue;
            var p = layer.profile;
            if (p != null && (On(p.bloom) || On(p.colorGrading) || On(p.depthOfField))) profile = p;
        }
        if (forced != null)
        {
            var defaults = profile ?? Defaults;
            return new PostSettings(
                forced.bloom ? Intensity(defaults.bloom) : 0f,
                forced.colorGrading ? Intensity(defaults.colorGrading) : 0f,
                forced.depthOfField ? Intensity(defaults.depthOfField) : 0f);
        }
        if (profile == null) return default;
        return new PostSettings(On(profile.bloom) ? profile.bloom.intensity : 0f,
            On(profile.colorGrading) ? profile.colorGrading.intensity : 0f,
            On(profile.depthOfField) ? profile.depthOfField.intensity : 0f);
    }

    private static readonly PostProcessProfile Defaults = new();

    private static float Intensity(PostEffect e) => e.intensity > 0f ? e.intensity : 1f;

    private static bool On(PostEffect e) => e.enabled && e.intensity > 0f;

    /// <summary>The render scale the scene is drawn at with these effects and the player's scale.</summary>
    public static float SceneScale(in PostSettings effects, float renderScale) =>
        effects.depthOfField > 0f ? MathF.Min(renderScale, DofScale) : renderScale;

    /// <summary>The scene texture's size for a window and a scale (at least 1×1).</summary>
    public static (int width, int height) SceneSize(int width, int height, float scale) => scale >= 1f
        ? (width, height)
        : (Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));

    /// <summary>
    /// Starts drawing the scene into the render texture, cleared to the sky colour; the scene is to be drawn at
    /// the size returned (the window's <paramref name="width"/>×<paramref name="height"/> times <paramref name="scale"/>).
    /// </summary>
    public (int width, int height) BeginScene(int width, int height, float scale, Color sky)
    {
        passes = 0;
        var (sw, sh) = SceneSize(width, height, scale);
        EnsureTargets(width, height, sw, sh);
        RL.BeginTextureMode(_scene);
        RL.ClearBackground(ColorConvert.ToRaylib(sky.WithAlpha(1f)));
        return (sw, sh);
    }

    /// <summary>Ends the scene and draws it to the window through the effects; <paramref name="grade"/> is the one the scene was drawn with.</summary>
    public void EndScene(in PostSettings effects, ColorGrade grade)
    {
        RL.EndTextureMode();
        bool bloom = effects.bloom > 0f, dof = effects.depthOfField > 0f;
        bool scaled = _sceneWidth != _width || _sceneHeight != _height;
        var full = new Rectangle(0, 0, _sceneWidth, -_sceneHeight);
        if (bloom) BloomCopy(full, grade);
        if (dof) SmallBlurredCopy(full);

        int variant = (bloom ? BloomBit : 0) | (dof ? DofBit : 0) | (scaled ? ScaledBit : 0);
        var shader = Composite(variant);
        RL.BeginShaderMode(shader);
        RL.SetShaderValue(shader, _compEffects[variant],
            new Vector4(effects.bloom, effects.colorGrading, effects.depthOfField, _width / (float)_height), ShaderUniformDataType.Vec4);
        if (bloom) RL.SetShaderValueTexture(shader, _compBloom[variant], _bloomBlurred.Texture);
        if (dof) RL.SetShaderValueTexture(shader, _compBlur[variant], _blur.Texture);
        RL.DrawTexturePro(_scene.Texture, full, new Rectangle(0, 0, _width, _height), Vector2.Zero, 0f, RColor.White);
        RL.EndShaderMode();
        passes++;
    }

    /// <summary>The bright parts at a quarter of the size, then blurred once.</summary>
    private void BloomCopy(Rectangle full, ColorGrade grade) =>
        BloomCopyFrom(_scene.Texture, full, 1f / _sceneWidth, 1f / _sceneHeight, SmallScale, grade);

    /// <summary>
    /// How many of the window's pixels one texel of a small texture covers, over a quarter of them: the blurs
    /// step by this much less on a smaller scene, so a glow or a backdrop is as wide on the window at any scale.
    /// </summary>
    private float SmallScale => _sceneWidth / (float)_width;

    private void BloomCopyFrom(Texture2D source, Rectangle full, float texelX, float texelY, float spread, ColorGrade grade)
    {
        int w = _bloom.Texture.Width, h = _bloom.Texture.Height;
        var small = new Rectangle(0, 0, w, h);
        RL.BeginTextureMode(_bloom);
        RL.BeginShaderMode(_bloomDown);
        RL.SetShaderValue(_bloomDown, _bloomTexel, new Vector2(texelX, texelY), ShaderUniformDataType.Vec2);
        RL.SetShaderValue(_bloomDown, _bloomThreshold, BloomThreshold, ShaderUniformDataType.Float);
        RL.SetShaderValue(_bloomDown, _bloomLuma, grade.lumaOfGraded, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(_bloomDown, _bloomOffset, grade.grade[3], ShaderUniformDataType.Vec3);
        RL.DrawTexturePro(source, full, small, Vector2.Zero, 0f, RColor.White);
        RL.EndShaderMode();
        RL.EndTextureMode();
        // One round with taps 1.75 texels apart spreads about as far as two rounds at 1.5 did.
        Blur(_bloom, _bloomBlurred, new Rectangle(0, 0, w, -h), small, new Vector2(1f / w, 1f / h) * (spread * 1.75f / 1.5f));
        passes += 2;
    }

    /// <summary>Quarter-size copy of the scene, blurred twice (the depth of field's backdrop).</summary>
    private void SmallBlurredCopy(Rectangle full)
    {
        EnsureDofTargets();
        int w = _blur.Texture.Width, h = _blur.Texture.Height;
        var small = new Rectangle(0, 0, w, h);
        var smallFlipped = new Rectangle(0, 0, w, -h);
        RL.BeginTextureMode(_blur);
        RL.BeginShaderMode(_down);
        RL.SetShaderValue(_down, _downTexel, new Vector2(1f / _sceneWidth, 1f / _sceneHeight), ShaderUniformDataType.Vec2);
        RL.SetShaderValue(_down, _downThreshold, 0f, ShaderUniformDataType.Float);
        RL.DrawTexturePro(_scene.Texture, full, small, Vector2.Zero, 0f, RColor.White);
        RL.EndShaderMode();
        RL.EndTextureMode();
        var texel = new Vector2(1f / w, 1f / h) * SmallScale;
        Blur(_blur, _scratch, smallFlipped, small, texel);
        Blur(_scratch, _blur, smallFlipped, small, texel);
        passes += 3;
    }

    private void Blur(RenderTexture2D from, RenderTexture2D to, Rectangle src, Rectangle dest, Vector2 texel)
    {
        RL.BeginTextureMode(to);
        RL.BeginShaderMode(_blurShader);
        RL.SetShaderValue(_blurShader, _blurTexel, texel, ShaderUniformDataType.Vec2);
        RL.DrawTexturePro(from.Texture, src, dest, Vector2.Zero, 0f, RColor.White);
        RL.EndShaderMode();
        RL.EndTextureMode();
    }

    private Shader Composite(int variant)
    {
        if (_composite[variant].Id != 0) return _composite[variant];
        var s = RL.LoadShaderFromMemory(null, ShaderSources.Composite((variant & BloomBit) != 0, (variant & DofBit) != 0, (variant & ScaledBit) != 0));
        _composite[variant] = s;
        _compBloom[variant] = RL.GetShaderLocation(s, "bloomTex");
        _compBlur[variant] = RL.GetShaderLocation(s, "blurTex");
        _compEffects[variant] = RL.GetShaderLocation(s, "effects");
        return s;
    }

    /// <summary>
    /// The textures for this window and scene size, made again only when a size changes (the small ones are a
    /// quarter of the scene's, so a smaller scene makes every pass cheaper).
    /// </summary>
    private void EnsureTargets(int width, int height, int sceneWidth, int sceneHeight)
    {
        _width = width;
        _height = height;
        if (sceneWidth == _sceneWidth && sceneHeight == _sceneHeight && _scene.Id != 0) return;
        Unload();
        _width = width;
        _height = height;
        _sceneWidth = sceneWidth;
        _sceneHeight = sceneHeight;
        int ew = Math.Max(1, sceneWidth / 4), eh = Math.Max(1, sceneHeight / 4);
        _scene = Target(sceneWidth, sceneHeight);
        _bloom = Target(ew, eh);
        _bloomBlurred = Target(ew, eh);
    }

    private void EnsureDofTargets()
    {
        if (_blur.Id != 0) return;
        int qw = Math.Max(1, _sceneWidth / 4), qh = Math.Max(1, _sceneHeight / 4);
        _blur = Target(qw, qh);
        _scratch = Target(qw, qh);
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
        if (_bloom.Id != 0) RL.UnloadRenderTexture(_bloom);
        if (_bloomBlurred.Id != 0) RL.UnloadRenderTexture(_bloomBlurred);
        if (_blur.Id != 0) RL.UnloadRenderTexture(_blur);
        if (_scratch.Id != 0) RL.UnloadRenderTexture(_scratch);
        _scene = _bloom = _bloomBlurred = _blur = _scratch = default;
        _width = _height = _sceneWidth = _sceneHeight = 0;
    }

    public void Dispose()
    {
        Unload();
        RL.UnloadShader(_down);
        RL.UnloadShader(_bloomDown);
        RL.UnloadShader(_blurShader);
        for (int i = 0; i < _composite.Length; i++)
        {
            if (_composite[i].Id != 0) RL.UnloadShader(_composite[i]);
            _composite[i] = default;
        }
    }
}

/// <summary>The intensity of each post-processing effect this frame; 0 is off.</summary>
internal readonly record struct PostSettings(float bloom, float colorGrading, float depthOfField)
{
    public bool active => bloom > 0f || colorGrading > 0f || depthOfField > 0f;
    /// <summary>The scene must go through a render texture at full size (grading alone is done by the scene shader).</summary>
    public bool needsTarget => bloom > 0f || depthOfField > 0f;

    /// <summary>The scene goes through a render texture: for an effect, or to be drawn smaller than the window.</summary>
    public bool NeedsTarget(float sceneScale) => needsTarget || sceneScale < 1f;
}

using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace NearMiss.Platform.Raylib;

/// <summary>
/// The one scene shader (lit, unlit, transparent, additive and sky all use it): its uniform locations, looked
/// up once, and setters that skip values the GPU already has.
/// </summary>
internal sealed class SceneShader : IDisposable
{
    private readonly int _bend, _texST, _shading, _sunDir, _sunColor, _ambient, _fogColor, _fogRange, _eye;
    private Vector4 _lastBend, _lastTexST, _lastShading;
    private bool _haveBend, _haveTexST, _haveShading;

    public SceneShader(Logger log)
    {
        shader = RL.LoadShaderFromMemory(ShaderSources.SceneVertex, ShaderSources.SceneFragment);
        if (shader.Id == Rlgl.GetShaderIdDefault()) log.Error("window: the scene shader did not compile; drawing with raylib's default shader");
        _bend = Loc("bend"); _texST = Loc("texST"); _shading = Loc("shading");
        _sunDir = Loc("sunDir"); _sunColor = Loc("sunColor"); _ambient = Loc("ambientColor");
        _fogColor = Loc("fogColor"); _fogRange = Loc("fogRange"); _eye = Loc("eyePos");
    }

    public Shader shader { get; private set; }

    private int Loc(string name) => RL.GetShaderLocation(shader, name);

    /// <summary>Sun, ambient, fog and the eye position: once per camera.</summary>
    public void SetFrame(in FrameLight light)
    {
        Set(_sunDir, light.sunDir);
        Set(_sunColor, light.sunColor);
        Set(_ambient, light.ambient);
        Set(_fogColor, light.fogColor);
        RL.SetShaderValue(shader, _fogRange, light.fogRange, ShaderUniformDataType.Vec2);
        Set(_eye, light.eye);
    }

    public void SetBend(Vector4 v) => SetCached(_bend, v, ref _lastBend, ref _haveBend);
    /// <summary>uv scale (xy) and offset (zw).</summary>
    public void SetTexST(Vector4 v) => SetCached(_texST, v, ref _lastTexST, ref _haveTexST);
    /// <summary>lit (0/1), emission, fog amount, additive (0/1).</summary>
    public void SetShading(Vector4 v) => SetCached(_shading, v, ref _lastShading, ref _haveShading);

    private void SetCached(int loc, Vector4 v, ref Vector4 last, ref bool have)
    {
        if (have && last == v) return;
        last = v; have = true;
        RL.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec4);
    }

    private void Set(int loc, Vector3 v) => RL.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);


    public void Dispose()
    {
        if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault()) RL.UnloadShader(shader);
        shader = default;
    }
}

/// <summary>The per-camera uniforms of the scene shader: sun, ambient, fog (start, 1 / span) and the eye.</summary>
internal readonly record struct FrameLight(Vector3 sunDir, Vector3 sunColor, Vector3 ambient, Vector3 fogColor, Vector2 fogRange, Vector3 eye)
{
    public static FrameLight From(RenderSettings rs, Vector3 eye)
    {
        var sun = rs.sunDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(rs.sunDirection) : -Vector3.UnitY;
        float span = rs.fogEnd - rs.fogStart;
        return new FrameLight(sun, Rgb(rs.sunColor), Rgb(rs.ambientColor), Rgb(rs.fogColor),
            new Vector2(rs.fogStart, span > 1e-3f ? 1f / span : 0f), eye);
    }

    private static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);
}

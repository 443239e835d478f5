using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace NearMiss.Platform.Raylib;

/// <summary>Which build of the scene shader draws a material.</summary>
internal enum SceneVariant
{
    /// <summary>No texture, one side: the finished colour comes from the vertices (most of the game).</summary>
    Plain = 0,
    /// <summary>No texture, both sides: a second colour for the back.</summary>
    TwoSided = 1,
    /// <summary>Textured (the sky): lit and fogged per pixel.</summary>
    Textured = 2,
}

/// <summary>
/// The scene shader in its three builds (<see cref="SceneVariant"/>; lit, unlit, transparent, additive and sky
/// all use it): uniform locations looked up once, and setters that skip values a program already has.
/// </summary>
internal sealed class SceneShader : IDisposable
{
    public const int VariantCount = 3;
    private readonly Program[] _programs = new Program[VariantCount];

    /// <param name="log">Where a failed compile is reported; null for none.</param>
    public SceneShader(Logger? log)
    {
        for (int i = 0; i < VariantCount; i++)
        {
            var v = (SceneVariant)i;
            var s = RL.LoadShaderFromMemory(ShaderSources.SceneVertex(v), ShaderSources.SceneFragment(v));
            if (s.Id == Rlgl.GetShaderIdDefault()) log?.Error($"window: the scene shader ({v}) did not compile; drawing with raylib's default shader");
            _programs[i] = new Program(s);
        }
    }

    public Shader this[SceneVariant v] => _programs[(int)v].shader;

    /// <summary>The build for a material: textured, two-sided or plain.</summary>
    public static SceneVariant VariantFor(Material m) =>
        m.mainTexture != null ? SceneVariant.Textured : m.doubleSided ? SceneVariant.TwoSided : SceneVariant.Plain;

    /// <summary>Sun, ambient, fog, the eye position and the colour grading: once per camera, into every build.</summary>
    public void SetFrame(in FrameLight light, ColorGrade grade)
    {
        foreach (var p in _programs) p.SetFrame(light, grade);
    }

    /// <summary>The world bend (start, end, radius, direction) for every build.</summary>
    public void SetBend(Vector4 v)
    {
        foreach (var p in _programs) p.SetBend(v);
    }

    /// <summary>
    /// Per draw: uv scale (xy) and offset (zw), shading (lit, emission, fog amount, additive), opacity, the rim
    /// light (colour, strength) and how much of the vertex colours shows.
    /// </summary>
    public void SetDraw(SceneVariant v, Vector4 texST, Vector4 shading, float opacity, Vector4 rim, float vertexTint) =>
        _programs[(int)v].SetDraw(texST, shading, opacity, rim, vertexTint);

    public void Dispose()
    {
        foreach (var p in _programs) p?.Dispose();
    }

    private sealed class Program : IDisposable
    {
        private readonly int _bend, _texST, _shading, _opacity, _rim, _vertexTint, _sunDir, _sunColor, _ambient, _fogColor, _fogRange, _eye, _grade;
        private Vector4 _lastBend, _lastTexST, _lastShading, _lastRim;
        private float _lastOpacity, _lastVertexTint;
        private bool _haveBend, _haveTexST, _haveShading, _haveOpacity, _haveRim, _haveVertexTint;

        public Program(Shader s)
        {
            shader = s;
            _bend = Loc("bend"); _texST = Loc("texST"); _shading = Loc("shading"); _opacity = Loc("opacity");
            _rim = Loc("rim"); _vertexTint = Loc("vertexTint");
            _sunDir = Loc("sunDir"); _sunColor = Loc("sunColor"); _ambient = Loc("ambientColor");
            _fogColor = Loc("fogColor"); _fogRange = Loc("fogRange"); _eye = Loc("eyePos"); _grade = Loc("grade");
        }

        public Shader shader { get; private set; }

        private int Loc(string name) => RL.GetShaderLocation(shader, name);

        public void SetFrame(in FrameLight light, ColorGrade grade)
        {
            Set(_sunDir, light.sunDir);
            Set(_sunColor, light.sunColor);
            Set(_ambient, light.ambient);
            Set(_fogColor, light.fogColor);
            RL.SetShaderValue(shader, _fogRange, light.fogRange, ShaderUniformDataType.Vec2);
            Set(_eye, light.eye);
            RL.SetShaderValueV(shader, _grade, grade.grade, ShaderUniformDataType.Vec3, 4);
        }

        public void SetBend(Vector4 v) => SetCached(_bend, v, ref _lastBend, ref _haveBend);

        public void SetDraw(Vector4 texST, Vector4 shading, float opacity, Vector4 rim, float vertexTint)
        {
            if (_texST >= 0) SetCached(_texST, texST, ref _lastTexST, ref _haveTexST);
            SetCached(_shading, shading, ref _lastShading, ref _haveShading);
            // The textured build has no rim and keeps its vertex colours: it has no such uniforms.
            if (_rim >= 0) SetCached(_rim, rim, ref _lastRim, ref _haveRim);
            if (_vertexTint >= 0) SetCached(_vertexTint, vertexTint, ref _lastVertexTint, ref _haveVertexTint);
            SetCached(_opacity, opacity, ref _lastOpacity, ref _haveOpacity);
        }

        private void SetCached(int loc, float v, ref float last, ref bool have)
        {
            if (have && last == v) return;
            last = v; have = true;
            RL.SetShaderValue(shader, loc, v, ShaderUniformDataType.Float);
        }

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
}

/// <summary>The per-camera uniforms of the scene shader: sun, ambient, fog (start, 1 / span) and the eye.</summary>
internal readonly record struct FrameLight(Vector3 sunDir, Vector3 sunColor, Vector3 ambient, Vector3 fogColor, Vector2 fogRange, Vector3 eye)
{
    /// <summary>
    /// The frame's light; with a far plane nearer than <see cref="FogCover"/> of the fog's end, the fog's start
    /// and end shrink in proportion so the fog is thick at the far plane and nothing pops in from a clear horizon.
    /// </summary>
    public static FrameLight From(RenderSettings rs, Vector3 eye, float far = float.PositiveInfinity)
    {
        var sun = rs.sunDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(rs.sunDirection) : -Vector3.UnitY;
        float start = rs.fogStart, end = rs.fogEnd;
        float reach = far * FogCover;
        if (end > reach && end > 0f)
        {
            float k = reach / end;
            start *= k;
            end = reach;
        }
        float span = end - start;
        return new FrameLight(sun, Rgb(rs.sunColor), Rgb(rs.ambientColor), Rgb(rs.fogColor),
            new Vector2(start, span > 1e-3f ? 1f / span : 0f), eye);
    }

    /// <summary>How far toward the far plane the fog may end.</summary>
    public const float FogCover = 0.9f;

    private static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);
}

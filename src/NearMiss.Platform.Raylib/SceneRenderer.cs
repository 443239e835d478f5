using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RMaterial = Raylib_cs.Material;

namespace NearMiss.Platform.Raylib;

/// <summary>
/// Draws the enabled cameras' views of the visible mesh renderers.
///
/// Handedness: the world is left-handed as players see it (+x right, +y up, +z forward). The view is a standard
/// right-handed look-at mirrored in x (<see cref="CameraMath.View"/>), so world +x shows on the right. The
/// mirror reverses the on-screen winding; the game's meshes wind clockwise seen from the front, so after the
/// mirror their front faces are the ones OpenGL calls back faces (it calls counter-clockwise front). The 3D
/// pass therefore culls what GL calls front faces; double-sided materials cull nothing.
///
/// Order per camera: opaque front to back, then the sky (at the far end of the depth range, depth tested but
/// not written, not bent, not fogged), then transparent and additive back to front with depth writes off. Renderers whose bounding sphere, placed by
/// the world bend, misses the view are skipped; the draw distance (<see cref="RenderSettings.drawDistance"/>)
/// brings the far plane, and so that culling, closer.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>Objects up to this bounding radius are not drawn while the camera is inside them.</summary>
    private const float EnclosingHideRadius = 6f;
    private Engine _engine = null!;
    private readonly SceneShader _shader;
    private readonly MeshCache _meshes;
    private readonly TextureCache _textures;
    private readonly DrawList _list = new();
    private readonly List<Camera> _cameras = new();
    private RMaterial _material;
    private bool _cullEnabled = true;

    public SceneRenderer(Logger log, MeshCache meshes, TextureCache textures)
    {
        _meshes = meshes;
        _textures = textures;
        _shader = new SceneShader(log);
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader[SceneVariant.Plain];
    }

    /// <summary>Draws this engine's renderers from now on (once, before the first frame).</summary>
    public void Attach(Engine engine)
    {
        _engine = engine;
        // From now on the registry keeps the renderers that join, for ReserveJoined; those already there are reserved now.
        engine.rendering.keepJoined = true;
        var registered = engine.rendering.renderers;
        for (int i = 0; i < registered.Count; i++)
            if (registered[i].mesh is Mesh mesh) _meshes.Reserve(mesh);
    }

    /// <summary>Meshes drawn in the last frame (each one draw call).</summary>
    public int drawCalls { get; private set; }
    /// <summary>Triangles of the meshes drawn in the last frame.</summary>
    public int triangles { get; private set; }
    /// <summary>When set, each camera drawn is also copied into it (see <see cref="DrawCapture"/>).</summary>
    public DrawCapture? capture { get; set; }
    /// <summary>Renderers skipped because they were out of view.</summary>
    public int culled { get; private set; }

    /// <summary>The enabled cameras in depth order, for this frame.</summary>
    public List<Camera> CollectCameras()
    {
        _engine.rendering.GetDrawingCameras(_cameras);
        return _cameras;
    }

    public void BeginFrame()
    {
        drawCalls = 0;
        triangles = 0;
        culled = 0;
        _meshes.ReserveJoined(_engine.rendering);
    }

    /// <summary>
    /// Draws one camera into the current framebuffer (window or render texture) of the given size. The first
    /// camera draws over the frame's sky-coloured clear; later ones clear their rectangle to the sky colour, or
    /// only depth when they do not clear to sky.
    /// </summary>
    public void DrawCamera(Camera cam, int fbWidth, int fbHeight, bool first, ColorGrade grade)
    {
        if (!ViewportRect.TryPlace(cam.rect, fbWidth, fbHeight, out var vp)) return;
        int vw = vp.width, vh = vp.height;
        // A jolted full-window view is drawn over the whole framebuffer with its picture kept in place, so no
        // strip of clear colour opens along the edges the jolt moved.
        var drawn = vp.Bleed(fbWidth, fbHeight);

        Rlgl.DrawRenderBatchActive();
        if (!first) ClearRect(cam, drawn.Clip(fbWidth, fbHeight));

        var rs = _engine.renderSettings;
        var t = cam.transform;
        var eye = t.position;
        var view = CameraMath.View(eye, t.forward, t.up);
        float aspect = vw / (float)vh;
        float fovY = CameraMath.VerticalFov(cam, aspect);
        // The draw distance pulls the far plane in (the frustum culls what lies beyond it) and the fog with it.
        float reach = rs.clampedDrawDistance;
        float far = MathF.Max(cam.farClipPlane * reach, cam.nearClipPlane * 2f);
        var proj = CameraMath.Reframe(CameraMath.Perspective(fovY, aspect, cam.nearClipPlane, far), vp, drawn);
        var skyProj = CameraMath.Reframe(CameraMath.AtFarEnd(CameraMath.Perspective(fovY, aspect, cam.nearClipPlane,
            MathF.Max(cam.farClipPlane * 4f, 100000f))), vp, drawn);
        var frustum = Frustum.FromViewProjection(view * proj);
        var bend = WorldBend.FromGlobals(_engine.shaderGlobals);

        Collect(eye, frustum, bend);
        if (_list.count == 0) return;
        _list.Sort();

        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        Rlgl.Viewport(drawn.x, drawn.y, drawn.width, drawn.height);
        var viewT = Matrix4x4.Transpose(view);
        Rlgl.SetMatrixModelView(viewT);
        var light = FrameLight.From(rs, eye, far);
        _shader.SetFrame(light, grade);
        Rlgl.SetCullFace(GlState3D.CullGlFront);
        _cullEnabled = true;
        Rlgl.EnableBackfaceCulling();

        var bendUniform = bend.ToUniform();
        var captured = capture != null ? BeginCapture(cam, drawn, first, viewT, proj, skyProj, light, bendUniform, grade) : null;
        var pass = (DrawPass)(-1);
        for (int i = 0; i < _list.count; i++)
        {
            ref var item = ref _list[i];
            if (item.pass != pass)
            {
                pass = item.pass;
                BeginPass(pass, proj, skyProj, bendUniform);
            }
            if (pass == DrawPass.Blended)
                Rlgl.SetBlendMode(item.material.shader == ShaderKind.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Draw(ref item, captured);
        }
        _list.Clear();

        // Back to raylib's 2D state.
        GlState3D.Restore2D(savedProjection, savedModelview, fbWidth, fbHeight);
    }

    private void BeginPass(DrawPass pass, in Matrix4x4 proj, in Matrix4x4 skyProj, Vector4 bend)
    {
        switch (pass)
        {
            case DrawPass.Sky:
                Rlgl.SetMatrixProjection(Matrix4x4.Transpose(skyProj));
                Rlgl.EnableDepthTest();
                Rlgl.DisableDepthMask();
                Rlgl.DisableColorBlend();
                _shader.SetBend(Vector4.Zero);
                break;
            case DrawPass.Opaque:
                Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
                Rlgl.EnableDepthTest();
                Rlgl.EnableDepthMask();
                Rlgl.DisableColorBlend();
                _shader.SetBend(bend);
                break;
            default:
                Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
                Rlgl.EnableDepthTest();
                Rlgl.DisableDepthMask();
                Rlgl.EnableColorBlend();
                _shader.SetBend(bend);
                break;
        }
    }

    /// <summary>The live renderers (enabled, on active objects) this camera sees; the inactive rest is never looked at.</summary>
    private void Collect(Vector3 eye, in Frustum frustum, in WorldBend bend)
    {
        _list.Clear();
        var renderers = _engine.rendering.liveRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.isVisible) continue;
            var mesh = r.mesh!;
            var material = r.sharedMaterial!;
            if (mesh.vertexCount == 0) continue;
            var world = r.transform.localToWorldMatrix;
            var pass = material.shader switch
            {
                ShaderKind.Sky => DrawPass.Sky,
                ShaderKind.Transparent or ShaderKind.Additive => DrawPass.Blended,
                _ => DrawPass.Opaque,
            };
            float distance = 0f;
            if (pass != DrawPass.Sky)
            {
                var centre = bend.Apply(Vector3.Transform(mesh.boundsCenter, world));
                float radius = mesh.boundsExtents.Length() * MaxScale(world) * 1.1f + 0.5f;
                if (!frustum.Intersects(centre, radius)) { culled++; continue; }
                distance = Vector3.Distance(centre, eye);
                // A small object the camera is inside (a wreck flying over the chase camera, a sign it passes
                // through) would fill the picture with its insides for a frame or two: leave it out.
                if (radius < EnclosingHideRadius && distance < radius - 0.5f) { culled++; continue; }
            }
            var gpu = _meshes.Get(mesh);
            if (gpu == null) continue;
            ref var item = ref _list.Add();
            item.pass = pass;
            item.queue = material.renderQueue;
            item.distance = distance;
            item.mesh = gpu;
            item.material = material;
            item.world = world;
        }
    }

    private static float MaxScale(in Matrix4x4 m)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }

    private unsafe void Draw(ref DrawItem item, CapturedCamera? captured)
    {
        var mat = item.material;
        bool wantCull = !mat.doubleSided;
        if (wantCull != _cullEnabled)
        {
            if (wantCull) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
            _cullEnabled = wantCull;
        }
        var scale = mat.GetTextureScale(ShaderNames.MainTex);
        var offset = mat.GetTextureOffset(ShaderNames.MainTex);
        var texST = new Vector4(scale.X, scale.Y, offset.X, offset.Y);
        var shading = Shading(mat);
        var variant = SceneShader.VariantFor(mat);
        float opacity = mat.opacity;
        var rimColor = mat.rimColor;
        var rim = new Vector4(rimColor.r, rimColor.g, rimColor.b, mat.rim);
        float vertexTint = mat.vertexColors;
        _shader.SetDraw(variant, texST, shading, opacity, rim, vertexTint);
        var texture = _textures.TextureFor(mat.mainTexture);
        var color = ColorConvert.ToRaylib(mat.color);
        _material.Shader = _shader[variant];
        _material.Maps[0].Texture = texture;
        _material.Maps[0].Color = color;
        var model = Matrix4x4.Transpose(item.world);
        RL.DrawMesh(item.mesh.gpu, _material, model);
        drawCalls++;
        triangles += item.mesh.gpu.TriangleCount;
        if (captured == null) return;
        captured.draws.Add(new CapturedDraw
        {
            pass = item.pass, mesh = item.mesh.gpu, texture = texture, color = color, texST = texST, shading = shading,
            variant = variant, opacity = opacity, rim = rim, vertexTint = vertexTint,
            cull = wantCull, additive = mat.shader == ShaderKind.Additive, model = model,
        });
        capture!.drawCalls++;
        capture.triangles += item.mesh.gpu.TriangleCount;
    }

    private CapturedCamera BeginCapture(Camera cam, ViewportRect vp, bool first, in Matrix4x4 viewT,
        in Matrix4x4 proj, in Matrix4x4 skyProj, in FrameLight light, Vector4 bend, ColorGrade grade)
    {
        var c = new CapturedCamera
        {
            viewport = vp, first = first, clearToSky = cam.clearToSky, grade = grade,
            view = viewT, proj = Matrix4x4.Transpose(proj), skyProj = Matrix4x4.Transpose(skyProj),
            sunDir = light.sunDir, sunColor = light.sunColor, ambient = light.ambient, fogColor = light.fogColor,
            fogRange = light.fogRange, eye = light.eye, bend = bend,
        };
        capture!.cameras.Add(c);
        return c;
    }

    /// <summary>lit, emission, fog amount, additive.</summary>
    private static Vector4 Shading(Material m) => m.shader switch
    {
        ShaderKind.Lit or ShaderKind.Transparent => new Vector4(1f, m.emission, 1f, 0f),
        ShaderKind.Unlit => new Vector4(0f, m.emission, 1f, 0f),
        ShaderKind.Additive => new Vector4(0f, m.emission, 1f, 1f),
        _ => Vector4.Zero,
    };

    private void ClearRect(Camera cam, ViewportRect r)
    {
        if (r.width <= 0 || r.height <= 0) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(r.x, r.y, r.width, r.height);
        if (cam.clearToSky || !NativeGl.TryClearDepth())
        {
            var sky = ColorConvert.ToRaylib(_engine.renderSettings.skyColor);
            Rlgl.ClearColor(sky.R, sky.G, sky.B, 255);
            Rlgl.ClearScreenBuffers();
        }
        Rlgl.DisableScissorTest();
    }

    public unsafe void Dispose()
    {
        _shader.Dispose();
        if (_material.Maps != null)
        {
            // Not UnloadMaterial: it would also unload the textures and shader the material borrowed.
            RL.MemFree(_material.Maps);
            _material.Maps = null;
        }
    }
}

using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RMaterial = Raylib_cs.Material;

namespace NearMiss.Platform.Raylib;

/// <summary>
/// The yardstick for the engine's own cost: draws a <see cref="DrawCapture"/> again and again with nothing but
/// raylib calls — the same meshes, textures, matrices, shader and uniforms, no scene walk, culling, sorting,
/// UI, post-processing or game — as fast as the window allows. The window host that made the capture must
/// still be open; the game's frames must not run meanwhile.
/// </summary>
public static class BareRedraw
{
    private const int CullGlFront = 0, CullGlBack = 1;

    /// <summary>Redraws the capture for <paramref name="seconds"/> of real time, one frame per loop, into <paramref name="stats"/>.</summary>
    public static unsafe void Run(DrawCapture capture, double seconds, FrameStats stats)
    {
        var shader = RL.LoadShaderFromMemory(ShaderSources.SceneVertex, ShaderSources.SceneFragment);
        var material = RL.LoadMaterialDefault();
        material.Shader = shader;
        var locs = new Locations(shader);
        RL.SetTargetFPS(0);
        try
        {
            long end = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
            long last = 0;
            while (!RL.WindowShouldClose())
            {
                long start = Stopwatch.GetTimestamp();
                if (start >= end) break;
                long before = GC.GetAllocatedBytesForCurrentThread();
                RL.BeginDrawing();
                RL.ClearBackground(capture.sky);
                for (int i = 0; i < capture.cameras.Count; i++) DrawCamera(capture.cameras[i], capture.sky, ref material, in locs);
                RL.EndDrawing();
                long done = Stopwatch.GetTimestamp();
                stats.drawCalls = capture.drawCalls;
                stats.triangles = capture.triangles;
                float work = (float)((double)(done - start) / Stopwatch.Frequency);
                float period = last != 0 ? (float)((double)(start - last) / Stopwatch.Frequency) : work;
                last = start;
                stats.Record(GC.GetAllocatedBytesForCurrentThread() - before, work, 0f, period);
            }
        }
        finally
        {
            RL.MemFree(material.Maps);
            RL.UnloadShader(shader);
        }
    }

    private readonly struct Locations
    {
        public readonly int bend, texST, shading, sunDir, sunColor, ambient, fogColor, fogRange, eye;

        public Locations(Shader s)
        {
            bend = RL.GetShaderLocation(s, "bend"); texST = RL.GetShaderLocation(s, "texST");
            shading = RL.GetShaderLocation(s, "shading"); sunDir = RL.GetShaderLocation(s, "sunDir");
            sunColor = RL.GetShaderLocation(s, "sunColor"); ambient = RL.GetShaderLocation(s, "ambientColor");
            fogColor = RL.GetShaderLocation(s, "fogColor"); fogRange = RL.GetShaderLocation(s, "fogRange");
            eye = RL.GetShaderLocation(s, "eyePos");
        }
    }

    private static unsafe void DrawCamera(CapturedCamera c, Raylib_cs.Color sky, ref RMaterial material, in Locations l)
    {
        var shader = material.Shader;
        Rlgl.DrawRenderBatchActive();
        if (!c.first)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(c.vx, c.vy, c.vw, c.vh);
            if (c.clearToSky || !NativeGl.TryClearDepth())
            {
                Rlgl.ClearColor(sky.R, sky.G, sky.B, 255);
                Rlgl.ClearScreenBuffers();
            }
            Rlgl.DisableScissorTest();
        }
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        Rlgl.Viewport(c.vx, c.vy, c.vw, c.vh);
        Rlgl.SetMatrixModelView(c.view);
        RL.SetShaderValue(shader, l.sunDir, c.sunDir, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, l.sunColor, c.sunColor, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, l.ambient, c.ambient, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, l.fogColor, c.fogColor, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, l.fogRange, c.fogRange, ShaderUniformDataType.Vec2);
        RL.SetShaderValue(shader, l.eye, c.eye, ShaderUniformDataType.Vec3);
        Rlgl.SetCullFace(CullGlFront);
        Rlgl.EnableBackfaceCulling();
        bool cull = true;
        var pass = (DrawPass)(-1);
        Vector4 texST = new(float.NaN), shading = new(float.NaN);
        var draws = c.draws;
        for (int i = 0; i < draws.Count; i++)
        {
            var d = draws[i];
            if (d.pass != pass)
            {
                pass = d.pass;
                Rlgl.SetMatrixProjection(pass == DrawPass.Sky ? c.skyProj : c.proj);
                if (pass == DrawPass.Sky) { Rlgl.DisableDepthTest(); Rlgl.DisableDepthMask(); Rlgl.DisableColorBlend(); }
                else if (pass == DrawPass.Opaque) { Rlgl.EnableDepthTest(); Rlgl.EnableDepthMask(); Rlgl.DisableColorBlend(); }
                else { Rlgl.EnableDepthTest(); Rlgl.DisableDepthMask(); Rlgl.EnableColorBlend(); }
                RL.SetShaderValue(shader, l.bend, pass == DrawPass.Sky ? Vector4.Zero : c.bend, ShaderUniformDataType.Vec4);
            }
            if (pass == DrawPass.Blended) Rlgl.SetBlendMode(d.additive ? BlendMode.Additive : BlendMode.Alpha);
            if (d.cull != cull)
            {
                if (d.cull) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
                cull = d.cull;
            }
            if (d.texST != texST) { texST = d.texST; RL.SetShaderValue(shader, l.texST, texST, ShaderUniformDataType.Vec4); }
            if (d.shading != shading) { shading = d.shading; RL.SetShaderValue(shader, l.shading, shading, ShaderUniformDataType.Vec4); }
            material.Maps[0].Texture = d.texture;
            material.Maps[0].Color = d.color;
            RL.DrawMesh(d.mesh, material, d.model);
        }
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(CullGlBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        Rlgl.Viewport(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight());
    }
}

/*
 * Run loops until the time is up or the window closes, and passes each captured camera to
 * DrawCamera, which sets the GL state, replays the draws in their stored order and puts the 2D
 * state back. One shader and one material serve the whole run, the material being refilled before
 * each mesh.
 */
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

    /// <summary>Redraws the capture for <paramref name="seconds"/> of real time, one frame per loop, into <paramref name="stats"/>.</summary>
    public static unsafe void Run(DrawCapture capture, double seconds, FrameStats stats)
    {
        using var shader = new SceneShader(null);
        var material = RL.LoadMaterialDefault();
        RL.SetTargetFPS(0);
        try
        {
            long end = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
            long last = 0;
            while (!RL.WindowShouldClose())
            {
                long start = Stopwatch.GetTimestamp();
                // The time is checked only between frames, so the last frame may end a little
                // late, and zero seconds draws nothing.
                if (start >= end) break;
                long before = GC.GetAllocatedBytesForCurrentThread();
                RL.BeginDrawing();
                RL.ClearBackground(capture.sky);
                for (int i = 0; i < capture.cameras.Count; i++) DrawCamera(capture.cameras[i], capture.sky, ref material, shader);
                RL.EndDrawing();
                long done = Stopwatch.GetTimestamp();
                stats.drawCalls = capture.drawCalls;
                stats.triangles = capture.triangles;
                float work = (float)((double)(done - start) / Stopwatch.Frequency);
                // The period runs from start to start: frames begun at 10 ms and 15 ms give 5 ms.
                // The first frame has no predecessor and uses its own work time.
                float period = last != 0 ? (float)((double)(start - last) / Stopwatch.Frequency) : work;
                last = start;
                stats.Record(GC.GetAllocatedBytesForCurrentThread() - before, work, 0f, period);
            }
        }
        finally
        {
            // Frees only the map array; unloading the whole material would also unload the shader
            // and the last draw's texture, which it merely borrows.
            RL.MemFree(material.Maps);
        }
    }

    private static unsafe void DrawCamera(CapturedCamera c, Raylib_cs.Color sky, ref RMaterial material, SceneShader shader)
    {
        // Flushes what raylib has batched so far, before the state it relies on changes.
        Rlgl.DrawRenderBatchActive();
        var vp = c.viewport;
        var clip = vp.Clip(RL.GetScreenWidth(), RL.GetScreenHeight());
        // The first camera finds the frame already cleared; later ones clear only their own
        // rectangle.
        if (!c.first && clip.width > 0 && clip.height > 0)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(clip.x, clip.y, clip.width, clip.height);
            // TryClearDepth does the clearing itself and keeps the colours below; if it fails,
            // colour and depth are both cleared.
            if (c.clearToSky || !NativeGl.TryClearDepth())
            {
                Rlgl.ClearColor(sky.R, sky.G, sky.B, 255);
                Rlgl.ClearScreenBuffers();
            }
            Rlgl.DisableScissorTest();
        }
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        Rlgl.Viewport(vp.x, vp.y, vp.width, vp.height);
        Rlgl.SetMatrixModelView(c.view);
        shader.SetFrame(new FrameLight(c.sunDir, c.sunColor, c.ambient, c.fogColor, c.fogRange, c.eye), c.grade);
        // CameraMath.View mirrors x and so reverses the winding, which makes GL's front faces the
        // ones to drop.
        Rlgl.SetCullFace(GlState3D.CullGlFront);
        Rlgl.EnableBackfaceCulling();
        bool cull = true;
        // Matches no real pass, so the first draw always sets up its state.
        var pass = (DrawPass)(-1);
        var draws = c.draws;
        for (int i = 0; i < draws.Count; i++)
        {
            var d = draws[i];
            if (d.pass != pass)
            {
                pass = d.pass;
                Rlgl.SetMatrixProjection(pass == DrawPass.Sky ? c.skyProj : c.proj);
                if (pass == DrawPass.Sky) { Rlgl.EnableDepthTest(); Rlgl.DisableDepthMask(); Rlgl.DisableColorBlend(); }
                else if (pass == DrawPass.Opaque) { Rlgl.EnableDepthTest(); Rlgl.EnableDepthMask(); Rlgl.DisableColorBlend(); }
                else { Rlgl.EnableDepthTest(); Rlgl.DisableDepthMask(); Rlgl.EnableColorBlend(); }
                shader.SetBend(pass == DrawPass.Sky ? Vector4.Zero : c.bend);
            }
            // Set for each draw, since additive and alpha draws may alternate within the pass.
            if (pass == DrawPass.Blended) Rlgl.SetBlendMode(d.additive ? BlendMode.Additive : BlendMode.Alpha);
            if (d.cull != cull)
            {
                if (d.cull) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
                cull = d.cull;
            }
            shader.SetDraw(d.variant, d.texST, d.shading, d.opacity, d.rim, d.vertexTint);
            material.Shader = shader[d.variant];
            material.Maps[0].Texture = d.texture;
            material.Maps[0].Color = d.color;
            RL.DrawMesh(d.mesh, material, d.model);
        }
        GlState3D.Restore2D(savedProjection, savedModelview, RL.GetScreenWidth(), RL.GetScreenHeight());
    }
}

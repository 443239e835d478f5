using System.Numerics;
using Raylib_cs;

namespace NearMiss.Platform.Raylib;

/// <summary>
/// The GL state a 3D pass changes, and how to hand back raylib's 2D state afterwards. The world is drawn
/// through a mirrored view, so its front faces are what GL calls back faces (see <see cref="SceneRenderer"/>).
/// </summary>
internal static class GlState3D
{
    public const int CullGlFront = 0, CullGlBack = 1;

    /// <summary>Back to raylib's 2D state: alpha blending, depth off, back faces culled, the saved matrices, the whole framebuffer.</summary>
    public static void Restore2D(in Matrix4x4 savedProjection, in Matrix4x4 savedModelview, int fbWidth, int fbHeight)
    {
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(CullGlBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        Rlgl.Viewport(0, 0, fbWidth, fbHeight);
    }
}

using System.Runtime.InteropServices;

namespace NearMiss.Platform.Raylib;

/// <summary>
/// The OpenGL calls rlgl does not offer: clearing only the depth buffer (for cameras that keep the colour) and a
/// filtered copy of the window into a smaller texture (rlgl's blit takes the nearest pixel only).
/// </summary>
internal static partial class NativeGl
{
    private const uint DepthBufferBit = 0x00000100;
    private static bool _missing;

    private const uint ColorBufferBit = 0x00004000, Linear = 0x2601;
    private const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void glClear(uint mask);

    [LibraryImport("libGL.so.1", EntryPoint = "glBindFramebuffer")]
    private static partial void glBindFramebuffer(uint target, uint framebuffer);

    [LibraryImport("libGL.so.1", EntryPoint = "glBlitFramebuffer")]
    private static partial void glBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1,
        uint mask, uint filter);

    /// <summary>
    /// Copies the window's picture (<paramref name="width"/>×<paramref name="height"/>) into the framebuffer
    /// <paramref name="target"/>, scaled to <paramref name="targetWidth"/>×<paramref name="targetHeight"/> with
    /// bilinear filtering, and draws to the window again; false if libGL could not be reached.
    /// </summary>
    public static bool TryBlitWindowInto(uint target, int width, int height, int targetWidth, int targetHeight)
    {
        if (_missing) return false;
        try
        {
            glBindFramebuffer(ReadFramebuffer, 0);
            glBindFramebuffer(DrawFramebuffer, target);
            glBlitFramebuffer(0, 0, width, height, 0, 0, targetWidth, targetHeight, ColorBufferBit, Linear);
            glBindFramebuffer(Framebuffer, 0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
            return false;
        }
    }

    /// <summary>Clears depth only; false if libGL could not be reached (the caller then clears colour too).</summary>
    public static bool TryClearDepth()
    {
        if (_missing) return false;
        try
        {
            glClear(DepthBufferBit);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
            return false;
        }
    }
}

using System.Runtime.InteropServices;

namespace NearMiss.Platform.Raylib;

/// <summary>The one OpenGL call rlgl does not offer: clearing only the depth buffer (for cameras that keep the colour).</summary>
internal static partial class NativeGl
{
    private const uint DepthBufferBit = 0x00000100;
    private static bool _missing;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void glClear(uint mask);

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

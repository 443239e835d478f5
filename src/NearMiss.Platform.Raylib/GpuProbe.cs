namespace NearMiss.Platform.Raylib;

/// <summary>Whether OpenGL will likely run on a GPU (a DRM render node exists) rather than in software.</summary>
internal static class GpuProbe
{
    public static bool HasHardwareRenderer()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } sw && sw != "0") return false;
        try
        {
            return Directory.Exists("/dev/dri") && Directory.EnumerateFiles("/dev/dri", "renderD*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}

namespace NearMiss.Platform.Raylib;

/// <summary>
/// The OpenGL check (<see cref="OpenGlProbe"/>) makes and takes down a context of its own, which on software
/// OpenGL costs about as much as opening the window. A display that passed is remembered in the disk cache under
/// everything that decides the answer: the display's name, what its X server says it is (vendor, release, depth),
/// the OpenGL and driver libraries' files and the environment variables that steer Mesa, GLVND and the loader. A launch that
/// finds the same is not checked again; any difference, or a refusal, and the check runs as before.
/// </summary>
internal static class OpenGlCheckCache
{
    internal const string Name = "opengl-check";

    private static readonly string[] Steering =
    {
        "MESA_GL_VERSION_OVERRIDE", "MESA_GLSL_VERSION_OVERRIDE", "MESA_LOADER_DRIVER_OVERRIDE", "MESA_EXTENSION_OVERRIDE",
        "LIBGL_ALWAYS_SOFTWARE", "LIBGL_ALWAYS_INDIRECT", "LIBGL_DRIVERS_PATH", "GALLIUM_DRIVER",
        "__GLX_VENDOR_LIBRARY_NAME", "__GLX_FORCE_VENDOR_LIBRARY_0", "__GL_SYNC_TO_VBLANK", "LD_LIBRARY_PATH", "LD_PRELOAD",
    };

    // The OpenGL library and the vendor libraries GLVND hands a context to (a driver update changes one of them).
    private static readonly string[] LibraryFolders = { "/usr/lib/x86_64-linux-gnu", "/usr/lib/aarch64-linux-gnu", "/usr/lib64", "/usr/lib" };
    private static readonly string[] Libraries = { "libGL.so.1", "libGLX_mesa.so.0", "libGLX_nvidia.so.0", "libgallium_dri.so", "dri/swrast_dri.so" };

    public static OpenGlProbe.Result Check(IntPtr connection, string displayName, ArtifactCache? disk)
    {
        string? key = disk != null ? Key(connection, displayName) : null;
        if (key != null && disk!.TryRead(Name, key) is byte[] stored && Parse(stored) is OpenGlProbe.Result known) return known;
        var gl = OpenGlProbe.Check(connection, displayName);
        if (key != null && gl.problem == null && gl.version != null)
        {
            var text = System.Text.Encoding.UTF8.GetBytes(gl.version + "\n" + gl.renderer);
            Task.Run(() => disk!.Write(Name, key, text));
        }
        return gl;
    }

    private static OpenGlProbe.Result? Parse(byte[] stored)
    {
        var lines = System.Text.Encoding.UTF8.GetString(stored).Split('\n');
        return lines.Length == 2 && lines[0].Length > 0 ? new OpenGlProbe.Result(lines[0], lines[1], null) : null;
    }

    /// <summary>Null when the server cannot say what it is: then there is nothing safe to remember it by.</summary>
    internal static string? Key(IntPtr connection, string displayName)
    {
        var server = DisplayProbe.ServerIdentity(connection);
        if (server == null) return null;
        var parts = new List<string> { displayName, server };
        foreach (var name in Steering) parts.Add(name + "=" + Environment.GetEnvironmentVariable(name));
        foreach (var lib in LibraryFolders.SelectMany(folder => Libraries.Select(name => Path.Combine(folder, name))))
        {
            try
            {
                var info = new FileInfo(AtomicFile.ResolveLinks(lib));
                if (info.Exists) parts.Add($"{info.FullName}:{info.Length}:{info.LastWriteTimeUtc.Ticks}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
        return string.Join("|", parts);
    }
}

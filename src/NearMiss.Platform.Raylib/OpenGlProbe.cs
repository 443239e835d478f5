/*
 * Tests an X display for OpenGL 3.3 core by really making a context on a small unmapped window and
 * reading its strings. Check turns a missing library into a result, CheckDisplay swaps in an error
 * handler that ignores X errors, and Probe runs the steps in order: GLX version, framebuffer
 * config, window, context. Each step needs the one before, and the first failure ends the probe
 * with a message. A null problem in the Result means success. Everything made here is destroyed
 * before the previous error handler returns, while the display connection stays open for its
 * owner.
 */
using System.Runtime.InteropServices;

namespace NearMiss.Platform.Raylib;

/// <summary>
/// Finds out, before raylib tries, whether the X display gives an OpenGL 3.3 core context: raylib does not
/// survive being refused one (no GLX on an 8-bit screen, an old driver, MESA_GL_VERSION_OVERRIDE=2.1). It asks
/// GLX the way the window library does: a double-buffered RGBA framebuffer config, a 3.3 core context on a small
/// window that is never shown, and the version and renderer strings; then it takes all of it down again. When
/// the 3.3 context is refused it makes a plain context to say what the display has instead.
/// </summary>
internal static unsafe partial class OpenGlProbe
{
    private const string X11 = "libX11.so.6", Gl = "libGL.so.1";

    /// <summary>What the display offers: the context's strings, or why raylib cannot have its context.</summary>
    public readonly record struct Result(string? version, string? renderer, string? problem);

    /// <summary>Checks the display behind <paramref name="display"/>, an open connection (left open) to <paramref name="displayName"/>.</summary>
    public static Result Check(IntPtr display, string displayName)
    {
        try
        {
            // Native libraries are loaded at the first call into them, so a missing one shows up
            // as an exception from in here.
            return CheckDisplay(display, displayName);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new Result(null, null, $"needs OpenGL 3.3, but the OpenGL library cannot be loaded ({e.Message})");
        }
    }

    private static Result CheckDisplay(IntPtr display, string displayName)
    {
        // Xlib's own handler ends the process on the errors a refused context raises; ignore them instead.
        var previous = XSetErrorHandler(&IgnoreXError);
        try
        {
            return Probe(display, displayName);
        }
        finally
        {
            // X errors arrive asynchronously. Waiting for the server here delivers late ones to
            // the ignoring handler, before the previous handler is back. The 0 keeps queued events
            // for the connection's owner.
            XSync(display, 0);
            XSetErrorHandler(previous);
        }
    }

    private static Result Probe(IntPtr display, string name)
    {
        int errorBase, eventBase;
        if (glXQueryExtension(display, &errorBase, &eventBase) == 0)
            return Refused($"the X display \"{name}\" offers no OpenGL at all (no GLX: an 8-bit screen, or an X server without it)");
        int major, minor;
        // Framebuffer configs came with GLX 1.3, so 1.2 is refused while 1.3, 1.4 and any 2.x
        // pass.
        if (glXQueryVersion(display, &major, &minor) == 0 || major < 1 || (major == 1 && minor < 3))
            return Refused($"the X display \"{name}\" has GLX {major}.{minor}, older than the 1.3 a window needs");

        int screen = XDefaultScreen(display);
        // Name and value pairs, closed by a single 0 that tells GLX where the list ends.
        int* wanted = stackalloc int[]
        {
            GLX_X_RENDERABLE, 1, GLX_DRAWABLE_TYPE, GLX_WINDOW_BIT, GLX_RENDER_TYPE, GLX_RGBA_BIT,
            GLX_DOUBLEBUFFER, 1, 0,
        };
        int count;
        var configs = glXChooseFBConfig(display, screen, wanted, &count);
        if (configs == null || count == 0)
        {
            if (configs != null) XFree(configs);
            return Refused($"the X display \"{name}\" has no double-buffered colour framebuffer for OpenGL");
        }
        // GLX sorts the matches by its own preference, so the first is taken. XFree releases only
        // the array; the config handle stays usable.
        var config = configs[0];
        XFree(configs);

        // Disposed on each return below. By then ReadStrings has destroyed the context that was
        // current on it, and X errors are still being ignored.
        using var window = ProbeWindow.Create(display, screen, config);
        if (window == null) return Refused($"the X display \"{name}\" cannot make a window for its OpenGL framebuffer");

        var core = CreateCoreContext(display, screen, config);
        if (core != IntPtr.Zero)
        {
            // ReadStrings destroys the context, so core must not be used after this call.
            var (version, renderer) = ReadStrings(display, window.handle, core);
            // Getting a context is not enough: its own version string must also parse and reach
            // 3.3.
            if (version != null && VersionAtLeast(version, 3, 3)) return new Result(version, renderer, null);
            return Refused("found " + Found(version, renderer));
        }
        // Refused: say what a plain context has.
        var plain = glXCreateNewContext(display, config, GLX_RGBA_TYPE, IntPtr.Zero, 1);
        // Waits for the server's answer, so that an error from the context request is handled here
        // and not during a later call.
        XSync(display, 0);
        if (plain == IntPtr.Zero) return Refused("the display's OpenGL makes no context at all");
        var (oldVersion, oldRenderer) = ReadStrings(display, window.handle, plain);
        return Refused("found " + Found(oldVersion, oldRenderer));
    }

    /// <summary>
    /// The version and renderer fields stay null in a refusal, even when they were read; they
    /// appear only in the message.
    /// </summary>
    private static Result Refused(string what) => new(null, null, "needs OpenGL 3.3 (core profile), but " + what);

    private static string Found(string? version, string? renderer) =>
        version == null ? "a context that names no version" : $"OpenGL {version}" + (renderer != null ? $" on {renderer}" : "");

    /// <summary>A 3.3 core context as the window library asks for it, or zero when the display refuses it.</summary>
    private static IntPtr CreateCoreContext(IntPtr display, int screen, IntPtr config)
    {
        // A null extension string becomes an empty list, which ends in the same refusal as a
        // missing extension.
        var extensions = Marshal.PtrToStringUTF8((IntPtr)glXQueryExtensionsString(display, screen)) ?? "";
        if (!HasExtension(extensions, "GLX_ARB_create_context") || !HasExtension(extensions, "GLX_ARB_create_context_profile"))
            return IntPtr.Zero;
        // The function is looked up at run time because it belongs to an extension. The extension
        // check has to come first, as GLX may return an address even for a function the display
        // does not support.
        IntPtr create;
        fixed (byte* fn = "glXCreateContextAttribsARB\0"u8) create = glXGetProcAddressARB(fn);
        if (create == IntPtr.Zero) return IntPtr.Zero;
        int* attributes = stackalloc int[]
        {
            GLX_CONTEXT_MAJOR_VERSION_ARB, 3, GLX_CONTEXT_MINOR_VERSION_ARB, 3,
            GLX_CONTEXT_PROFILE_MASK_ARB, GLX_CONTEXT_CORE_PROFILE_BIT_ARB, 0,
        };
        var createContext = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)create;
        // Shares objects with no other context and asks for direct rendering (the 1). A refusal
        // raises an X error as well as returning zero, hence the sync that follows.
        var context = createContext(display, config, IntPtr.Zero, 1, attributes);
        XSync(display, 0);
        return context;
    }

    private static bool HasExtension(string list, string name)
    {
        // Compares whole names: "GLX_ARB_create_context" is also the start of
        // "GLX_ARB_create_context_profile", so a substring search could find it where only the
        // longer name is listed.
        foreach (var part in list.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (part == name) return true;
        return false;
    }

    /// <summary>GL_VERSION and GL_RENDERER of a context made current on the probe window; the context is destroyed.</summary>
    private static (string? version, string? renderer) ReadStrings(IntPtr display, IntPtr window, IntPtr context)
    {
        // Takes over the context: the finally block destroys it even when it cannot be made
        // current.
        try
        {
            if (glXMakeCurrent(display, window, context) == 0) return (null, null);
            // glGetString answers only for the current context, and the text belongs to GL, so it
            // is copied to managed strings before the context is released.
            var version = Marshal.PtrToStringUTF8((IntPtr)glGetString(GL_VERSION));
            var renderer = Marshal.PtrToStringUTF8((IntPtr)glGetString(GL_RENDERER));
            // Released first, because GLX puts off destroying a context that is still current.
            glXMakeCurrent(display, IntPtr.Zero, IntPtr.Zero);
            return (version, renderer);
        }
        finally
        {
            glXDestroyContext(display, context);
            XSync(display, 0);
        }
    }

    /// <summary>Whether a GL_VERSION string ("4.5 (Core Profile) Mesa 24.2.8", "2.1 Mesa …") is at least major.minor.</summary>
    internal static bool VersionAtLeast(string version, int major, int minor)
    {
        // For "4.5 (Core Profile)", a becomes 4, the dot is skipped, b becomes 5 and the space
        // stops the loop; the rest is ignored.
        int i = 0, a = 0, b = 0;
        while (i < version.Length && char.IsAsciiDigit(version[i])) a = a * 10 + (version[i++] - '0');
        // Text that does not start with digits and a dot counts as too old: "OpenGL ES 3.2" and a
        // bare "4" both give false.
        if (i == 0 || i >= version.Length || version[i] != '.') return false;
        int start = ++i;
        while (i < version.Length && char.IsAsciiDigit(version[i])) b = b * 10 + (version[i++] - '0');
        if (i == start) return false;
        // The minor number matters only when the majors are equal: against 3.3, 4.0 passes and 3.1
        // does not.
        return a > major || (a == major && b >= minor);
    }

    /// <summary>
    /// Called by Xlib through a C function pointer, so no exception may leave it. Xlib ignores the
    /// returned value.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static int IgnoreXError(IntPtr display, IntPtr errorEvent) => 0;

    /// <summary>An unmapped window with the framebuffer config's visual: something to make a context current on.</summary>
    private sealed class ProbeWindow : IDisposable
    {
        /// <summary>
        /// The window and colormap are owned and freed by Dispose; the display is only borrowed.
        /// </summary>
        private readonly IntPtr _display, _colormap;
        public readonly IntPtr handle;

        private ProbeWindow(IntPtr display, IntPtr colormap, IntPtr window)
        {
            _display = display;
            _colormap = colormap;
            handle = window;
        }

        public static ProbeWindow? Create(IntPtr display, int screen, IntPtr config)
        {
            var info = glXGetVisualFromFBConfig(display, config);
            if (info == null) return null;
            try
            {
                var root = XRootWindow(display, screen);
                // A window whose visual differs from its parent's needs a colormap of that visual
                // and a border pixel of its own, or the X server rejects it.
                var colormap = XCreateColormap(display, root, info->visual, 0);
                var attributes = new XSetWindowAttributes { colormap = colormap };
                var window = XCreateWindow(display, root, 0, 0, 16, 16, 0, info->depth, InputOutput, info->visual,
                    CWBorderPixel | CWColormap, &attributes);
                XSync(display, 0);
                if (window == IntPtr.Zero)
                {
                    // No ProbeWindow will exist to own the colormap, so it is freed here.
                    XFreeColormap(display, colormap);
                    return null;
                }
                return new ProbeWindow(display, colormap, window);
            }
            finally { XFree(info); }
        }

        public void Dispose()
        {
            // The window goes first, since it still refers to the colormap.
            XDestroyWindow(_display, handle);
            XFreeColormap(_display, _colormap);
        }
    }

    // ---------------------------------------------------------------- Xlib and GLX

    private const int GLX_RGBA_BIT = 0x1, GLX_WINDOW_BIT = 0x1, GLX_DOUBLEBUFFER = 5;
    private const int GLX_DRAWABLE_TYPE = 0x8010, GLX_RENDER_TYPE = 0x8011, GLX_X_RENDERABLE = 0x8012, GLX_RGBA_TYPE = 0x8014;
    private const int GLX_CONTEXT_MAJOR_VERSION_ARB = 0x2091, GLX_CONTEXT_MINOR_VERSION_ARB = 0x2092;
    private const int GLX_CONTEXT_PROFILE_MASK_ARB = 0x9126, GLX_CONTEXT_CORE_PROFILE_BIT_ARB = 0x1;
    private const uint GL_RENDERER = 0x1F01, GL_VERSION = 0x1F02;
    private const uint InputOutput = 1;
    /// <summary>
    /// Bits naming the attribute fields X should read: 8 and 8192, together 8200. Fields without
    /// their bit are ignored, so setting another one also needs its flag.
    /// </summary>
    private const nuint CWBorderPixel = 1 << 3, CWColormap = 1 << 13;

    /// <summary>
    /// Mirrors Xlib's C struct and is read through a native pointer, so field order and widths must
    /// stay, even for unread fields. C's unsigned long maps to nuint.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XVisualInfo
    {
        public IntPtr visual;
        public nuint visualid;
        public int screen;
        public int depth;
        public int @class;
        public nuint redMask, greenMask, blueMask;
        public int colormapSize;
        public int bitsPerRgb;
    }

    /// <summary>
    /// Also laid out as in Xlib. The fields ahead of colormap hold it at its offset, 96 bytes on
    /// 64-bit Linux; removing one would make X read the wrong value.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XSetWindowAttributes
    {
        public nuint backgroundPixmap, backgroundPixel, borderPixmap, borderPixel;
        public int bitGravity, winGravity, backingStore;
        public nuint backingPlanes, backingPixel;
        public int saveUnder;
        public nint eventMask, doNotPropagateMask;
        public int overrideRedirect;
        public IntPtr colormap, cursor;
    }

    [LibraryImport(X11)] private static partial int XDefaultScreen(IntPtr display);
    [LibraryImport(X11)] private static partial IntPtr XRootWindow(IntPtr display, int screen);
    [LibraryImport(X11)] private static partial int XSync(IntPtr display, int discard);
    [LibraryImport(X11)] private static partial int XFree(void* data);
    /// <summary>
    /// The handler is one per process, not per display. The call returns the previous one, which
    /// the caller must put back.
    /// </summary>
    [LibraryImport(X11)]
    private static partial delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);
    [LibraryImport(X11)] private static partial IntPtr XCreateColormap(IntPtr display, IntPtr window, IntPtr visual, int alloc);
    [LibraryImport(X11)] private static partial int XFreeColormap(IntPtr display, IntPtr colormap);
    [LibraryImport(X11)]
    private static partial IntPtr XCreateWindow(IntPtr display, IntPtr parent, int x, int y, uint width, uint height,
        uint borderWidth, int depth, uint windowClass, IntPtr visual, nuint valueMask, XSetWindowAttributes* attributes);
    [LibraryImport(X11)] private static partial int XDestroyWindow(IntPtr display, IntPtr window);

    [LibraryImport(Gl)] private static partial int glXQueryExtension(IntPtr display, int* errorBase, int* eventBase);
    [LibraryImport(Gl)] private static partial int glXQueryVersion(IntPtr display, int* major, int* minor);
    [LibraryImport(Gl)] private static partial byte* glXQueryExtensionsString(IntPtr display, int screen);
    /// <summary>
    /// The returned array is allocated by the library and must be released with XFree, as must the
    /// visual info from the next function.
    /// </summary>
    [LibraryImport(Gl)] private static partial IntPtr* glXChooseFBConfig(IntPtr display, int screen, int* attributes, int* count);
    [LibraryImport(Gl)] private static partial XVisualInfo* glXGetVisualFromFBConfig(IntPtr display, IntPtr config);
    [LibraryImport(Gl)] private static partial IntPtr glXGetProcAddressARB(byte* name);
    [LibraryImport(Gl)] private static partial IntPtr glXCreateNewContext(IntPtr display, IntPtr config, int renderType, IntPtr share, int direct);
    [LibraryImport(Gl)] private static partial int glXMakeCurrent(IntPtr display, IntPtr drawable, IntPtr context);
    [LibraryImport(Gl)] private static partial void glXDestroyContext(IntPtr display, IntPtr context);
    [LibraryImport(Gl)] private static partial byte* glGetString(uint name);
}

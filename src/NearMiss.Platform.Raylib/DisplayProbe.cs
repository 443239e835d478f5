using System.Runtime.InteropServices;

namespace NearMiss.Platform.Raylib;

/// <summary>
/// Finds out, before raylib tries, whether an X display can be opened. raylib ends the process when its window
/// system fails to start, so the host asks Xlib itself first: the same call the window library makes.
/// </summary>
internal static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>
    /// Opens a connection to the X display, trying a few times over about half a second: an X server under load
    /// now and then turns a connection away that it takes a moment later. Zero when every try failed.
    /// </summary>
    internal static IntPtr Open(string name)
    {
        for (int attempt = 0; ; attempt++)
        {
            var handle = XOpenDisplay(name);
            if (handle != IntPtr.Zero || attempt >= OpenAttempts - 1) return handle;
            Thread.Sleep(20 * (attempt + 1));
        }
    }

    internal static void Close(IntPtr display) => XCloseDisplay(display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(IntPtr display, int screen);

    /// <summary>The size of the connection's default screen in pixels, or none when it cannot be asked.</summary>
    internal static PixelSize? ScreenSize(IntPtr display)
    {
        if (display == IntPtr.Zero) return null;
        try
        {
            int screen = XDefaultScreen(display);
            int w = XDisplayWidth(display, screen), h = XDisplayHeight(display, screen);
            return w > 0 && h > 0 ? new PixelSize(w, h) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XServerVendor(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XVendorRelease(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultDepth(IntPtr display, int screen);

    /// <summary>What the X server behind the connection says it is (vendor, release, the default screen's depth), or null.</summary>
    internal static string? ServerIdentity(IntPtr display)
    {
        if (display == IntPtr.Zero) return null;
        try
        {
            int screen = XDefaultScreen(display);
            return $"{Marshal.PtrToStringUTF8(XServerVendor(display))} {XVendorRelease(display)} depth {XDefaultDepth(display, screen)} screen {screen}";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    private const int OpenAttempts = 6;

    /// <summary>
    /// Why no window can be opened, or null when the display answers; then <paramref name="connection"/> is the
    /// open connection, for the OpenGL check and to be closed (<see cref="Close"/>) once the window library has
    /// its own. An X server resets itself when its last client leaves, and a client that connects meanwhile waits
    /// for the reset (tens of milliseconds): holding one connection from here until the window is open spares
    /// the launch two of those.
    /// </summary>
    public static string? WhyUnavailable(out IntPtr connection)
    {
        connection = IntPtr.Zero;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            return string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display: DISPLAY is not set (run under an X server, or headless)"
                : "no X display: WAYLAND_DISPLAY is set but DISPLAY is not (the window needs X11 or XWayland)";
        }
        try
        {
            // The name is passed explicitly: the process environment as .NET sees it is what counts here.
            var handle = Open(display);
            if (handle == IntPtr.Zero) return $"cannot open the X display \"{display}\"";
            connection = handle;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"cannot open the X display \"{display}\": libX11 is not available ({e.GetType().Name})";
        }
    }
}

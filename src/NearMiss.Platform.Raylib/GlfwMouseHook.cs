using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace NearMiss.Platform.Raylib;

/// <summary>
/// Hears every press and release of the left mouse button, in order, from the window system's own callback.
/// raylib keeps only the button's state at each poll of the window events: a press and release between two
/// polls (a touchpad tap, a quick click, a synthetic click) leave it "up" at both, and the click is lost.
/// <para>
/// raylib links its window library (GLFW) in without exporting it, so the callback setter is found in the
/// library's full symbol table; the offsets are checked against two exported raylib functions and the window
/// handle against GLFW's current window before anything is called. raylib's own callback is still called first
/// for every event, so its mouse state and gestures work as before. Linux only; elsewhere, or if anything does
/// not match, nothing is hooked and the caller reads raylib's state.
/// </para>
/// </summary>
internal static unsafe partial class GlfwMouseHook
{
    private const int LeftButton = 0, Release = 0, Press = 1;

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_previous;
    private static readonly bool[] s_events = new bool[32];
    private static int s_count;
    private static bool s_overflow;
    private static bool s_inside;

    /// <summary>The button is down, by the last event heard.</summary>
    public static bool held { get; private set; }

    /// <summary>Hooks the open window's mouse-button callback. Null when hooked, else why not.</summary>
    public static string? Install()
    {
        if (!OperatingSystem.IsLinux()) return "not on Linux";
        if (!NativeLibrary.TryLoad("raylib", typeof(RL).Assembly, null, out var lib)) return "raylib's library was not found";
        if (!NativeLibrary.TryGetExport(lib, "InitWindow", out var init) || !NativeLibrary.TryGetExport(lib, "GetWindowHandle", out var handleFn))
            return "raylib's library lacks InitWindow or GetWindowHandle";
        DlInfo info;
        try
        {
            if (dladdr(init, out info) == 0 || info.fname == 0) return "the loaded raylib library has no file name";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "dladdr is not available";
        }
        var path = Marshal.PtrToStringUTF8(info.fname)!;
        string[] names = { "InitWindow", "GetWindowHandle", "glfwGetCurrentContext", "glfwSetMouseButtonCallback" };
        var offsets = new long[names.Length];
        var why = ElfSymbols.TryFind(path, names, offsets);
        if (why != null) return $"{path}: {why}";
        if (offsets[2] == 0 || offsets[3] == 0) return $"{path} does not list GLFW's callback functions";
        nint b = info.fbase;
        if (b + (nint)offsets[0] != init || b + (nint)offsets[1] != handleFn)
            return $"{path}: the symbol table does not match the loaded library";

        var getCurrentContext = (delegate* unmanaged[Cdecl]<nint>)(b + (nint)offsets[2]);
        var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>,
            delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(b + (nint)offsets[3]);
        nint window = (nint)RL.GetWindowHandle();
        if (window == 0 || getCurrentContext() != window) return "raylib's window is not GLFW's current window";

        delegate* unmanaged[Cdecl]<nint, int, int, int, void> mine = &OnMouseButton;
        var previous = setCallback(window, mine);
        // A second window in the same process hands back raylib's callback again; never chain to ourselves.
        if ((nint)previous != (nint)mine) s_previous = previous;
        s_count = 0;
        s_overflow = false;
        held = RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        return null;
    }

    /// <summary>
    /// Moves the presses (true) and releases (false) heard since the last call into <paramref name="into"/>, in
    /// order; returns how many. If more came than were kept, one more entry brings the sequence to the button's
    /// present state.
    /// </summary>
    public static int Take(Span<bool> into, bool heldBefore)
    {
        int n = Math.Min(s_count, into.Length);
        s_events.AsSpan(0, n).CopyTo(into);
        bool last = n > 0 ? into[n - 1] : heldBefore;
        if ((s_overflow || n < s_count) && last != held && n < into.Length) into[n++] = held;
        s_count = 0;
        s_overflow = false;
        return n;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        // Never re-entered: if the callback handed back were this one, chaining would recurse.
        if (s_inside) return;
        var previous = s_previous;
        if (previous != null)
        {
            s_inside = true;
            previous(window, button, action, mods);
            s_inside = false;
        }
        if (button != LeftButton || (action != Press && action != Release)) return;
        bool press = action == Press;
        if (press == held) return;
        held = press;
        if (s_count < s_events.Length) s_events[s_count++] = press;
        else s_overflow = true;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint fname;
        public nint fbase;
        public nint sname;
        public nint saddr;
    }

    [LibraryImport("libc.so.6")]
    private static partial int dladdr(nint address, out DlInfo info);
}

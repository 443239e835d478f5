using System.Runtime.InteropServices;

namespace NearMiss.Platform.Raylib;

/// <summary>
/// Gives the ALSA library a message handler that prints nothing, so its complaints while sound plays (a
/// device that hiccups, a plugin it cannot find) stay off the player's terminal. The handler is set in the
/// one ALSA library of the process, the one the sound library loaded; without ALSA nothing is done.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool _done;

    /// <summary>The handler is in place.</summary>
    public static bool silenced => _done;

    public static void Silence()
    {
        if (_done || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        try
        {
            if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
            // The handler's C type takes more arguments after these (printf style); one that ignores them all
            // can be called that way.
            var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)setHandler;
            set(&Ignore);
            _done = true;
        }
        finally { NativeLibrary.Free(alsa); }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format) { }
}

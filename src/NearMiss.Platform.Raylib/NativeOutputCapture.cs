using System.Runtime.InteropServices;
using System.Text;

namespace NearMiss.Platform.Raylib;

/// <summary>
/// Catches what native libraries print on the console while one call runs: the process's standard output and
/// error point at an in-memory file for the call's length, then back at the terminal, and the caught text is
/// returned (for the log file). The game's own console lines are unaffected: .NET writes through copies of the
/// two descriptors made when its console streams opened. Linux only; elsewhere, or when a descriptor cannot be
/// copied, the call just runs.
/// </summary>
internal static partial class NativeOutputCapture
{
    private const string LibC = "libc.so.6";
    private const int StdOut = 1, StdErr = 2, SeekSet = 0;
    /// <summary>The most text kept from one call.</summary>
    private const int Limit = 64 * 1024;

    public static string Run(Action call)
    {
        if (!OperatingSystem.IsLinux()) { call(); return ""; }
        int file, savedOut = -1, savedErr = -1;
        try
        {
            file = memfd_create("nearmiss-native-output", 0);
            if (file >= 0) savedOut = dup(StdOut);
            if (savedOut >= 0) savedErr = dup(StdErr);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            file = -1;
        }
        if (file < 0 || savedOut < 0 || savedErr < 0)
        {
            CloseAll(file, savedOut, savedErr);
            call();
            return "";
        }
        fflush(IntPtr.Zero);
        dup2(file, StdOut);
        dup2(file, StdErr);
        try
        {
            call();
        }
        finally
        {
            // C streams may still hold part of a line: it belongs to the capture, not the terminal.
            fflush(IntPtr.Zero);
            dup2(savedOut, StdOut);
            dup2(savedErr, StdErr);
        }
        var text = ReadBack(file);
        CloseAll(file, savedOut, savedErr);
        return text;
    }

    private static unsafe string ReadBack(int file)
    {
        if (lseek(file, 0, SeekSet) != 0) return "";
        var buffer = new byte[Limit];
        int total = 0;
        fixed (byte* p = buffer)
        {
            while (total < buffer.Length)
            {
                nint n = read(file, p + total, (nuint)(buffer.Length - total));
                if (n <= 0) break;
                total += (int)n;
            }
        }
        return Encoding.UTF8.GetString(buffer, 0, total);
    }

    private static void CloseAll(params int[] descriptors)
    {
        foreach (var d in descriptors)
            if (d >= 0) close(d);
    }

    [LibraryImport(LibC, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int memfd_create(string name, uint flags);
    [LibraryImport(LibC)] private static partial int dup(int fd);
    [LibraryImport(LibC)] private static partial int dup2(int fd, int target);
    [LibraryImport(LibC)] private static partial int close(int fd);
    [LibraryImport(LibC)] private static partial int fflush(IntPtr stream);
    [LibraryImport(LibC)] private static partial long lseek(int fd, long offset, int whence);
    [LibraryImport(LibC)] private static unsafe partial nint read(int fd, byte* buffer, nuint count);
}

using System.Runtime.InteropServices;

namespace NearMiss.Platform;

/// <summary>What a path names once symbolic links are followed.</summary>
public enum FileKind
{
    /// <summary>Nothing there (or a link to nothing).</summary>
    Missing,
    Regular,
    Directory,
    /// <summary>A character device such as /dev/null, /dev/full or a terminal.</summary>
    CharacterDevice,
    BlockDevice,
    /// <summary>A named pipe, or the pipe behind /dev/stdout when the output is piped.</summary>
    Pipe,
    Socket,
    /// <summary>The kind could not be found out (no permission to look); opening the path will say why.</summary>
    Unknown,
}

/// <summary>Finds out what kind of file a path names, following links, with the kernel's own answer where it has one.</summary>
public static class FileKinds
{
    public static FileKind Of(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            var native = NativeFiles.Kind(path);
            if (native != null) return native.Value;
        }
        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>"a folder", "a pipe", … for messages.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a file",
        FileKind.Directory => "a folder",
        FileKind.CharacterDevice => "a device",
        FileKind.BlockDevice => "a block device (a disk)",
        FileKind.Pipe => "a pipe",
        FileKind.Socket => "a socket",
        _ => "of an unknown kind",
    };
}

/// <summary>The few libc calls the managed file API does not offer: a file's type, and opening a pipe without waiting for a reader.</summary>
internal static class NativeFiles
{
    private const string Libc = "libc.so.6";
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28;          // stx_mode in struct statx, the same on every architecture
    private const int StatxSize = 256;
    private const int ENOENT = 2, ENXIO = 6, ENOTDIR = 20;
    private const int O_WRONLY = 0x1, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    private const int F_GETFL = 3, F_SETFL = 4;

    [DllImport(Libc, SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    [DllImport(Libc, SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport(Libc, SetLastError = true)]
    private static extern int fcntl(int fd, int cmd, int arg);

    [DllImport(Libc, SetLastError = true)]
    private static extern int close(int fd);

    private static bool _noStatx;

    /// <summary>The kind of <paramref name="path"/> after links, or null when the call is not available here.</summary>
    public static FileKind? Kind(string path)
    {
        if (_noStatx) return null;
        var buffer = new byte[StatxSize];
        int rc;
        try { rc = statx(AtFdCwd, path, 0, StatxType, buffer); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _noStatx = true;
            return null;
        }
        if (rc != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is ENOENT or ENOTDIR) return FileKind.Missing;
            // A kernel or sandbox without statx: the managed checks answer instead.
            if (errno is 38 /* ENOSYS */ or 1 /* EPERM */) { _noStatx = true; return null; }
            return FileKind.Unknown;
        }
        int mode = BitConverter.ToUInt16(buffer, ModeOffset) & 0xF000;
        return mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            0x1000 => FileKind.Pipe,
            0xC000 => FileKind.Socket,
            _ => FileKind.Unknown,
        };
    }

    /// <summary>
    /// Opens a pipe for writing without waiting for a reader: a pipe nobody reads is an error at once, not a
    /// game that never exits. Once open, writes block as usual.
    /// </summary>
    public static FileStream OpenPipeForWriting(string path)
    {
        int fd;
        try { fd = open(path, O_WRONLY | O_NONBLOCK | O_CLOEXEC); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            throw new IOException($"{path} is a pipe, and pipes cannot be written on this system");
        }
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == ENXIO) throw new IOException($"nothing is reading the pipe {path}");
            throw new IOException($"cannot open the pipe {path}: {Marshal.GetPInvokeErrorMessage(errno)}");
        }
        int flags = fcntl(fd, F_GETFL, 0);
        if (flags < 0 || fcntl(fd, F_SETFL, flags & ~O_NONBLOCK) < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            close(fd);
            throw new IOException($"cannot use the pipe {path}: {Marshal.GetPInvokeErrorMessage(errno)}");
        }
        var handle = new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true);
        return new FileStream(handle, FileAccess.Write, bufferSize: 0);
    }
}

using System.Runtime.InteropServices;

namespace NearMiss.Platform;

/// <summary>The home folder the system's account database gives for this user, whatever HOME says.</summary>
public static class UserAccount
{
    private const string Libc = "libc.so.6";
    private const int ERANGE = 34;

    [DllImport(Libc)]
    private static extern uint getuid();

    [DllImport(Libc)]
    private static extern int getpwuid_r(uint uid, IntPtr pwd, IntPtr buf, UIntPtr buflen, out IntPtr result);

    /// <summary>The account's home folder, or null when the system does not know one.</summary>
    public static string? HomeFolder()
    {
        if (!OperatingSystem.IsLinux())
        {
            // Elsewhere the runtime's own answer (it asks the account database when HOME is not set).
            var profile = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return string.IsNullOrEmpty(profile) ? null : profile;
        }
        try { return PasswdHome(getuid()); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    private static string? PasswdHome(uint uid)
    {
        // struct passwd: pw_name, pw_passwd (pointers), pw_uid, pw_gid (4 bytes each), pw_gecos, pw_dir, …
        int dirOffset = 3 * IntPtr.Size + 8;
        IntPtr pwd = Marshal.AllocHGlobal(16 * IntPtr.Size);
        try
        {
            for (int size = 4096; size <= 1 << 20; size *= 4)
            {
                IntPtr buf = Marshal.AllocHGlobal(size);
                try
                {
                    int rc = getpwuid_r(uid, pwd, buf, (UIntPtr)size, out IntPtr result);
                    if (rc == ERANGE) continue;
                    if (rc != 0 || result == IntPtr.Zero) return null;
                    var dir = Marshal.PtrToStringUTF8(Marshal.ReadIntPtr(pwd, dirOffset));
                    return string.IsNullOrEmpty(dir) ? null : dir;
                }
                finally { Marshal.FreeHGlobal(buf); }
            }
            return null;
        }
        finally { Marshal.FreeHGlobal(pwd); }
    }
}

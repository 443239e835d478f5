using System.Runtime.InteropServices;

namespace NearMiss.Platform.Raylib.Tests;

/// <summary>
/// What native libraries print while a call runs is caught for the log, and the console is given back after;
/// ALSA, once quietened, prints nothing more. These swap the process's own console descriptors, so they run
/// apart from the other tests.
/// </summary>
[Collection(ConsoleDescriptorsCollection.Name)]
public sealed class NativeOutputTests
{
    [DllImport("libc.so.6")] private static extern nint write(int fd, byte[] buffer, nuint count);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SndPcmOpen(out IntPtr pcm, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int stream, int mode);

    private static void Write(int fd, string text)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        write(fd, bytes, (nuint)bytes.Length);
    }

    private static string Target(int fd) => new FileInfo($"/proc/self/fd/{fd}").LinkTarget ?? "";

    [SkippableFact]
    public void Native_writes_to_stdout_and_stderr_are_caught_and_the_console_is_given_back()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the capture works on Linux only");
        string out1 = Target(1), err2 = Target(2);

        var caught = NativeOutputCapture.Run(() =>
        {
            Write(1, "from stdout\n");
            Write(2, "ALSA lib pcm.c: from stderr\n");
        });

        Assert.Equal("from stdout\nALSA lib pcm.c: from stderr\n", caught);
        Assert.Equal(out1, Target(1));
        Assert.Equal(err2, Target(2));
        Assert.Equal("", NativeOutputCapture.Run(() => { }));
    }

    [SkippableFact]
    public void Quietened_ALSA_prints_nothing_when_a_device_cannot_be_opened()
    {
        Skip.IfNot(NativeLibrary.TryLoad("libasound.so.2", out var alsa), "ALSA is not installed");
        try
        {
            var open = Marshal.GetDelegateForFunctionPointer<SndPcmOpen>(NativeLibrary.GetExport(alsa, "snd_pcm_open"));
            string OpenMissingDevice() => NativeOutputCapture.Run(() => Assert.NotEqual(0, open(out _, "nearmiss_no_such_device", 0, 0)));
            // Unless an earlier window in this process quietened it already, ALSA says why it failed.
            if (!AlsaQuiet.silenced) Assert.Contains("ALSA lib", OpenMissingDevice());

            AlsaQuiet.Silence();

            Assert.True(AlsaQuiet.silenced);
            Assert.Equal("", OpenMissingDevice());
        }
        finally { NativeLibrary.Free(alsa); }
    }
}

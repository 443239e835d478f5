/*
 * Gives the executable a report path of each awkward kind and checks the exit code, the message
 * and what stands at the path afterwards. Each case sets up its target, notes its kind, runs three
 * frames and compares. Links and writable devices are written through with code 0, a failed write
 * gives 1 and a folder gives 2.
 */
using System.Text.Json;
using NearMiss.Platform;

namespace NearMiss.Tests;

/// <summary>
/// Where the report goes when the name given is not a plain new file: links, devices, pipes, folders. Tried on
/// the executable as its own process; nothing named is ever replaced by a file.
/// </summary>
public sealed class ReportTargetTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private ExeProcess.Result Run(string report) => ExeProcess.Run(new[]
    {
        "--headless", "--frames", "3", "--seed", "1", "--prefs-dir", _dir.File("prefs"), "--report", report,
    });

    /// <summary>
    /// The frame count of 3 matches the --frames given in Run, which ties the JSON to this run and
    /// not to older content.
    /// </summary>
    private static void AssertReport(string json) =>
        Assert.Equal(3, JsonDocument.Parse(json).RootElement.GetProperty("frames").GetInt32());

    [SkippableTheory]
    [InlineData("symlink", 0, null)]
    [InlineData("symlink to a missing file", 0, null)]
    [InlineData("/dev/null", 0, null)]
    [InlineData("/dev/stdout", 0, null)]
    [InlineData("/dev/full", 1, "cannot write the report /dev/full: No space left on device")]
    [InlineData("pipe nobody reads", 1, "nothing is reading the pipe")]
    [InlineData("folder", 2, "is a folder, not a file")]
    [InlineData("symlink to a folder", 2, "is a folder, not a file")]
    public void A_report_target_is_written_through_or_refused_never_replaced(string target, int code, string? message)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "devices and pipes as on Linux");
        string path = target switch
        {
            "/dev/null" or "/dev/stdout" or "/dev/full" => target,
            _ => _dir.File("report.json"),
        };
        var real = _dir.File("real/report.json");
        switch (target)
        {
            case "symlink":
                Directory.CreateDirectory(_dir.File("real"));
                File.WriteAllText(real, "old");
                // The link's target is relative, so it resolves from the folder holding the link.
                // The "old" text would fail to parse if it were left in place.
                File.CreateSymbolicLink(path, "real/report.json");
                break;
            case "symlink to a missing file":
                // The link points at a file this case never writes, so the run itself must bring
                // it into being at the far end.
                File.CreateSymbolicLink(path, "real/report.json");
                break;
            case "pipe nobody reads": Fifo.Make(path); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "symlink to a folder":
                Directory.CreateDirectory(_dir.File("real"));
                File.CreateSymbolicLink(path, "real");
                break;
        }
        var kindBefore = FileKinds.Of(path);

        var r = Run(path);

        Assert.Equal(code, r.code);
        if (message == null) Assert.Empty(r.messages);
        else Assert.Contains(message, r.OneMessage());
        // A target that was missing must now be a regular file; any other keeps its kind, so a
        // pipe is still a pipe and a device still a device.
        Assert.Equal(kindBefore == FileKind.Missing ? FileKind.Regular : kindBefore, FileKinds.Of(path));
        // LinkTarget is null for a plain file, so this fails if the link itself was swapped for
        // the report.
        if (target.StartsWith("symlink", StringComparison.Ordinal))
            Assert.NotNull(new FileInfo(path).LinkTarget);
        if (target is "symlink" or "symlink to a missing file") AssertReport(File.ReadAllText(real));
        if (target == "/dev/stdout") AssertReport(r.stdout);
        // Refused and failed writes must clean up too, so this is checked for every case.
        Assert.Empty(Directory.GetFiles(_dir.path, "*.tmp", SearchOption.AllDirectories));
    }
}

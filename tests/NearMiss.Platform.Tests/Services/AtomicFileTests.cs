/*
 * Checks what happens when a write is aimed at something other than a plain file. AtomicFile
 * follows links to the regular file at their end, replaces that file through a temporary one
 * beside it, and throws for other kinds of target. OutputFile writes straight into devices and
 * pipes but refuses folders. FileKinds.Of is tested itself and also shows, before and after a
 * write, that a target kept its kind. Tests that need devices or pipes are skipped where the
 * system has none.
 */
namespace NearMiss.Platform.Tests.Services;

/// <summary>Atomic writes and outputs onto links, folders, devices and pipes.</summary>
public sealed class AtomicFileTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private string Sub(string name)
    {
        var p = _dir.File(name);
        Directory.CreateDirectory(p);
        return p;
    }

    /// <summary>
    /// Sorted because the file system returns entries in no promised order.
    /// </summary>
    private static string[] Names(string folder) =>
        Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray()!;

    /// <summary>(where the link sits, what it points at as written, where the content must land).</summary>
    public static TheoryData<string, string, string> Links() => new()
    {
        { "links/prefs.json", "../data/prefs.json", "data/prefs.json" },                 // relative, other folder
        { "links/prefs.json", "@data/prefs.json", "data/prefs.json" },                   // absolute
        { "links/prefs.json", "prefs-real.json", "links/prefs-real.json" },              // same folder
        { "links/prefs.json", "hop.json", "data/prefs.json" },                           // a chain of two links
        { "links/prefs.json", "../data/new/prefs.json", "data/new/prefs.json" },         // dangling: the target is made
    };

    /// <summary>
    /// A leading @ marks a target to be made absolute under the test's folder, which the static
    /// rows cannot know. Other targets go into the link as written, and a relative one is resolved
    /// from the link's own folder, so ../data/prefs.json in links leads to data/prefs.json.
    /// </summary>
    [Theory]
    [MemberData(nameof(Links))]
    public void A_write_through_a_symlink_updates_the_target_and_the_link_stays_a_link(string link, string pointsAt, string lands)
    {
        Sub("links");
        Sub("data");
        var linkPath = _dir.File(link);
        var target = _dir.File(lands);
        // The dangling row starts with neither the file nor its folder data/new, so the write has
        // to make both.
        if (!pointsAt.Contains("new/")) File.WriteAllText(target, "old");
        if (pointsAt == "hop.json")
        {
            File.CreateSymbolicLink(_dir.File("links/hop.json"), "../data/prefs.json");
        }
        File.CreateSymbolicLink(linkPath, pointsAt.StartsWith('@') ? _dir.File(pointsAt[1..]) : pointsAt);

        AtomicFile.WriteAllText(linkPath, "new");

        // LinkTarget gives the text stored in the link, not the final file, so this holds only if
        // the link itself was left alone. In the chain it is still hop.json.
        Assert.Equal(pointsAt.StartsWith('@') ? _dir.File(pointsAt[1..]) : pointsAt, new FileInfo(linkPath).LinkTarget);
        Assert.Equal("new", File.ReadAllText(target));
        Assert.Null(new FileInfo(target).LinkTarget);
        // No temporary file is left anywhere, and none was renamed over the link.
        Assert.DoesNotContain(Directory.GetFiles(_dir.path, "*.tmp", SearchOption.AllDirectories), _ => true);
    }

    [Fact]
    public void The_temporary_file_goes_beside_the_target_so_an_unwritable_link_folder_does_not_matter()
    {
        // The link's folder is blocked for temporary files (a folder squats on the name); the target's is not.
        Sub("links");
        Sub("data");
        File.WriteAllText(_dir.File("data/prefs.json"), "old");
        File.CreateSymbolicLink(_dir.File("links/prefs.json"), "../data/prefs.json");
        Directory.CreateDirectory(_dir.File("links/prefs.json.tmp"));

        AtomicFile.WriteAllText(_dir.File("links/prefs.json"), "new");

        Assert.Equal("new", File.ReadAllText(_dir.File("data/prefs.json")));
    }

    [Fact]
    public void A_replaced_file_keeps_its_permissions()
    {
        // Windows has no Unix file modes and these calls throw there, so the test returns without
        // checking anything.
        if (OperatingSystem.IsWindows()) return;
        var p = _dir.File("private.json");
        File.WriteAllText(p, "old");
        // Narrower than a new file usually gets (0644 under the common umask of 022), so a
        // replacement that did not copy the mode would show.
        File.SetUnixFileMode(p, UnixFileMode.UserRead | UnixFileMode.UserWrite);

        AtomicFile.WriteAllText(p, "new");

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(p));
        Assert.Equal("new", File.ReadAllText(p));
    }

    [SkippableTheory]
    [InlineData("folder")]
    [InlineData("fifo")]
    [InlineData("link to a folder")]
    public void A_target_that_is_not_a_regular_file_is_never_replaced(string what)
    {
        Skip.If(what == "fifo" && OperatingSystem.IsWindows(), "no named pipes in the file system");
        var p = _dir.File("out.json");
        switch (what)
        {
            case "folder": Directory.CreateDirectory(p); break;
            case "fifo": Fifo.Make(p); break;
            case "link to a folder":
                Sub("elsewhere");
                File.CreateSymbolicLink(p, "elsewhere");
                break;
        }
        // Links are followed, so a link to a folder counts as a folder here; a regular file put in
        // its place would change the kind.
        var kindBefore = FileKinds.Of(p);

        // Throws wants exactly IOException, so a derived type such as DirectoryNotFoundException
        // fails the test.
        var e = Assert.Throws<IOException>(() => AtomicFile.WriteAllText(p, "new"));

        Assert.Contains("not a regular file", e.Message);
        Assert.Equal(kindBefore, FileKinds.Of(p));
        Assert.DoesNotContain(Directory.GetFiles(_dir.path, "*.tmp", SearchOption.AllDirectories), _ => true);
    }

    [SkippableTheory]
    [InlineData("/dev/null", FileKind.CharacterDevice)]
    [InlineData("/dev/full", FileKind.CharacterDevice)]
    [InlineData("/tmp", FileKind.Directory)]
    [InlineData("@fifo", FileKind.Pipe)]
    [InlineData("@file", FileKind.Regular)]
    [InlineData("@missing", FileKind.Missing)]
    [InlineData("@link-to-null", FileKind.CharacterDevice)]
    [InlineData("@dangling", FileKind.Missing)]
    public void The_kind_of_a_path_is_found_through_links(string path, FileKind kind)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "devices and pipes as on Linux");
        if (path.StartsWith('@'))
        {
            path = _dir.File(path[1..]);
            // The end of the name chooses what is made; "missing" matches none of these, so
            // nothing exists at its path.
            if (path.EndsWith("fifo")) Fifo.Make(path);
            if (path.EndsWith("file")) File.WriteAllText(path, "x");
            if (path.EndsWith("link-to-null")) File.CreateSymbolicLink(path, "/dev/null");
            if (path.EndsWith("dangling")) File.CreateSymbolicLink(path, "nowhere");
        }
        Assert.Equal(kind, FileKinds.Of(path));
    }

    [SkippableFact]
    public void An_output_onto_a_device_is_written_to_it_and_the_device_stays()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "devices as on Linux");
        OutputFile.WriteAllText("/dev/null", "{}\n");
        Assert.Equal(FileKind.CharacterDevice, FileKinds.Of("/dev/null"));

        // Linux lets /dev/full be opened but fails writes to it with "no space left", so this
        // shows that an error while writing reaches the caller.
        var e = Assert.ThrowsAny<IOException>(() => OutputFile.WriteAllText("/dev/full", "{}\n"));
        Assert.Contains("space", e.Message, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(FileKind.CharacterDevice, FileKinds.Of("/dev/full"));
        Assert.False(File.Exists("/dev/full.tmp"));
    }

    [SkippableFact]
    public void An_output_onto_a_pipe_goes_to_its_reader_and_a_pipe_nobody_reads_is_an_error_not_a_wait()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "named pipes as on Linux");
        var fifo = _dir.File("report.fifo");
        Fifo.Make(fifo);

        // Opening a pipe for writing normally blocks until a reader comes, so a plain open would
        // hang here instead of throwing.
        var e = Assert.Throws<IOException>(() => OutputFile.WriteAllText(fifo, "{}\n"));
        Assert.Contains("nothing is reading the pipe", e.Message);

        // The reader opens its end on its own thread (opening waits for a writer); until it has, the write is refused.
        var text = Task.Run(() => File.ReadAllText(fifo));
        // Retries for about 30 seconds, 600 waits of 50 ms. At attempt 600 the filter no longer
        // matches, so the last refusal escapes and fails the test.
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                OutputFile.WriteAllText(fifo, "{\"frames\": 3}\n");
                break;
            }
            catch (IOException) when (attempt < 600) { Thread.Sleep(50); }
        }
        // The reader finishes only once the writer has closed its end; the limit turns a pipe left
        // open into a failure instead of a hang.
        Assert.True(text.Wait(TimeSpan.FromSeconds(30)));
        Assert.Equal("{\"frames\": 3}\n", text.Result);
        Assert.Equal(FileKind.Pipe, FileKinds.Of(fifo));
    }

    [Fact]
    public void An_output_onto_a_folder_is_refused_and_the_folder_kept()
    {
        var p = Sub("reports");
        File.WriteAllText(Path.Combine(p, "inside"), "kept");

        Assert.Contains("is a folder, not a file", OutputFile.WhyNot(p));
        var e = Assert.Throws<IOException>(() => OutputFile.WriteAllText(p, "{}"));

        Assert.Contains("is a folder", e.Message);
        Assert.Equal(new[] { "inside" }, Names(p));
    }
}

/*
 * Puts real entries at a store's path inside a temporary folder and checks what StoredJsonFile
 * reports, logs and leaves on disk. Make builds one named kind of entry, Snapshot turns the whole
 * folder into comparable text lines, and Open gives a fresh store over the same path, log and
 * clock, so a second Open reads back what the first one saved. The main theory loads first and
 * saves afterwards, because the outcome of the load decides whether a save may write. xUnit builds
 * a new instance for each case, so folder, log and clock are not shared between cases.
 */
using System.Net.Sockets;
using System.Text.Json.Nodes;

namespace NearMiss.Platform.Tests.Services;

/// <summary>
/// The one JSON file a store keeps beside the preferences: whatever lies at its path, the player's data is either
/// read, moved aside byte for byte, or left exactly where it is; never written over, never lost.
/// </summary>
public sealed class StoredJsonFileTests : IDisposable
{
    /// <summary>
    /// The size limit in bytes given to the stores here. It is small so that both sides of the edge
    /// are cheap to write: 256 bytes are still read, 257 are set aside.
    /// </summary>
    private const long Cap = 256;
    /// <summary>
    /// Set-aside names are built from this local time. Month, hour, minute and second have one
    /// digit each, so the expected names also check the zero padding: 9:05:07 becomes 090507.
    /// </summary>
    private static readonly DateTime Stamp = new(2026, 3, 14, 9, 5, 7, DateTimeKind.Local);

    private readonly TempDir _dir = new();
    private readonly Logger _log = new(null, toStderr: false);
    private readonly ManualClock _clock = new(Stamp);
    /// <summary>
    /// Kept in a field because the socket has to stay open while the store looks at its path; the
    /// theory that binds it disposes it in its finally block.
    /// </summary>
    private Socket? _socket;

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    private string FilePath => _dir.File("store.json");
    /// <summary>
    /// Each call gives a store that knows nothing of earlier loads or saves, so reading through a
    /// new one proves what is on disk. The log is shared, so error counts add up across the stores
    /// of one test.
    /// </summary>
    private StoredJsonFile Open(bool forgiving = false) => new(FilePath, "test data", Cap, _log, _clock, forgiving);

    /// <summary>What the store reads: an object whose "n", when there, is a whole number.</summary>
    private static int ReadN(JsonObject root) => root.ContainsKey("n") ? StoredJsonFile.Value<int>(root["n"], "\"n\"") : 0;

    /// <summary>Every entry of the folder, below it too: its kind, where a link points, and what a file holds.</summary>
    private string[] Snapshot()
    {
        var all = Directory.GetFileSystemEntries(_dir.path, "*", SearchOption.AllDirectories);
        // The file system promises no order of entries; sorting makes two snapshots comparable
        // line by line.
        Array.Sort(all, StringComparer.Ordinal);
        return all.Select(p =>
        {
            var info = new FileInfo(p);
            var name = Path.GetRelativePath(_dir.path, p);
            // Links are handled before anything that would follow them. Only the target text is
            // recorded, so a loop of links or a link to an endless device is never opened.
            if (info.LinkTarget != null) return $"{name} -> {info.LinkTarget}";
            if (Directory.Exists(p)) return name + "/";
            var kind = FileKinds.Of(p);
            // Pipes and sockets are recorded by kind and not opened: opening a pipe to read would
            // wait for a writer.
            if (kind != FileKind.Regular) return $"{name} ({kind})";
            // Large files are recorded by length alone, which keeps the gigabyte case out of
            // memory.
            if (info.Length > 4096) return $"{name}: {info.Length} bytes";
            try { return $"{name}: {File.ReadAllText(p)}"; }
            catch (UnauthorizedAccessException) { return $"{name}: {info.Length} bytes that may not be read"; }
        }).ToArray();
    }

    /// <summary>
    /// Read gives the value and leaves the file where it is. SetAside moves the entry to a
    /// ".corrupt-" name, which frees the path for saving. LeftAlone keeps the entry in place and
    /// turns saving off for that store.
    /// </summary>
    public enum Outcome { Read, SetAside, LeftAlone }

    /// <summary>Puts <paramref name="what"/> where the store's file goes; null when it cannot be made here (and why).</summary>
    private string? Make(string what)
    {
        switch (what)
        {
            case "a good file": File.WriteAllText(FilePath, "{ \"n\": 7 }"); break;
            // The object takes 7 bytes and 249 spaces fill it up to 256. White space after the
            // value is still valid JSON, so the file must be read.
            case "a good file exactly at the cap": File.WriteAllText(FilePath, "{\"n\":7}" + new string(' ', (int)Cap - 7)); break;
            // 7 bytes and 250 spaces make 257. The content is as valid as in the case above, so
            // the size alone must cause the refusal.
            case "one byte over the cap": File.WriteAllText(FilePath, "{\"n\":7}" + new string(' ', (int)Cap - 6)); break;
            case "a sparse file of a gigabyte":
                // Only the length is set and no content is written, so on a file system with
                // sparse files the case is quick and takes hardly any space.
                using (var f = new FileStream(FilePath, FileMode.Create)) f.SetLength(1L << 30);
                break;
            case "not JSON": File.WriteAllText(FilePath, "this is not json"); break;
            case "an empty file": File.WriteAllText(FilePath, ""); break;
            case "cut off": File.WriteAllText(FilePath, "{ \"n\": 7, "); break;
            case "an array": File.WriteAllText(FilePath, "[1, 2, 3]"); break;
            case "null": File.WriteAllText(FilePath, "null"); break;
            case "a value of the wrong kind": File.WriteAllText(FilePath, "{ \"n\": \"seven\" }"); break;
            // The repeated key is not the one ReadN asks for: the whole file is refused even
            // though the reader itself has no use for that entry.
            case "a key written twice": File.WriteAllText(FilePath, "{ \"other\": 1, \"other\": 2 }"); break;
            case "a comment": File.WriteAllText(FilePath, "{ // by hand\n \"n\": 7 }"); break;
            case "a folder":
                Directory.CreateDirectory(FilePath);
                // Gives the folder some content, so the snapshots would also show a loss inside
                // it.
                File.WriteAllText(Path.Combine(FilePath, "inside"), "kept");
                break;
            case "a pipe":
                if (!OperatingSystem.IsLinux()) return "named pipes as on Linux";
                Fifo.Make(FilePath);
                break;
            case "a socket":
                if (!Socket.OSSupportsUnixDomainSockets) return "no Unix domain sockets here";
                _socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                // Binding is what creates the entry at the path; making the socket object alone
                // leaves the folder empty.
                _socket.Bind(new UnixDomainSocketEndPoint(FilePath));
                break;
            case "a loop of links":
                // store.json points to loop.json and loop.json points back, so following the links
                // never arrives at a file.
                File.CreateSymbolicLink(FilePath, "loop.json");
                File.CreateSymbolicLink(_dir.File("loop.json"), "store.json");
                break;
            case "a file that may not be read":
                if (OperatingSystem.IsWindows()) return "uses Unix file modes";
                // An administrator can read a file whatever its mode says, so the case would show
                // Read and not LeftAlone.
                if (Environment.IsPrivilegedProcess) return "running with administrator rights: every file may be read";
                File.WriteAllText(FilePath, "{ \"n\": 7 }");
                File.SetUnixFileMode(FilePath, UnixFileMode.None);
                break;
            case "a link to a good file":
                Directory.CreateDirectory(_dir.File("synced"));
                File.WriteAllText(_dir.File("synced/store.json"), "{ \"n\": 7 }");
                // The target is relative to the link's own folder. It therefore still resolves
                // when the link is renamed within that folder, and it is the exact text LinkTarget
                // gives back later.
                File.CreateSymbolicLink(FilePath, "synced/store.json");
                break;
            case "a link to a corrupt file":
                Directory.CreateDirectory(_dir.File("synced"));
                File.WriteAllText(_dir.File("synced/store.json"), "{ broken");
                File.CreateSymbolicLink(FilePath, "synced/store.json");
                break;
            case "a link to an endless device":
                if (!OperatingSystem.IsLinux()) return "/dev/zero as on Linux";
                File.CreateSymbolicLink(FilePath, "/dev/zero");
                break;
            // A misspelt case name stops the test here; otherwise it would go on with an empty
            // folder.
            default: throw new ArgumentException(what);
        }
        return null;
    }

    [SkippableTheory]
    [InlineData("a good file", Outcome.Read)]
    [InlineData("a good file exactly at the cap", Outcome.Read)]
    [InlineData("a link to a good file", Outcome.Read)]
    [InlineData("one byte over the cap", Outcome.SetAside)]
    [InlineData("a sparse file of a gigabyte", Outcome.SetAside)]
    [InlineData("a link to an endless device", Outcome.SetAside)]
    [InlineData("not JSON", Outcome.SetAside)]
    [InlineData("an empty file", Outcome.SetAside)]
    [InlineData("cut off", Outcome.SetAside)]
    [InlineData("an array", Outcome.SetAside)]
    [InlineData("null", Outcome.SetAside)]
    [InlineData("a value of the wrong kind", Outcome.SetAside)]
    [InlineData("a key written twice", Outcome.SetAside)]
    [InlineData("a comment", Outcome.SetAside)]
    [InlineData("a link to a corrupt file", Outcome.SetAside)]
    [InlineData("a folder", Outcome.LeftAlone)]
    [InlineData("a pipe", Outcome.LeftAlone)]
    [InlineData("a socket", Outcome.LeftAlone)]
    [InlineData("a loop of links", Outcome.LeftAlone)]
    [InlineData("a file that may not be read", Outcome.LeftAlone)]
    public void Whatever_lies_at_the_path_is_read_set_aside_whole_or_left_alone(string what, Outcome expected)
    {
        var cannot = Make(what);
        // A reason from Make means this system cannot build the entry; the case is then reported
        // as skipped and does not count as passed.
        Skip.If(cannot != null, cannot);
        try
        {
            // Taken before the store is constructed, so a change made by the constructor would
            // show as well as one made by the load.
            var before = Snapshot();
            var file = Open();

            // A pipe nobody writes to must not hold the launch: the read runs beside the test, which frees it
            // (by opening the pipe's other end) should it ever wait there.
            var reading = Task.Run(() => (ok: file.TryLoad(ReadN, out int n), n));
            // A read of these entries takes far less than a minute, so running out of time means
            // that it is blocked.
            if (!reading.Wait(TimeSpan.FromSeconds(60)))
            {
                // Opening the write end lets the waiting open go through, and closing it at once
                // gives the reader an end of file, so the task can finish before the test fails.
                using (new FileStream(FilePath, FileMode.Open, FileAccess.Write)) { }
                Assert.Fail("the read waited on the pipe");
            }
            var (ok, n) = reading.Result;

            switch (expected)
            {
                case Outcome.Read:
                    Assert.True(ok);
                    Assert.Equal(7, n);
                    Assert.Equal(0, _log.errorCount);
                    Assert.Null(file.problem);
                    // A successful read must leave no trace: no moved file, no changed content, no
                    // extra entry.
                    Assert.Equal(before, Snapshot());
                    break;

                case Outcome.SetAside:
                    Assert.False(ok);
                    Assert.Equal(1, _log.errorCount);
                    Assert.Contains(FilePath, _log.recent[^1]);
                    Assert.NotNull(file.problem);
                    // The bad entry is out of the way and the path is free, so this store may
                    // still save.
                    Assert.False(file.readOnly);
                    Assert.Equal(FilePath + ".corrupt-20260314-090507", file.setAsidePath);
                    // File.Exists follows links and is false for one whose target is gone, so the
                    // link itself is looked for too.
                    Assert.False(File.Exists(FilePath) || new FileInfo(FilePath).LinkTarget != null);
                    // The same entry under its new name: a file's bytes, a link still pointing where it did.
                    Assert.Equal(before.Select(l => l.Replace("store.json.corrupt-20260314-090507", "store.json")),
                                 Snapshot().Select(l => l.Replace("store.json.corrupt-20260314-090507", "store.json")));
                    // The entry has to arrive with all of its 2^30 bytes, not as a copy cut off at
                    // the cap.
                    if (what == "a sparse file of a gigabyte") Assert.Equal(1L << 30, new FileInfo(file.setAsidePath!).Length);
                    break;

                case Outcome.LeftAlone:
                    Assert.False(ok);
                    Assert.Equal(1, _log.errorCount);
                    Assert.Contains("cannot be read", _log.recent[^1]);
                    Assert.Contains("not saved this run", _log.recent[^1]);
                    // Being read-only is what makes the save below refuse, which protects data
                    // that could not be looked at.
                    Assert.True(file.readOnly);
                    Assert.Null(file.setAsidePath);
                    break;
            }

            // Then the store saves: over what was read, in place of what was set aside, and not at all over what
            // could not be read, which is then just as it was.
            bool saved = file.Save(new JsonObject { ["n"] = 8 });
            Assert.Equal(expected != Outcome.LeftAlone, saved);
            if (saved)
            {
                // A new store reads the value from disk, so the 8 cannot come from the memory of
                // the one that saved it.
                Assert.True(Open().TryLoad(ReadN, out int again));
                Assert.Equal(8, again);
                Assert.DoesNotContain(Snapshot(), l => l.Contains(".tmp"));
                // A link read through stays a link, and its target gets the new content; a link set aside was
                // moved as it was (still pointing at what it held) and a file of the game's own takes its place.
                if (what == "a link to a good file") Assert.Equal("synced/store.json", new FileInfo(FilePath).LinkTarget);
                if (what == "a link to a corrupt file")
                {
                    Assert.Null(new FileInfo(FilePath).LinkTarget);
                    Assert.Equal("{ broken", File.ReadAllText(_dir.File("synced/store.json")));
                }
            }
            else Assert.Equal(before, Snapshot());
            // The count is the same as after the load. A refused save adds no second error, since
            // the load has already logged that nothing is saved this run.
            Assert.Equal(expected == Outcome.Read ? 0 : 1, _log.errorCount);
        }
        finally
        {
            _socket?.Dispose();
            // Runs after a failed assertion too, so the case does not leave a file behind that its
            // owner cannot open.
            if (what == "a file that may not be read" && !OperatingSystem.IsWindows())
                File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }

    /// <summary>
    /// The strict default sets a file aside for the same kind of comment, as the case "a comment"
    /// shows; only the forgiving flag makes the comment and the comma before the closing brace
    /// acceptable.
    /// </summary>
    [Fact]
    public void A_file_players_edit_by_hand_may_carry_comments_and_trailing_commas()
    {
        File.WriteAllText(FilePath, "{ // by hand\n \"n\": 7, }");

        Assert.True(Open(forgiving: true).TryLoad(ReadN, out int n));
        Assert.Equal(7, n);
        Assert.Equal(0, _log.errorCount);
    }

    [Fact]
    public void The_set_aside_name_comes_from_the_injected_clock_and_never_replaces_an_earlier_one()
    {
        // Something already sits under the first name of that second.
        Directory.CreateDirectory(FilePath + ".corrupt-20260314-090507");
        // The clock stands still during the three rounds, so all of them want the same name. The
        // folder holds the plain one, and numbering starts at 2, which gives -2, -3 and -4.
        var names = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(FilePath, $"broken {i}");
            var file = Open();
            Assert.False(file.TryLoad(ReadN, out _));
            names.Add(Path.GetFileName(file.setAsidePath!));
        }
        // One day and five hours later the local time is 14:05:07 on the next day. That plain name
        // is free, so it gets no number.
        _clock.localNow = Stamp.AddDays(1).AddHours(5);
        File.WriteAllText(FilePath, "broken 3");
        var later = Open();
        later.TryLoad(ReadN, out _);
        names.Add(Path.GetFileName(later.setAsidePath!));

        Assert.Equal(new[]
        {
            "store.json.corrupt-20260314-090507-2", "store.json.corrupt-20260314-090507-3",
            "store.json.corrupt-20260314-090507-4", "store.json.corrupt-20260315-140507",
        }, names);
        // Each name must hold the text of its own round, which shows that no later move replaced
        // an earlier file.
        for (int i = 0; i < names.Count; i++) Assert.Equal($"broken {i}", File.ReadAllText(_dir.File(names[i])));
        Assert.True(Directory.Exists(FilePath + ".corrupt-20260314-090507"));
    }

    [Fact]
    public void A_file_that_cannot_be_moved_aside_is_left_as_it_is_and_not_written_over()
    {
        // Every name it could go to is taken (as root no folder can be made read-only to stop the rename).
        File.WriteAllText(FilePath + ".corrupt-20260314-090507", "earlier");
        // The plain name and -2 to -100 make 100 taken names. The store tries no further number
        // after those, and the broken file has to stay at its path.
        for (int i = 2; i <= 100; i++) File.WriteAllText(FilePath + $".corrupt-20260314-090507-{i}", "earlier");
        File.WriteAllText(FilePath, "{ broken");
        var before = Snapshot();

        var file = Open();
        Assert.False(file.TryLoad(ReadN, out _));
        // The file at the path is still the only copy of its data, so the save must refuse and not
        // replace it.
        Assert.False(file.Save(new JsonObject { ["n"] = 1 }));

        Assert.True(file.readOnly);
        Assert.Null(file.setAsidePath);
        // The failed parse and the failed move share a single log entry, and the refused save adds
        // none.
        Assert.Equal(1, _log.errorCount);
        Assert.Contains("nor moved aside", _log.recent[^1]);
        Assert.Equal(before, Snapshot());
    }

    /// <summary>
    /// The two cases differ only in the newline after the closing brace; indentation and content
    /// are the same.
    /// </summary>
    [Theory]
    [InlineData(true, "{\n  \"n\": 8\n}\n")]
    [InlineData(false, "{\n  \"n\": 8\n}")]
    public void A_save_is_atomic_and_keeps_the_form_its_file_always_had(bool finalNewline, string written)
    {
        File.WriteAllText(FilePath, "{ \"n\": 7 }");
        // Half a file left by a crash in an earlier save.
        File.WriteAllText(FilePath + ".tmp", "{ \"n\": 9");
        var file = new StoredJsonFile(FilePath, "test data", Cap, _log, _clock, finalNewline: finalNewline);
        Assert.True(file.TryLoad(ReadN, out int n));
        Assert.Equal(7, n);

        Assert.True(file.Save(new JsonObject { ["n"] = 8 }));

        // Line endings are evened out first, so the expected text holds on systems that end lines
        // with a carriage return as well.
        Assert.Equal(written, File.ReadAllText(FilePath).ReplaceLineEndings("\n"));
        // store.json is the only entry left: the stale .tmp file neither stopped the save nor
        // outlived it.
        Assert.Equal(new[] { "store.json: " + File.ReadAllText(FilePath) }, Snapshot());
        Assert.Equal(0, _log.errorCount);
    }

    [Fact]
    public void A_failing_save_keeps_the_old_file_whole_and_is_logged_once_for_each_kind_of_error()
    {
        File.WriteAllText(FilePath, "{ \"n\": 7 }");
        var file = Open();
        // A folder under that name makes writing the temporary file fail. The real file is
        // replaced only after that step, so it keeps its old content.
        Directory.CreateDirectory(FilePath + ".tmp");     // in the way of the temporary file

        Assert.False(file.Save(new JsonObject { ["n"] = 8 }, now: 1));
        Assert.False(file.Save(new JsonObject { ["n"] = 9 }, now: 2));

        Assert.Equal(1, _log.errorCount);
        Assert.StartsWith("[error] cannot save test data to " + FilePath, _log.recent[^1]);
        // Both saves were really attempted, as the count of 2 shows, but the second met the same
        // kind of error and was not logged again.
        Assert.Equal(2, file.saveBackoff.failures);
        Assert.Equal("{ \"n\": 7 }", File.ReadAllText(FilePath));

        Directory.Delete(FilePath + ".tmp");
        Assert.True(file.Save(new JsonObject { ["n"] = 10 }, now: 5));
        // The first success after failures is logged with their number, and the count then starts
        // again from 0.
        Assert.Contains("again after 2 failed attempts", _log.recent[^1]);
        Assert.Equal(0, file.saveBackoff.failures);
        Assert.True(Open().TryLoad(ReadN, out int n));
        Assert.Equal(10, n);
    }

    /// <summary>
    /// A whole number must also fit the type: the lowest int is accepted, while 99999999999 is
    /// refused with the same wording as 1.5. Text in quotes is not converted to a number, and the
    /// message repeats the JSON as it was found.
    /// </summary>
    [Theory]
    [InlineData("12", "int", null)]
    [InlineData("-2147483648", "int", null)]
    [InlineData("\"12\"", "int", "\"n\" is \"12\", not a whole number")]
    [InlineData("1.5", "int", "\"n\" is 1.5, not a whole number")]
    [InlineData("99999999999", "int", "\"n\" is 99999999999, not a whole number")]
    [InlineData("null", "int", "\"n\" is missing, not a whole number")]
    [InlineData("{}", "int", "\"n\" is {}, not a whole number")]
    [InlineData("\"taxi\"", "string", null)]
    [InlineData("5", "string", "\"n\" is 5, not a text")]
    [InlineData("true", "bool", null)]
    [InlineData("0", "bool", "\"n\" is 0, not true or false")]
    [InlineData("480.25", "float", null)]
    [InlineData("[480.25]", "float", "\"n\" is [480.25], not a number")]
    public void A_stored_value_of_another_kind_is_a_format_error_that_says_what_it_found(string json, string kind, string? error)
    {
        // The value is wrapped in an object and taken out by key. A JSON null then arrives as a C#
        // null, just as an absent key would, which is why its message says "missing".
        var node = JsonNode.Parse("{\"n\":" + json + "}")!["n"];
        Action read = kind switch
        {
            "int" => () => StoredJsonFile.Value<int>(node, "\"n\""),
            "string" => () => StoredJsonFile.Value<string>(node, "\"n\""),
            "bool" => () => StoredJsonFile.Value<bool>(node, "\"n\""),
            _ => () => StoredJsonFile.Value<float>(node, "\"n\""),
        };
        // A null error means that the read only has to end without throwing.
        if (error == null) read();
        else Assert.Equal(error, Assert.Throws<FormatException>(read).Message);
    }

    /// <summary>
    /// A store without a path still answers its callers: a load gives false without logging an
    /// error, and a save reports success although nothing is written, so having no path does not
    /// look like a failure.
    /// </summary>
    [Fact]
    public void Without_a_path_nothing_is_read_or_written()
    {
        var file = new StoredJsonFile(null, "test data", Cap, _log, _clock);
        Assert.False(file.TryLoad(ReadN, out _));
        Assert.True(file.Save(new JsonObject { ["n"] = 1 }));
        Assert.Empty(Snapshot());
        Assert.Equal(0, _log.errorCount);
    }
}

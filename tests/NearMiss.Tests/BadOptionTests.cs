namespace NearMiss.Tests;

/// <summary>
/// Bad values on the command line, tried on the executable as its own process: each ends before the game
/// starts with exit code 2 and one line naming the option, never a stack trace.
/// </summary>
public sealed class BadOptionTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "nearmiss-badopt-" + Guid.NewGuid().ToString("N"));

    public BadOptionTests()
    {
        Directory.CreateDirectory(_dir);
        Directory.CreateDirectory(Path.Combine(_dir, "folder"));
        Directory.CreateDirectory(Path.Combine(_dir, "folder.png"));
        File.WriteAllText(Path.Combine(_dir, "a-file"), "not a folder");
        // A script past the size limit, without writing 17 MB: the length is all the reader looks at first.
        using (var big = File.Create(Path.Combine(_dir, "big.txt"))) big.SetLength(Program.MaxScriptBytes + 1);
        // A named pipe nobody writes to: opening it to read would wait forever.
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(_dir, "fifo"))!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
        File.CreateSymbolicLink(Path.Combine(_dir, "link-to-fifo"), Path.Combine(_dir, "fifo"));
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    // Values starting with "@" name something made in the test folder.
    [Theory]
    [InlineData("--prefs-dir", "", "--prefs-dir")]
    [InlineData("--prefs-dir", "   ", "--prefs-dir")]
    [InlineData("--prefs-dir", "@a-file", "preferences folder")]
    [InlineData("--script", "", "--script")]
    [InlineData("--script", " ", "--script")]
    [InlineData("--script", "@folder", "it is a folder")]
    [InlineData("--script", "@missing.txt", "cannot read script")]
    [InlineData("--script", "@big.txt", "larger than 16 MB")]
    [InlineData("--config", "", "--config")]
    [InlineData("--config", "\t", "--config")]
    [InlineData("--report", "", "--report")]
    [InlineData("--report", "  ", "--report")]
    [InlineData("--report", "@folder", "is a folder, not a file")]
    [InlineData("--report", "@folder/", "not the folder")]
    [InlineData("--screenshot", "", "--screenshot")]
    [InlineData("--screenshot", "  ", "--screenshot")]
    [InlineData("--screenshot", "@shot", "ending in .png")]
    [InlineData("--screenshot", "@shot.jpeg", "ending in .png")]
    [InlineData("--screenshot", "@folder.png", "is a folder, not a file")]
    [InlineData("--frames", "", "--frames")]
    [InlineData("--seed", " ", "--seed")]
    [InlineData("--window", "", "--window")]
    [InlineData("--date", "", "--date")]
    [InlineData("--daily", "", "--daily")]
    [InlineData("--daily", "2026-13-01", "--daily needs a calendar date")]
    [InlineData("--daily", "14/03/2026", "--daily needs a calendar date")]
    [InlineData("--rank-url", "not a url", "\"not a url\" is not an absolute address")]
    [InlineData("--rank-url", "ftp://rank.example/", "is neither HTTPS nor HTTP")]
    [InlineData("--rank-url", "http://rank.example/", "plain HTTP to another machine")]
    [InlineData("--rank-url", " ", "no address is set")]
    [InlineData("--rank-url", "https://rank.example/\u001b]0;owned\u0007", "\\x1B]0;owned\\x07\" holds control characters")]
    public void A_bad_value_is_exit_code_2_and_one_line(string option, string value, string expected)
    {
        if (value.StartsWith('@')) value = Path.Combine(_dir, value[1..]);
        var prefs = Path.Combine(_dir, "prefs");
        // The screenshot needs the window, so those rows leave out --headless (the value is refused before it opens).
        var args = option == "--screenshot"
            ? new List<string> { "--frames", "3", "--prefs-dir", prefs }
            : new List<string> { "--headless", "--frames", "3", "--prefs-dir", prefs };
        if (option == "--prefs-dir") args.RemoveRange(args.Count - 2, 2);
        args.Add(option);
        args.Add(value);

        var r = ExeProcess.Run(args);

        Assert.Equal(2, r.code);
        Assert.Contains(expected, r.OneMessage());
    }

    // An input that is not a regular file is refused before it is opened (a pipe nobody writes to would hold the
    // launch forever), links followed, with the exit code of the option's other failures.
    [Theory]
    [InlineData("--script", "/dev/zero", 2, "cannot read script /dev/zero: it is a device, not a regular file")]
    [InlineData("--script", "@fifo", 2, "it is a pipe, not a regular file")]
    [InlineData("--script", "@link-to-fifo", 2, "it is a pipe, not a regular file")]
    [InlineData("--config", "@fifo", 4, "bad configuration: ")]
    [InlineData("--config", "@link-to-fifo", 4, "is a pipe, not a configuration file")]
    [InlineData("--config", "/dev/zero", 4, "/dev/zero is a device, not a configuration file")]
    [InlineData("--replay", "@fifo", 7, "it is a pipe, not a regular file")]
    [InlineData("--replay", "@link-to-fifo", 7, "cannot play the replay")]
    [InlineData("--replay", "/dev/zero", 7, "it is a device, not a regular file")]
    public void An_input_that_is_not_a_regular_file_is_refused_before_it_is_opened(string option, string value, int code, string expected)
    {
        if (value.StartsWith('@')) value = Path.Combine(_dir, value[1..]);
        var args = new List<string> { "--headless", "--prefs-dir", Path.Combine(_dir, "prefs"), option, value };
        if (option != "--replay") args.InsertRange(1, new[] { "--frames", "3" });

        var r = ExeProcess.Run(args, timeoutSeconds: 60);

        Assert.Equal(code, r.code);
        Assert.Contains(expected, r.OneMessage());
    }

    // A terminal takes ESC ] 0 ; … BEL as "retitle the window" and ESC [ 2 J as "clear the screen": a message
    // quoting a script line or a path shows those bytes escaped, never raw.
    [Theory]
    [InlineData("--script", "script.txt", "1 \u001b]0;owned\u0007 x\n", "\\x1B]0;owned\\x07")]
    [InlineData("--script", "script.txt", "\u001b[2J 1 up\n", "\\x1B[2J")]
    [InlineData("--script", "\u001b[2J.txt", null, "\\x1B[2J.txt")]
    [InlineData("--config", "\u001b]0;owned\u0007.json", null, "\\x1B]0;owned\\x07.json")]
    [InlineData("--config", "config.json", "{ \"x\": \u001b }", "bad configuration")]
    public void Outside_text_quoted_in_a_message_is_escaped(string option, string name, string? content, string expected)
    {
        var path = Path.Combine(_dir, name);
        if (content != null) File.WriteAllText(path, content);

        var r = ExeProcess.Run(new[] { "--headless", "--frames", "3", "--prefs-dir", Path.Combine(_dir, "prefs"), option, path });

        Assert.NotEqual(0, r.code);
        var line = r.OneMessage();
        Assert.Contains(expected, line);
        Assert.DoesNotContain(r.stderr, c => char.IsControl(c) && c != '\n' && c != '\r');
    }
}

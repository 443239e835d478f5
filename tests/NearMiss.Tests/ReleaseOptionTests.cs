
/*
 * Runs the game as a process with one option at a time and judges it by its exit code, its output
 * and the files it leaves. Success is code 0, and a target folder that cannot be used gives
 * Program.ExitUsage with a single line.
 */
namespace NearMiss.Tests;

/// <summary>The options the packages rely on: --version (the release and the build id) and --export-icon (the desktop icon set).</summary>
public sealed class ReleaseOptionTests
{
    [Fact]
    public void Version_prints_the_release_and_the_build_id_the_replays_carry()
    {
        var game = GameProcess.Run(["--version"]);
        Assert.Equal(0, game.exitCode);
        // An assembly version has four parts; only the first three are printed, so the revision is
        // left out of the expected text.
        var release = typeof(Program).Assembly.GetName().Version!;
        Assert.Equal($"NearMiss {release.Major}.{release.Minor}.{release.Build} (build {NearMiss.Game.Replays.BuildId.current}, .NET {Environment.Version})",
            game.stdout.Trim());
        Assert.Equal("", game.stderr);
    }

    [Fact]
    public void Export_icon_writes_each_desktop_size_as_a_png_of_that_size()
    {
        using var dir = new TempDir();
        // Neither "icons" nor "new" exists yet, so the export has to create the whole path.
        var target = Path.Combine(dir.path, "icons", "new");
        var game = GameProcess.Run(["--export-icon", target]);
        Assert.Equal(0, game.exitCode);
        foreach (int size in new[] { 16, 32, 48, 128, 256 })
        {
            var bytes = File.ReadAllBytes(Path.Combine(target, $"nearmiss-{size}.png"));
            // Latin-1 maps each byte to the character of the same number, so the first byte, 0x89,
            // survives the comparison; UTF-8 would not decode it alone.
            Assert.Equal("\x89PNG", System.Text.Encoding.Latin1.GetString(bytes, 0, 4));
            // IHDR: width and height as big-endian words at bytes 16 and 20.
            Assert.Equal(size, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
            Assert.Equal(size, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
        }
    }

    [Fact]
    public void Export_icon_into_a_file_is_one_line_and_exit_code_2()
    {
        using var dir = new TempDir();
        var file = dir.File("taken");
        File.WriteAllText(file, "not a folder");
        var game = GameProcess.Run(["--export-icon", file]);
        Assert.Equal(Program.ExitUsage, game.exitCode);
        var line = Assert.Single(game.stderrLines);
        Assert.StartsWith("nearmiss: cannot write the icon into ", line);
    }
}

/*
 * Tests the lock that keeps two games off one preferences folder, first by calling InstanceLock
 * directly and then with real processes started through GameProcess. Each test gets its own
 * temporary folder, so locks from different tests cannot meet.
 */
using NearMiss.Platform;

namespace NearMiss.Tests;

/// <summary>One game per preferences folder: a second launch on it says so and ends with code 5, touching nothing.</summary>
public sealed class InstanceLockTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void The_lock_is_held_until_released_even_against_the_same_process()
    {
        var first = InstanceLock.TryAcquire(_dir.path);
        Assert.NotNull(first.lockFile);
        Assert.False(first.heldElsewhere);

        var second = InstanceLock.TryAcquire(_dir.path);
        Assert.True(second.heldElsewhere);
        Assert.Null(second.lockFile);

        // Disposing the lock file is what frees the folder; the file itself stays on disk, as the
        // last assertion shows.
        first.lockFile!.Dispose();
        using var third = InstanceLock.TryAcquire(_dir.path).lockFile;
        Assert.NotNull(third);
        Assert.True(File.Exists(_dir.File(InstanceLock.FileName)));
    }

    [Fact]
    public void A_folder_that_allows_no_lock_file_is_a_problem_to_log_not_another_instance()
    {
        // A directory already bearing the lock file's name makes creating the file fail without
        // another holder being involved.
        Directory.CreateDirectory(_dir.File(InstanceLock.FileName));

        var attempt = InstanceLock.TryAcquire(_dir.path);

        Assert.False(attempt.heldElsewhere);
        Assert.Null(attempt.lockFile);
        Assert.Contains("cannot make the lock file", attempt.problem);
    }

    [Fact]
    public void A_second_launch_on_the_same_preferences_says_so_and_leaves_the_first_alone()
    {
        var prefs = _dir.File("prefs");
        var script = _dir.File("sound-off.txt");
        File.WriteAllText(script, "5 click btnSettings\n10 click btnSoundOn\n");
        // The huge frame count keeps this game running until the signal below ends it.
        using var first = GameProcess.Start(new[] { "--headless", "--frames", "100000000", "--prefs-dir", prefs, "--script", script });
        // Without this wait the second launch could start before the first has taken the folder.
        first.WaitForFile(Path.Combine(prefs, "prefs.json"));

        using var second = GameProcess.Run(new[] { "--headless", "--frames", "10", "--prefs-dir", prefs });

        Assert.Equal(NearMiss.Program.ExitAlreadyRunning, second.exitCode);
        Assert.Equal($"nearmiss: NearMiss is already running with preferences in {prefs}; close it first, or give another --prefs-dir",
            Assert.Single(second.stderrLines));
        Assert.Equal("", second.stdout);
        // The running game's log was not moved aside by the launch that gave way.
        Assert.False(File.Exists(Path.Combine(prefs, "nearmiss.log.1")));
        Assert.False(first.hasExited);

        first.Signal(GameProcess.SIGTERM);
        Assert.Equal(0, first.WaitForExit());

        // Once the first has ended, the folder is free again.
        using var third = GameProcess.Run(new[] { "--headless", "--frames", "10", "--prefs-dir", prefs });
        Assert.Equal(0, third.exitCode);
        // The third launch moved the first game's log aside to this name, so its closing line is
        // found here.
        Assert.Contains("closing on SIGTERM", File.ReadAllText(Path.Combine(prefs, "nearmiss.log.1")));
    }
}

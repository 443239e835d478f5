namespace NearMiss.Platform.Raylib.Tests;

/// <summary>
/// Tests that open the real window. raylib keeps one window (and one OpenGL context) per process, and some of these
/// set DISPLAY for the process to show what happens without one; so they run one at a time, after all the tests
/// that may run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}

/// <summary>
/// Tests that swap the process's own standard output and error descriptors (1 and 2) to catch what native
/// libraries print: while one holds them, whatever any other test of the process wrote there would be caught too,
/// and a test that writes nothing of its own could see lines it never printed.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleDescriptorsCollection
{
    public const string Name = "Console descriptors";
}

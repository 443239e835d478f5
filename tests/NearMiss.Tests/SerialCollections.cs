namespace NearMiss.Tests;

/// <summary>
/// Tests that put a writer of their own in place of Console.Out or Console.Error to read what a launch printed. The
/// console belongs to the process: while one is capturing, whatever another test printed would land in its capture.
/// So they run one at a time, after all the tests that may run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleCollection
{
    public const string Name = "Console";
}

/// <summary>
/// Tests that run the executable's entry (Program.Main) in this process. A launch takes the process as its own: it
/// sets the culture of every thread started after it, registers the process's signal handlers, reads the process's
/// environment and prints to its console. So they run one at a time, after all the tests that may run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProgramMainCollection
{
    public const string Name = "Program.Main";
}

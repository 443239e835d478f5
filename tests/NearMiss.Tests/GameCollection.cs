namespace NearMiss.Tests;

/// <summary>Tests that build an engine share process-wide state (hook tables, the console), so they run one at a time.</summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection { }

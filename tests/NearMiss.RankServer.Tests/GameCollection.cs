namespace NearMiss.RankServer.Tests;

/// <summary>
/// The tests that build or play the game in this process (recording runs, checking them with the game's code):
/// the game keeps statics, so they run one at a time.
/// </summary>
[CollectionDefinition(Name)]
public sealed class GameCollection
{
    public const string Name = "Game";
}

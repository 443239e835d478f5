namespace NearMiss.Game.Content;

/// <summary>
/// What games built in one process may share: content that is the same for every game of one configuration and
/// that no game changes. Its owner (the rank service's verifier) makes one and hands it to every game it builds;
/// a game built without one makes everything itself.
/// </summary>
public sealed class ContentCache
{
}

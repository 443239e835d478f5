namespace NearMiss.Game.Core;

/// <summary>
/// What a random draw of the game logic is for. A classic run takes every draw from the one shared generator; a
/// daily run gives each use its own stream (see <see cref="DailyRandom"/>).
/// </summary>
public enum RandomUse
{
    traffic,
    buildings,
    checkpoints,
    effects,
    Count,
}

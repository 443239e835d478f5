namespace NearMiss.Platform;

/// <summary>
/// Plays the game through the same input a player gives: each frame, before the input is applied, it may queue
/// pointer moves, presses and keys on the feed.
/// </summary>
public interface IInputDriver
{
    void Drive(InputFeed feed);
}

namespace NearMiss.Game.Career;

/// <summary>Plays a saved replay (the program opens it in a window of its own); the game knows no window.</summary>
public interface IReplayLauncher
{
    /// <summary>Starts playing <paramref name="path"/>; <paramref name="message"/> says what happened, for the screen.</summary>
    bool Launch(string path, out string message);
}

namespace NearMiss.Game.Core;

/// <summary>The run's state machine.</summary>
public enum GameState
{
    INIT = 0,
    START = 1,
    PLAYING = 2,
    END = 3,
}

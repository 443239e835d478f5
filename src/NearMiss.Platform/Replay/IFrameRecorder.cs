namespace NearMiss.Platform;

/// <summary>Watches a host's frames for a replay: each frame's time and input as the game got them, then the frame's end.</summary>
public interface IFrameRecorder
{
    /// <summary>
    /// After the frame's input step: its frame time (as the game saw it), the input, whether the window had the
    /// focus, the buttons clicked by name in the step and those clicked between the last frame and this one.
    /// </summary>
    void RecordInput(int frame, float frameTime, InputSnapshot input, IReadOnlyList<string> clicks, IReadOnlyList<string> clicksBefore);

    /// <summary>After the frame's last step.</summary>
    void FrameEnded(int frame);
}

/// <summary>Plays recorded frames into a host: their frame times and input instead of the player's.</summary>
public interface IFramePlayback
{
    /// <summary>The frame time of <paramref name="frame"/> (frames count from 1).</summary>
    float FrameTime(int frame);

    /// <summary>The recorded input of the frame, and the names clicked in it and before it.</summary>
    InputSnapshot InputOf(int frame, List<string> clicks, List<string> clicksBefore);

    /// <summary>After the frame's last step (the checksum is compared here).</summary>
    void FrameEnded(int frame);

    /// <summary>What the person watching did (keys to pause or go on); the game never sees it.</summary>
    void ViewerInput(InputState viewer);

    /// <summary>What the playback's corner badge is titled ("REPLAY", or paused), for the report and tests; the game draws the badge itself.</summary>
    string badge { get; }

    /// <summary>The person watching paused the playback: the window redraws the last frame.</summary>
    bool viewerPaused { get; }

    /// <summary>No frames left, or the run diverged: the host stops.</summary>
    bool finished { get; }
}

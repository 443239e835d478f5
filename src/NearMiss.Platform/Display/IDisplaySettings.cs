namespace NearMiss.Platform;

/// <summary>A size in pixels, written "1280x720".</summary>
public readonly record struct PixelSize(int width, int height)
{
    public bool FitsIn(PixelSize outer) => width <= outer.width && height <= outer.height;
    public override string ToString() => $"{width}x{height}";
}

/// <summary>
/// The window the game is shown in, as far as the player's settings reach it: full screen or a window of a given
/// size, and vertical sync. The window host does what is asked (the frame rate it aims for is
/// <see cref="GameTime.targetFrameRate"/>); the headless host's <see cref="HeadlessDisplay"/> only records it.
/// </summary>
public interface IDisplaySettings
{
    /// <summary>The window covers the whole monitor, without borders.</summary>
    bool fullscreen { get; }
    void SetFullscreen(bool on);

    /// <summary>The size of the window when it is not full screen, in pixels.</summary>
    PixelSize windowSize { get; }
    /// <summary>
    /// Makes the window this size (no larger than the monitor), centred on it. Asked while full screen, the
    /// size is kept for when the window leaves full screen.
    /// </summary>
    void SetWindowSize(PixelSize size);

    /// <summary>The size of the monitor the window is on: the largest window that fits.</summary>
    PixelSize monitorSize { get; }

    /// <summary>Frames are shown in step with the monitor's refresh (where the driver allows it).</summary>
    bool vsync { get; }
    void SetVsync(bool on);
}

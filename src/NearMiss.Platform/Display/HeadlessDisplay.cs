namespace NearMiss.Platform;

/// <summary>
/// The display without a window: it keeps what was asked, as a window would end up, and writes each request into
/// <see cref="requests"/> ("fullscreen on", "size 1600x900", "vsync off") so tests can see what the game asked for.
/// </summary>
public sealed class HeadlessDisplay : IDisplaySettings
{
    private readonly List<string> _requests = new();
    private PixelSize _windowSize = new(1280, 720);

    /// <summary>The monitor the game pretends to be on (tests set smaller ones).</summary>
    public PixelSize monitor { get; set; } = new(1920, 1080);

    public IReadOnlyList<string> requests => _requests;

    public bool fullscreen { get; private set; }
    public PixelSize windowSize => _windowSize;
    public PixelSize monitorSize => monitor;
    public bool vsync { get; private set; }

    public void SetFullscreen(bool on)
    {
        _requests.Add(on ? "fullscreen on" : "fullscreen off");
        fullscreen = on;
    }

    public void SetWindowSize(PixelSize size)
    {
        _requests.Add("size " + size);
        _windowSize = new PixelSize(Math.Clamp(size.width, 1, monitor.width), Math.Clamp(size.height, 1, monitor.height));
    }

    public void SetVsync(bool on)
    {
        _requests.Add(on ? "vsync on" : "vsync off");
        vsync = on;
    }

    public void ClearRequests() => _requests.Clear();
}

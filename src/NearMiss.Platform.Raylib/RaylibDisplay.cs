using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace NearMiss.Platform.Raylib;

/// <summary>
/// The window's mode, size and vsync through raylib. Full screen is raylib's borderless window at the monitor's
/// size (what F11 toggles too), so leaving it gives back the window as it was; a size asked for meanwhile is kept
/// and applied on leaving. Sizes are kept within the monitor and the window is centred on it. The state is read
/// back from raylib, so a toggle made elsewhere (F11) is seen.
/// </summary>
internal sealed class RaylibDisplay : IDisplaySettings
{
    private readonly Logger _log;
    private PixelSize? _pendingSize;

    public RaylibDisplay(Logger log) { _log = log; }

    public bool fullscreen => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void SetFullscreen(bool on)
    {
        if (on == fullscreen) return;
        RL.ToggleBorderlessWindowed();
        _log.Info(on ? "window: full screen" : "window: windowed");
        if (!on && _pendingSize is PixelSize size)
        {
            _pendingSize = null;
            Resize(size);
        }
    }

    public PixelSize windowSize => fullscreen && _pendingSize is PixelSize pending
        ? pending
        : new PixelSize(RL.GetScreenWidth(), RL.GetScreenHeight());

    public void SetWindowSize(PixelSize size)
    {
        if (fullscreen)
        {
            _pendingSize = size;
            return;
        }
        Resize(size);
    }

    private void Resize(PixelSize size)
    {
        var monitor = monitorSize;
        int w = Math.Clamp(size.width, 64, Math.Max(64, monitor.width));
        int h = Math.Clamp(size.height, 64, Math.Max(64, monitor.height));
        if (w == RL.GetScreenWidth() && h == RL.GetScreenHeight()) return;
        RL.SetWindowSize(w, h);
        var origin = RL.GetMonitorPosition(RL.GetCurrentMonitor());
        RL.SetWindowPosition((int)origin.X + Math.Max(0, (monitor.width - w) / 2), (int)origin.Y + Math.Max(0, (monitor.height - h) / 2));
        _log.Info($"window: {w}×{h}");
    }

    public PixelSize monitorSize
    {
        get
        {
            int m = RL.GetCurrentMonitor();
            int w = RL.GetMonitorWidth(m), h = RL.GetMonitorHeight(m);
            // No monitor reported (some virtual displays): the window as it is is all we know.
            return w > 0 && h > 0 ? new PixelSize(w, h) : new PixelSize(RL.GetScreenWidth(), RL.GetScreenHeight());
        }
    }

    public bool vsync => RL.IsWindowState(ConfigFlags.VSyncHint);

    public void SetVsync(bool on)
    {
        if (on == vsync) return;
        // raylib sets the swap interval for the flag: 1 waits for the monitor's refresh, 0 does not.
        if (on) RL.SetWindowState(ConfigFlags.VSyncHint); else RL.ClearWindowState(ConfigFlags.VSyncHint);
        _log.Info(on ? "window: vsync on" : "window: vsync off");
    }
}

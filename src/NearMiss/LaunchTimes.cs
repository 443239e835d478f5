using System.Diagnostics;

namespace NearMiss;

/// <summary>
/// Where a launch's time goes until the first frame is on screen: the runtime's own start (process start to
/// <c>Main</c>), the set-up before the window (command line, preferences, settings), opening the window (display,
/// OpenGL, sound, fonts), building the game's content and scene, and the first frame itself. Written as one
/// "launch:" line to the log when the first frame has been shown.
/// </summary>
public sealed class LaunchTimes
{
    private readonly long _main = Stopwatch.GetTimestamp();
    private readonly double _runtime;
    private long _windowStart, _contentStart, _firstFrameStart;

    public LaunchTimes()
    {
        // The process's start as the system saw it: what the runtime took before Main is the gap to now.
        try { _runtime = Math.Max(0, (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { _runtime = 0; }
    }

    public void WindowStarts() => _windowStart = Stopwatch.GetTimestamp();
    public void ContentStarts() => _contentStart = Stopwatch.GetTimestamp();
    public void FirstFrameStarts() => _firstFrameStart = Stopwatch.GetTimestamp();

    /// <summary>The line for the log, once the first frame is shown.</summary>
    public string FirstFrameShown()
    {
        long now = Stopwatch.GetTimestamp();
        long window = _windowStart != 0 ? _windowStart : _main;
        long content = _contentStart != 0 ? _contentStart : window;
        long frame = _firstFrameStart != 0 ? _firstFrameStart : content;
        double total = _runtime + Seconds(now - _main);
        return $"launch: first frame shown {total:F3} s after the process started (runtime {_runtime:F3}, set-up {Seconds(window - _main):F3}, " +
               $"window {Seconds(content - window):F3}, content {Seconds(frame - content):F3}, first frame {Seconds(now - frame):F3})";
    }

    private static double Seconds(long ticks) => (double)ticks / Stopwatch.Frequency;
}

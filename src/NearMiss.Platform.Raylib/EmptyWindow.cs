using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace NearMiss.Platform.Raylib;

/// <summary>
/// The launch yardstick: a raylib window with the flags the game's own window gets (resizable, 4× MSAA where the
/// game turns it on), one cleared frame shown, closed again. Nothing is checked first: a missing display ends the
/// process the way raylib does.
/// </summary>
public static class EmptyWindow
{
    /// <summary>Opens the window at this size, shows one frame, then calls <paramref name="shown"/> and closes it.</summary>
    public static void ShowOneFrame(int width, int height, Action shown)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (GpuProbe.HasHardwareRenderer()) flags |= ConfigFlags.Msaa4xHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(width, height, "NearMiss");
        if (!RL.IsWindowReady()) return;
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        RL.EndDrawing();
        shown();
        RL.CloseWindow();
    }
}

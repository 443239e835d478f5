using NearMiss.Platform;

namespace NearMiss.Game.Settings;

/// <summary>
/// The player's own desktop settings (kept in settings.json beside the preferences, see <see cref="SettingsStore"/>):
/// volumes, window, frame rate, comfort and steering. Every value has a default and a range; whatever is set here is
/// within it.
/// </summary>
public sealed class GameSettings
{
    public const int DefaultVolume = 100;
    public static readonly PixelSize DefaultWindow = new(1280, 720);
    public const int DefaultFrameCap = 60;
    public const float DefaultSensitivity = 1f;
    public const float MinSensitivity = 0.5f, MaxSensitivity = 2f, SensitivityStep = 0.1f;
    public const int VolumeStep = 5;
    /// <summary>Smallest and largest window a setting may ask for (the command line's --window allows the same).</summary>
    public static readonly PixelSize MinWindow = new(320, 240), MaxWindow = new(16384, 16384);
    /// <summary>Frame caps other than these are kept if they lie within this range (0 is no cap).</summary>
    public const int MinFrameCap = 15, MaxFrameCap = 1000;

    /// <summary>The frame caps the screen offers, in order; 0 is no cap.</summary>
    public static readonly int[] FrameCaps = { 30, 60, 120, 144, 0 };
    /// <summary>The render scales the screen offers, in percent of the window (the 3D picture only; the interface is always full size).</summary>
    public static readonly int[] RenderScales = { 50, 60, 75, 85, 100 };
    /// <summary>The draw distances the screen offers, in percent of the full distance (drawing only: nothing else changes).</summary>
    public static readonly int[] DrawDistances = { 40, 60, 80, 100 };
    public const int DefaultRenderScale = 100, DefaultDrawDistance = 100;

    /// <summary>The window sizes the screen offers (those that fit the monitor, and the monitor's own size).</summary>
    public static readonly PixelSize[] WindowSizes = { new(800, 600), new(1280, 720), new(1600, 900), new(1920, 1080) };

    /// <summary>Volumes in percent, 0..100.</summary>
    public int masterVolume = DefaultVolume;
    public int musicVolume = DefaultVolume;
    public int effectsVolume = DefaultVolume;
    public bool fullscreen;
    public PixelSize windowSize = DefaultWindow;
    /// <summary>Frames per second the window aims for at most; 0: as many as it can.</summary>
    public int frameCap = DefaultFrameCap;
    public bool vsync;
    /// <summary>No camera shake, no flashing lights, calmer speed effects.</summary>
    public bool reducedMotion;
    /// <summary>The frame-rate line in the top-left corner.</summary>
    public bool showFps = true;
    /// <summary>How far a drag or a steering key moves the car, × the configured amount (0.5..2).</summary>
    public float steeringSensitivity = DefaultSensitivity;
    /// <summary>Fair traffic: no wall of cars that no steering could pass, police swerves shown ahead (off by default).</summary>
    public bool fairTraffic;
    /// <summary>On the daily road, the day's best run drives beside the car as a ghost, with the gap on the HUD.</summary>
    public bool ghosts = true;
    /// <summary>Both speakers get the same mix (the sounds are not panned left or right).</summary>
    public bool monoAudio;
    /// <summary>The 3D picture's resolution in percent of the window's, 50..100.</summary>
    public int renderScale = DefaultRenderScale;
    /// <summary>How far the road, buildings and traffic are drawn, in percent of the full distance, 25..100.</summary>
    public int drawDistance = DefaultDrawDistance;

    /// <summary>The frame rate for <see cref="GameTime.targetFrameRate"/>: the cap, or −1 for none.</summary>
    public int targetFrameRate => frameCap <= 0 ? -1 : frameCap;

    public static bool ValidRenderScale(int v) => v >= 50 && v <= 100;
    public static bool ValidDrawDistance(int v) => v >= 25 && v <= 100;
    public static bool ValidVolume(int v) => v >= 0 && v <= 100;
    public static bool ValidFrameCap(int v) => v == 0 || (v >= MinFrameCap && v <= MaxFrameCap);
    public static bool ValidSensitivity(float v) => v >= MinSensitivity - 1e-4f && v <= MaxSensitivity + 1e-4f;
    public static bool ValidWindow(PixelSize s) =>
        s.width >= MinWindow.width && s.height >= MinWindow.height && s.width <= MaxWindow.width && s.height <= MaxWindow.height;

    /// <summary>Sensitivity rounded to its step (0.1), so stored values stay short.</summary>
    public static float RoundSensitivity(float v) =>
        Math.Clamp(MathF.Round(v / SensitivityStep) * SensitivityStep, MinSensitivity, MaxSensitivity);

    /// <summary>Every value back to its default.</summary>
    public void Reset() => CopyFrom(new GameSettings());

    public void CopyFrom(GameSettings o)
    {
        masterVolume = o.masterVolume;
        musicVolume = o.musicVolume;
        effectsVolume = o.effectsVolume;
        fullscreen = o.fullscreen;
        windowSize = o.windowSize;
        frameCap = o.frameCap;
        vsync = o.vsync;
        reducedMotion = o.reducedMotion;
        showFps = o.showFps;
        steeringSensitivity = o.steeringSensitivity;
        fairTraffic = o.fairTraffic;
        ghosts = o.ghosts;
        monoAudio = o.monoAudio;
        renderScale = o.renderScale;
        drawDistance = o.drawDistance;
    }

    /// <summary>
    /// The neighbour of <paramref name="current"/> in an ascending list of offered values (a value not in the list
    /// steps to the first offered one beyond it that way); the end of the list stays.
    /// </summary>
    public static int StepOffered(int[] offered, int current, int direction)
    {
        if (direction > 0)
        {
            foreach (var v in offered)
                if (v > current) return v;
            return offered[^1];
        }
        for (int i = offered.Length - 1; i >= 0; i--)
            if (offered[i] < current) return offered[i];
        return offered[0];
    }

    /// <summary>The next frame cap in <see cref="FrameCaps"/> from the current one (a cap not in the list steps to its neighbour).</summary>
    public static int StepFrameCap(int current, int direction)
    {
        int n = FrameCaps.Length;
        int at = Array.IndexOf(FrameCaps, current);
        if (at < 0)
        {
            // A hand-set cap: the first offered cap above it (no cap counts as the highest), or the last below it.
            at = 0;
            while (at < n - 1 && FrameCaps[at] != 0 && FrameCaps[at] < current) at++;
            if (direction < 0) at--;
            return FrameCaps[Math.Clamp(at, 0, n - 1)];
        }
        return FrameCaps[Math.Clamp(at + direction, 0, n - 1)];
    }
}

namespace NearMiss.Platform.Raylib;

/// <summary>How the window host opens its window.</summary>
public sealed class RaylibHostOptions
{
    public string title { get; init; } = "NearMiss";
    /// <summary>The window's icon, one image per size (the window manager picks one); none: the system's default.</summary>
    public IReadOnlyList<Texture> icon { get; init; } = [];
    public int width { get; init; } = 1280;
    public int height { get; init; } = 720;
    /// <summary>
    /// 4× multisampling of the window: true, false, or null to decide by the machine: on with a GPU, off on
    /// software OpenGL, where it costs about a third of the frame. (The post-processed 3D image is drawn
    /// without it either way; it then smooths the UI only.)
    /// </summary>
    public bool? msaa { get; init; }
    /// <summary>Open the sound device if the machine has one; off: the game runs silent.</summary>
    public bool audio { get; init; } = true;
    /// <summary>If set, <see cref="RaylibHost.Run"/> saves the last frame there as a PNG when it ends.</summary>
    public string? screenshotPath { get; init; }
    /// <summary>
    /// Advance the game by this frame time every frame instead of the measured one (for repeatable runs);
    /// the window still runs as fast as it can or at the game's target frame rate.
    /// </summary>
    public float? fixedDeltaTime { get; init; }
    /// <summary>Run as fast as the window allows, whatever frame rate the game targets (for benchmarks).</summary>
    public bool uncapped { get; init; }
    /// <summary>Post-processing effects forced on or off regardless of the game; null: as the game switches them.</summary>
    public PostEffectsOverride? effects { get; init; }
    /// <summary>Show raylib's own informational log lines (normally only its warnings and errors).</summary>
    public bool verboseNativeLog { get; init; }
    /// <summary>
    /// The game is still being built on another thread while the window opens: the host leaves the engine alone
    /// (its renderers, its display) until <see cref="RaylibHost.AttachEngine"/>, or the first frame.
    /// </summary>
    public bool attachLater { get; init; }
    /// <summary>Where the rasterised glyphs are kept for the next launch, or none: rasterised every time.</summary>
    public ArtifactCache? diskCache { get; init; }
}

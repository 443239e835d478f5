using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace NearMiss.Platform.Raylib;

/// <summary>
/// Runs an engine in a desktop window through raylib: the real frame loop, drawing, sound and input.
/// <code>
/// using var host = RaylibHost.Open(engine, new RaylibHostOptions { title = "NearMiss" });
/// host.Run();             // until the window closes or the game quits
/// host.Shutdown();        // saves preferences, frees the GPU and sound resources, closes the window
/// </code>
/// Throws <see cref="DisplayUnavailableException"/> when there is no X display to open a window on.
/// Only one window host can be open at a time (raylib has one window).
/// </summary>
public sealed class RaylibHost : GameHost, IDisposable
{
    private readonly RaylibHostOptions _options;
    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures = new();
    private readonly SceneRenderer _scene;
    private readonly PostProcessor _post;
    private readonly FontSet _fonts;
    private readonly UiPainter _ui;
    private readonly AudioBackend _audio;
    private readonly InputSampler _input;
    private int _appliedFrameRate = int.MinValue;
    private string? _capturePath;
    private bool _captured;
    private bool _closed;

    /// <summary>Opens the window (resizable, no vsync, 4× MSAA as the options say) and the sound device if there is one.</summary>
    public RaylibHost(Engine engine, RaylibHostOptions? options = null) : base(engine)
    {
        _options = options ?? new RaylibHostOptions();
        var why = DisplayProbe.WhyUnavailable();
        if (why != null) throw new DisplayUnavailableException(why);

        RL.SetTraceLogLevel(_options.verboseNativeLog ? TraceLogLevel.Info : TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        bool msaa = _options.msaa ?? GpuProbe.HasHardwareRenderer();
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(Math.Max(64, _options.width), Math.Max(64, _options.height), _options.title);
        if (!RL.IsWindowReady()) throw new DisplayUnavailableException($"the window could not be opened on display \"{Environment.GetEnvironmentVariable("DISPLAY")}\"");
        // Escape belongs to the game (pause, back), not to raylib's close-window shortcut.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(0);

        _scene = new SceneRenderer(engine, _meshes, _textures);
        _post = new PostProcessor();
        _fonts = new FontSet(engine.log);
        _ui = new UiPainter(_textures, new TextPainter(_fonts));
        _audio = new AudioBackend(_options.audio, engine.log);
        _input = new InputSampler();
        feed.ScreenSize(RL.GetScreenWidth(), RL.GetScreenHeight());
        engine.log.Info($"window: {RL.GetScreenWidth()}×{RL.GetScreenHeight()} \"{_options.title}\", 4× MSAA {(msaa ? "on" : "off")}");
    }

    public static RaylibHost Open(Engine engine, RaylibHostOptions? options = null) => new(engine, options);

    /// <summary>The sound device is open (otherwise the game runs silent).</summary>
    public bool audioAvailable => _audio.ready;

    /// <summary>
    /// The frame loop: each frame's raw length comes from a stopwatch (or is the options' fixed frame time).
    /// Ends when the window is closed, the game quits, or after <paramref name="maxFrames"/> frames (−1: no
    /// limit); then saves the screenshot the options ask for.
    /// </summary>
    public void Run(int maxFrames = -1)
    {
        var watch = Stopwatch.StartNew();
        double last = 0;
        bool firstFrame = true;
        for (int frame = 0; maxFrames < 0 || frame < maxFrames; frame++)
        {
            if (RL.WindowShouldClose()) { engine.Quit(); break; }
            if (engine.quitRequested) break;
            ApplyFrameRate();
            double now = watch.Elapsed.TotalSeconds;
            float raw = _options.fixedDeltaTime ?? (firstFrame ? 1f / 60f : (float)(now - last));
            last = now;
            firstFrame = false;
            RunFrame(raw);
        }
        if (_options.screenshotPath != null) SaveScreenshot(_options.screenshotPath);
    }

    /// <summary>
    /// Saves the current frame as a PNG (the directory is created if missing). The scene, UI and GUI of the last
    /// frame are drawn once more and read back before they are shown, which works on every driver.
    /// </summary>
    public void SaveScreenshot(string path)
    {
        if (_closed) throw new InvalidOperationException("the window is closed");
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _capturePath = full;
        _captured = false;
        DrawScene();
        DrawGuiAndPresent();
        _capturePath = null;
        if (!_captured) throw new IOException($"could not save the screenshot {full}");
        engine.log.Info($"window: screenshot saved to {full}");
    }

    private void ApplyFrameRate()
    {
        int target = engine.time.targetFrameRate;
        if (target == _appliedFrameRate) return;
        _appliedFrameRate = target;
        RL.SetTargetFPS(target > 0 ? target : 0);
    }

    protected override void SampleInput()
    {
        _input.Sample(feed, engine);
        if (_input.fullscreenToggleRequested) RL.ToggleBorderlessWindowed();
    }

    protected override void DrawScene()
    {
        RL.BeginDrawing();
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        RL.ClearBackground(ColorConvert.ToRaylib(engine.renderSettings.skyColor.WithAlpha(1f)));
        _scene.BeginFrame();
        var cameras = _scene.CollectCameras();
        var profile = w > 0 && h > 0 ? PostProcessor.ActiveProfile(cameras) : null;
        if (profile != null) _post.BeginScene(w, h, engine.renderSettings.skyColor);
        for (int i = 0; i < cameras.Count; i++) _scene.DrawCamera(cameras[i], w, h, i == 0);
        if (profile != null) _post.EndScene(profile);
        stats.drawCalls = _scene.drawCalls + (profile != null ? _post.passes : 0);

        UiPainter.Begin();
        _ui.DrawCommands(engine.ui.commands);
    }

    protected override void DrawGuiAndPresent()
    {
        _ui.DrawGuiLabels(engine.gui);
        UiPainter.End();
        if (_capturePath != null) Capture(_capturePath);
        RL.EndDrawing();
    }

    private void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        _captured = RL.ExportImage(image, path);
        RL.UnloadImage(image);
    }

    protected override void AfterFrame()
    {
        _audio.Sync(engine.audio);
        _meshes.SweepNowAndThen();
        _textures.SweepNowAndThen();
    }

    /// <summary>Saves preferences, frees every GPU and sound resource and closes the window. Safe to call twice.</summary>
    public override void Shutdown()
    {
        base.Shutdown();
        if (_closed) return;
        _closed = true;
        _audio.Dispose();
        _scene.Dispose();
        _post.Dispose();
        _fonts.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        RL.CloseWindow();
    }

    public void Dispose() => Shutdown();
}

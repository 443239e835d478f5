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
public sealed partial class RaylibHost : GameHost, IDisposable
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
    private readonly Stopwatch _watch = new();
    private readonly FrameTimeQuantum.Clock _frameClock = new();
    private bool _firstFrame = true;
    private DrawCapture? _busiest, _candidate;
    private string? _capturePath;
    private bool _captured;
    private bool _closed;
    private float _gradeIntensity;
    private ColorGrade _grade = ColorGrade.Identity;

    /// <summary>
    /// Opens the window (resizable, no vsync, 4× MSAA as the options say) and the sound device if there is one.
    /// With <see cref="RaylibHostOptions.attachLater"/> the engine is left alone until <see cref="AttachEngine"/>.
    /// </summary>
    public RaylibHost(Engine engine, RaylibHostOptions? options = null) : base(engine)
    {
        _options = options ?? new RaylibHostOptions();
        // The glyphs are rasterised on worker threads while the display is checked and the window opens.
        // Finding the fonts and reading the glyphs' cache happen there too, off the window's path.
        var fontRaster = Task.Factory.StartNew(() => FontRaster.Start(_options.diskCache), CancellationToken.None,
            TaskCreationOptions.LongRunning, TaskScheduler.Default);
        var (gl, connection) = CheckDisplay(_options.diskCache);
        try
        {
            RL.SetTraceLogLevel(_options.verboseNativeLog ? TraceLogLevel.Info : TraceLogLevel.Warning);
            var flags = ConfigFlags.ResizableWindow;
            _msaa = _options.msaa ?? GpuProbe.HasHardwareRenderer();
            if (_msaa) flags |= ConfigFlags.Msaa4xHint;
            RL.SetConfigFlags(flags);
            // A size larger than the screen (--window 16384x16384) is fitted to it before the window opens: its
            // buffers would take gigabytes and every frame would draw pixels nobody sees.
            var (width, height) = (Math.Max(64, _options.width), Math.Max(64, _options.height));
            if (DisplayProbe.ScreenSize(connection) is PixelSize screen && (width > screen.width || height > screen.height))
            {
                var asked = (width, height);
                (width, height) = (Math.Min(width, screen.width), Math.Min(height, screen.height));
                engine.log.Info($"window: {asked.width}×{asked.height} is larger than the screen ({screen.width}×{screen.height}); opened at {width}×{height}");
            }
            // The window library opens its own connection to the display, which a busy X server may turn away like
            // any other: a refused start leaves raylib as it was, so it is tried again a little later.
            for (int attempt = 0; ; attempt++)
            {
                RL.InitWindow(width, height, _options.title);
                if (RL.IsWindowReady() || attempt >= 2) break;
                Thread.Sleep(100 * (attempt + 1));
            }
        }
        finally { DisplayProbe.Close(connection); }
        if (!RL.IsWindowReady()) throw new DisplayUnavailableException($"the window could not be opened on display \"{Environment.GetEnvironmentVariable("DISPLAY")}\"");
        WindowIcon.Set(_options.icon);
        // Escape belongs to the game (pause, back), not to raylib's close-window shortcut.
        RL.SetExitKey(KeyboardKey.Null);
        // The host paces frames itself, after the frame's work is timed (raylib would wait inside EndDrawing).
        RL.SetTargetFPS(0);

        _scene = new SceneRenderer(engine.log, _meshes, _textures);
        _post = new PostProcessor();
        _fonts = new FontSet(fontRaster.GetAwaiter().GetResult(), engine.log);
        _ui = new UiPainter(_textures, new TextPainter(_fonts));
        _audio = new AudioBackend(_options.audio, engine.log);
        _input = new InputSampler();
        feed.ScreenSize(RL.GetScreenWidth(), RL.GetScreenHeight());
        _glVersion = gl.version;
        _glRenderer = gl.renderer;
        if (!_options.attachLater) AttachEngine();
    }

    private readonly bool _msaa;
    private readonly string? _glVersion, _glRenderer;
    private bool _attached;

    /// <summary>
    /// Connects the window to the engine: its renderers are drawn from now on and it becomes the engine's display
    /// (full screen, size, vsync). Done by the constructor unless the options say later; the first frame (or a
    /// screenshot) does it when nobody did. Call it on the window's thread, once the engine is no longer built elsewhere.
    /// </summary>
    public void AttachEngine()
    {
        if (_attached) return;
        _attached = true;
        _scene.Attach(engine);
        AttachDisplay();
        engine.log.Info($"window: {RL.GetScreenWidth()}×{RL.GetScreenHeight()} \"{_options.title}\", 4× MSAA {(_msaa ? "on" : "off")}");
        engine.log.Info($"window: OpenGL {_glVersion} on {_glRenderer}");
    }

    /// <summary>
    /// Makes sure raylib can have its window before it is asked: an X display that answers and gives an OpenGL
    /// 3.3 core context (raylib would end the process on either failure). The connection used stays open (see
    /// <see cref="DisplayProbe.WhyUnavailable"/>); the caller closes it.
    /// </summary>
    private static (OpenGlProbe.Result gl, IntPtr connection) CheckDisplay(ArtifactCache? disk)
    {
        var why = DisplayProbe.WhyUnavailable(out var connection);
        if (why != null) throw new DisplayUnavailableException(why);
        var gl = OpenGlCheckCache.Check(connection, Environment.GetEnvironmentVariable("DISPLAY")!, disk);
        if (gl.problem != null)
        {
            DisplayProbe.Close(connection);
            throw new OpenGlUnavailableException(gl.problem);
        }
        return (gl, connection);
    }

    public static RaylibHost Open(Engine engine, RaylibHostOptions? options = null) => new(engine, options);

    /// <summary>Called once, when the first frame has been drawn and shown.</summary>
    public Action? firstFrameShown { get; set; }

    /// <summary>The sound device is open (otherwise the game runs silent).</summary>
    public bool audioAvailable => _audio.ready;

    /// <summary>
    /// The frame loop: each frame's raw length comes from a stopwatch (or is the options' fixed frame time).
    /// Ends when the window is closed, the game quits, or after <paramref name="maxFrames"/> frames (−1: no
    /// limit); then saves the screenshot the options ask for.
    /// </summary>
    public void Run(int maxFrames = -1)
    {
        for (int frame = 0; maxFrames < 0 || frame < maxFrames; frame++)
            if (!RunOneFrame()) break;
        if (_options.screenshotPath != null) SaveScreenshot(_options.screenshotPath);
    }

    /// <summary>
    /// Runs one frame of the loop, then waits out the rest of the game's target frame time unless the options
    /// say uncapped. False (and no frame) once the window was closed or the game asked to quit.
    /// </summary>
    public bool RunOneFrame()
    {
        if (RL.WindowShouldClose()) { engine.Quit(); return false; }
        if (engine.quitRequested) return false;
        if (!_watch.IsRunning) _watch.Start();
        double now = _watch.Elapsed.TotalSeconds;
        bool first = _firstFrame;
        // Whole ticks of 0.1 ms: what a replay stores and plays back to the bit (see FrameTimeQuantum).
        float measured = _frameClock.Next(now, 1f / 60f);
        float raw = _options.fixedDeltaTime ?? measured;
        _firstFrame = false;
        if (playback != null)
        {
            if (playback.finished) return false;
            if (playback.viewerPaused)
            {
                RedrawFrame();
                PaceFor(now, 1.0 / 60);
                return true;
            }
        }
        if (_candidate != null) _scene.capture = _candidate;
        RunFrame(raw);
        if (first) firstFrameShown?.Invoke();
        if (_candidate != null) KeepBusiest();
        // A replay is shown at the pace it was driven: each frame lasts the time recorded for it.
        if (playback != null) PaceFor(now, lastRawSeconds);
        else Pace(now);
        return true;
    }

    private void Pace(double frameStart)
    {
        int target = engine.time.targetFrameRate;
        if (_options.uncapped || target <= 0) return;
        PaceFor(frameStart, 1.0 / target);
    }

    private void PaceFor(double frameStart, double period)
    {
        if (_options.uncapped) return;
        double left = frameStart + period - _watch.Elapsed.TotalSeconds;
        if (left > 0) RL.WaitTime(left);
    }

    /// <summary>
    /// From now on, copies each frame's 3D drawing and keeps the one with the most draw calls, until
    /// <see cref="TakeBusiestFrame"/>.
    /// </summary>
    public void CaptureBusiestFrames()
    {
        _busiest ??= new DrawCapture();
        _candidate ??= new DrawCapture();
    }

    /// <summary>The busiest frame since <see cref="CaptureBusiestFrames"/> (null if none drew anything); capturing stops.</summary>
    public DrawCapture? TakeBusiestFrame()
    {
        var best = _busiest;
        _busiest = _candidate = null;
        _scene.capture = null;
        return best != null && best.drawCalls > 0 ? best : null;
    }

    private void KeepBusiest()
    {
        var c = _candidate!;
        _scene.capture = null;
        if (c.drawCalls > _busiest!.drawCalls)
        {
            c.frame = engine.time.frameCount;
            c.sky = ColorConvert.ToRaylib(engine.renderSettings.skyColor.WithAlpha(1f));
            (_busiest, _candidate) = (c, _busiest);
        }
        _candidate!.Clear();
    }

    /// <summary>
    /// Saves the current frame as a PNG (the directory is created if missing). The scene, UI and GUI of the last
    /// frame are drawn once more and read back before they are shown, which works on every driver.
    /// </summary>
    public void SaveScreenshot(string path)
    {
        if (_closed) throw new InvalidOperationException("the window is closed");
        AttachEngine();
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

    protected override void SampleInput()
    {
        AttachEngine();
        _input.Sample(feed, engine);
        if (_input.fullscreenToggleRequested) RL.ToggleBorderlessWindowed();
    }

    protected override void DrawScene()
    {
        RL.BeginDrawing();
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        _scene.BeginFrame();
        var cameras = _scene.CollectCameras();
        var effects = w > 0 && h > 0 ? PostProcessor.Resolve(cameras, _options.effects) : default;
        var grade = GradeFor(effects.colorGrading);
        // Through the render texture the final pass covers the whole window, so only the direct path clears it.
        float scale = PostProcessor.SceneScale(effects, engine.renderSettings.clampedRenderScale);
        bool target = effects.NeedsTarget(scale);
        var (sw, sh) = target ? _post.BeginScene(w, h, scale, engine.renderSettings.skyColor) : (w, h);
        if (!target) RL.ClearBackground(ColorConvert.ToRaylib(engine.renderSettings.skyColor.WithAlpha(1f)));
        for (int i = 0; i < cameras.Count; i++) _scene.DrawCamera(cameras[i], sw, sh, i == 0, grade);
        if (target) _post.EndScene(effects, grade);
        int passes = target ? _post.passes : 0;
        stats.drawCalls = _scene.drawCalls + passes;
        stats.triangles = _scene.triangles + 2 * passes;

        ScreenFlash.Draw(engine.renderSettings.screenFlash, w, h);
        UiPainter.Begin();
        _ui.DrawCommands(engine.ui.commands);
    }

    /// <summary>The grading for this intensity, remade only when the intensity changes.</summary>
    private ColorGrade GradeFor(float intensity)
    {
        if (intensity != _gradeIntensity)
        {
            _gradeIntensity = intensity;
            _grade = ColorGrade.For(intensity);
        }
        return _grade;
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

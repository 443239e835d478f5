namespace NearMiss.Platform;

/// <summary>
/// Runs the real frame loop without a window: a fixed frame time, a seeded random source, a manual clock that
/// advances by the frame time, a 1280×720 screen and scripted input. Tests use it to play the game.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    public HeadlessHost(Engine engine, float fixedDeltaTime = 1f / 60f) : base(engine)
    {
        if (fixedDeltaTime <= 0f) throw new ArgumentOutOfRangeException(nameof(fixedDeltaTime), "the frame time must be positive");
        this.fixedDeltaTime = fixedDeltaTime;
        feed.ScreenSize(1280, 720);
        // As the window does: the meshes of renderers that join get their records at once (see DrawScene).
        engine.rendering.keepJoined = true;
    }

    /// <summary>Builds an engine with in-memory services (or files under <paramref name="prefsDir"/>) on a manual clock.</summary>
    public static HeadlessHost Create(int seed = 1, float fixedDeltaTime = 1f / 60f, string? prefsDir = null,
        ManualClock? clock = null, bool logToStderr = false)
    {
        clock ??= new ManualClock();
        var services = EngineServices.Create(prefsDir, clock, seed, logToStderr);
        return new HeadlessHost(new Engine(services), fixedDeltaTime);
    }

    public float fixedDeltaTime { get; set; }
    public ManualClock? manualClock => engine.clock as ManualClock;
    /// <summary>Seeded frame-time jitter (--jitter-dt SEED): each frame's time comes from it, stretched from the fixed one; or none.</summary>
    public FrameTimeJitter? jitter { get; set; }

    /// <summary>The next frame's time: the jitter's, else the fixed one (a playback gives its own instead).</summary>
    private float NextFrameTime() => jitter?.Next() ?? fixedDeltaTime;

    public void RunFrames(int count)
    {
        for (int i = 0; i < count && !engine.quitRequested && playback?.finished != true; i++) RunFrame(NextFrameTime());
    }

    /// <summary>Runs frames until the condition holds or the limit is reached; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame(NextFrameTime());
        }
        return condition();
    }

    /// <summary>Simulates the window losing or regaining the input focus; the next frame tells the components.</summary>
    public void SetFocus(bool focused) => feed.Focus(focused);

    /// <summary>Clicks a named button now, as a script's click would.</summary>
    public bool Click(string name) => ClickBetweenFrames(name);

    /// <summary>The meshes the frames have "drawn" (see <see cref="DrawScene"/>).</summary>
    public HeadlessMeshCache meshes { get; } = new();

    /// <summary>
    /// Nothing is drawn: the meshes of the visible renderers (enabled, on active objects, with a material) go
    /// through a mesh cache as they would to the GPU, so each is uploaded once per change, and one asked to drop
    /// its readable copy does so then. Only the live renderers are looked at, never the inactive rest; the meshes of
    /// renderers that joined since the last frame get their records now, so that their first use allocates nothing.
    /// </summary>
    protected override void DrawScene()
    {
        meshes.ReserveJoined(engine.rendering);
        var renderers = engine.rendering.liveRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.sharedMaterial == null) continue;
            var m = r.mesh;
            if (m != null) meshes.Get(m);
        }
    }

    protected override void AfterFrame()
    {
        meshes.SweepNowAndThen();
        // Real time here is the frames' times (a frame time that is no length at all moves it by nothing).
        manualClock?.Advance(float.IsFinite(lastRawSeconds) && lastRawSeconds > 0f ? lastRawSeconds : 0f);
    }
}

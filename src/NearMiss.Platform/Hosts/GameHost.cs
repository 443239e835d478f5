using System.Diagnostics;

namespace NearMiss.Platform;

/// <summary>
/// Drives an engine's frames in the one order both hosts share. Subclasses supply the frame's raw length,
/// input, drawing and presentation; everything else is here.
/// </summary>
public abstract class GameHost
{
    protected GameHost(Engine engine)
    {
        this.engine = engine;
    }

    public Engine engine { get; }
    public InputFeed feed { get; } = new();
    /// <summary>What the frames cost, measured by a stopwatch around each frame's work (not by the frame time the game sees).</summary>
    public FrameStats stats { get; set; } = new();
    public InputScript? script { get; set; }
    /// <summary>Something that plays like a player (an autopilot): it adds its input after the script's.</summary>
    public IInputDriver? driver { get; set; }
    /// <summary>Records each frame's time and input for a replay, or none.</summary>
    public IFrameRecorder? recorder { get; set; }
    /// <summary>Plays a replay: its frame times and input replace the player's (whose input only the playback sees), or none.</summary>
    public IFramePlayback? playback { get; set; }
    /// <summary>The frame time given to the last frame, before the 0.1 s clamp.</summary>
    public float lastRawSeconds { get; private set; }

    private readonly InputSnapshot _snapshot = new();
    private readonly List<string> _clicks = new(), _clicksBefore = new();
    private InputState? _viewerInput;

    /// <summary>
    /// Clicks a named button between frames (as a test does); a recorder keeps it for the next frame, which
    /// a playback then clicks at the same place.
    /// </summary>
    protected bool ClickBetweenFrames(string name)
    {
        if (recorder != null) _clicksBefore.Add(name);
        return engine.ui.ClickByName(name);
    }

    /// <summary>
    /// One frame:
    ///  1. sample input (a focus change is an application pause or resume; UI presses become clicks, scripted clicks land);
    ///  2. start components created since the last frame;
    ///  3. per-frame step;
    ///  4. resume routines waiting for the next frame or a finished task;
    ///  5. physics: rigid bodies, then the trigger pass (not while paused);
    ///  6. late per-frame step;
    ///  7. lay out the UI and draw (window host only);
    ///  8. GUI pass (then the window host draws its labels and presents);
    ///  9. resume end-of-frame routines;
    /// 10. destroy what was marked.
    /// A stopwatch times the whole frame and, apart, step 7 and the drawing after step 8; the rest is its logic.
    /// </summary>
    public void RunFrame(float rawSeconds)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        var time = engine.time;

        if (playback != null)
        {
            rawSeconds = playback.FrameTime(time.frameCount + 1);
            var recorded = playback.InputOf(time.frameCount + 1, _clicks, _clicksBefore);
            for (int i = 0; i < _clicksBefore.Count; i++) engine.ui.ClickByName(_clicksBefore[i]);
            lastRawSeconds = rawSeconds;
            time.BeginFrame(rawSeconds);
            engine.routines.BeginFrame(time.frameCount, time.time);
            SampleViewerInput();
            recorded.Give(engine.input);
            if (recorded.focused != engine.focused) engine.SetFocused(recorded.focused);
            engine.ui.ProcessInput();
            for (int i = 0; i < _clicks.Count; i++) engine.ui.ClickByName(_clicks[i]);
        }
        else
        {
            lastRawSeconds = rawSeconds;
            time.BeginFrame(rawSeconds);
            engine.routines.BeginFrame(time.frameCount, time.time);
            SampleInput();
            script?.ApplyPointerAndKeys(time.frameCount, feed, feed.screenWidth, feed.screenHeight);
            driver?.Drive(feed);
            feed.ApplyTo(engine.input);
            if (feed.focused != engine.focused) engine.SetFocused(feed.focused);
            engine.ui.ProcessInput();
            _clicks.Clear();
            script?.ApplyClicks(time.frameCount, engine.ui, engine.log, recorder != null ? _clicks : null);
            if (recorder != null)
            {
                _snapshot.Take(engine.input, engine.focused);
                recorder.RecordInput(time.frameCount, time.unscaledDeltaTime, _snapshot, _clicks, _clicksBefore);
                _clicksBefore.Clear();
            }
        }

        engine.StartPending();
        engine.RunUpdate();
        engine.routines.ResumeFrame(time.time, time.frameCount);
        if (!time.paused) engine.physics.Step(time.deltaTime);
        engine.RunLateUpdate();

        long drawStart = Stopwatch.GetTimestamp();
        engine.ui.Layout();
        DrawScene();
        long drawTicks = Stopwatch.GetTimestamp() - drawStart;
        engine.RunGui();
        long presentStart = Stopwatch.GetTimestamp();
        DrawGuiAndPresent();
        drawTicks += Stopwatch.GetTimestamp() - presentStart;

        engine.routines.ResumeEndOfFrame();
        engine.DestroyMarked();
        engine.prefs.Tick(engine.clock.realSeconds);
        recorder?.FrameEnded(time.frameCount);
        playback?.FrameEnded(time.frameCount);

        AfterFrame();
        long end = Stopwatch.GetTimestamp();
        float work = Seconds(end - start);
        // The time since the previous frame began stands for this frame's period: it includes any pacing wait.
        float period = _lastFrameStart != 0 ? Seconds(start - _lastFrameStart) : work;
        _lastFrameStart = start;
        stats.Record(GC.GetAllocatedBytesForCurrentThread() - before, work, Seconds(end - start - drawTicks), period);
        // Outside the measured frame: the health line is the instrument, not the game.
        health?.Tick(engine.clock.realSeconds);
    }

    /// <summary>
    /// While a playback is paused by the person watching: the last frame is drawn again and their keys are read,
    /// but no step of the game runs.
    /// </summary>
    public void RedrawFrame()
    {
        SampleViewerInput();
        engine.ui.Layout();
        DrawScene();
        engine.RunGui();
        DrawGuiAndPresent();
    }

    /// <summary>The window's input goes to the playback (pause, go on), never to the game.</summary>
    private void SampleViewerInput()
    {
        SampleInput();
        _viewerInput ??= new InputState(engine);
        feed.ApplyTo(_viewerInput);
        playback?.ViewerInput(_viewerInput);
    }

    /// <summary>A periodic line about frame rate and memory in the log (--health SECONDS), or none.</summary>
    public HealthLine? health { get; set; }

    private long _lastFrameStart;

    private static float Seconds(long ticks) => (float)((double)ticks / Stopwatch.Frequency);

    /// <summary>Step 1: put what the player did since the last frame into <see cref="feed"/>.</summary>
    protected virtual void SampleInput() { }
    /// <summary>Step 7: draw the cameras' views and the UI.</summary>
    protected virtual void DrawScene() { }
    /// <summary>After step 8: draw the GUI labels and show the frame.</summary>
    protected virtual void DrawGuiAndPresent() { }
    /// <summary>After the frame: advance a manual clock, pace the frame rate.</summary>
    protected virtual void AfterFrame() { }

    /// <summary>Saves what must outlive the run (preferences) before the process ends.</summary>
    public virtual void Shutdown()
    {
        // The last save handed to the writer thread is finished before the process goes on to end.
        if (engine.prefs.hasUnsavedChanges) engine.prefs.Save();
        else engine.prefs.WaitForWrites();
    }
}

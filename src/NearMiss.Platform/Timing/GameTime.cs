namespace NearMiss.Platform;

/// <summary>
/// Frame timing. The host gives each frame's raw length; unscaled frame time is that length clamped to 0.1 s
/// (so a stall never teleports the car), scaled frame time is unscaled × <see cref="timeScale"/>.
/// </summary>
public sealed class GameTime
{
    public const float MaxFrameTime = 0.1f;
    private readonly IClock _clock;
    private readonly double _clockStart;
    private float _timeScale = 1f;

    internal GameTime(IClock clock)
    {
        _clock = clock;
        _clockStart = clock.realSeconds;
    }

    /// <summary>Scaled frame time, seconds.</summary>
    public float deltaTime { get; private set; }
    /// <summary>Frame time unaffected by the time scale, clamped to 0.1 s.</summary>
    public float unscaledDeltaTime { get; private set; }
    /// <summary>Scaled game time since start.</summary>
    public float time { get; private set; }
    /// <summary>Unscaled game time since start.</summary>
    public float unscaledTime { get; private set; }
    /// <summary>Real time since the application started, from the clock.</summary>
    public float realtimeSinceStartup => (float)(_clock.realSeconds - _clockStart);
    /// <summary>Frames begun since start.</summary>
    public int frameCount { get; private set; }

    /// <summary>Global time scale, never negative (NaN counts as 0, so game time cannot become NaN).</summary>
    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Length of a physics step in seconds.</summary>
    public float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Frame rate the window host aims for; -1 for as fast as it can.</summary>
    public int targetFrameRate { get; set; } = -1;

    /// <summary>
    /// This frame is paused: scaled frame time is 0 and game time stands still (unscaled time goes on). A pause
    /// asked for during a frame begins with the next one, and so does its end, so every frame either runs whole or
    /// not at all.
    /// </summary>
    public bool paused { get; private set; }
    internal bool pauseRequested;

    /// <summary>
    /// Takes up the clocks where a recording had them at a frame's end (a replay that begins mid-launch): the next
    /// frame is <paramref name="frameCount"/> + 1 and game time goes on from the same values, so every sum of
    /// frame times that follows comes out bit for bit as it did.
    /// </summary>
    public void Resume(float time, float unscaledTime, int frameCount)
    {
        this.time = time;
        this.unscaledTime = unscaledTime;
        this.frameCount = frameCount;
    }

    internal void BeginFrame(float rawSeconds)
    {
        if (rawSeconds < 0f || float.IsNaN(rawSeconds)) rawSeconds = 0f;
        unscaledDeltaTime = rawSeconds > MaxFrameTime ? MaxFrameTime : rawSeconds;
        paused = pauseRequested;
        deltaTime = paused ? 0f : unscaledDeltaTime * _timeScale;
        time += deltaTime;
        unscaledTime += unscaledDeltaTime;
        frameCount++;
    }
}

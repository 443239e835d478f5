using NearMiss.Game.Core;
using NearMiss.Platform;

namespace NearMiss.Game.Feedback;

/// <summary>
/// Jolts the picture after a crash by moving the left and bottom edges of the camera's viewport (the right and
/// top edges stay put), so the car's view itself never moves. One shake lasts <see cref="setShakeTime"/> seconds
/// of game time; asking again while one runs changes nothing.
/// </summary>
public sealed class ShakeCamera : Component
{
    private bool isshakeCamera;
    public float shakeLevel = 3f;
    public float setShakeTime = 0.2f;
    public float shakeFps = 45f;
    private float fps;
    private float shakeTime;
    private float frameTime;
    private float shakeDelta;
    private Camera? selfCamera;
    private PlayerController? _player;
    private RectF changeRect;

    /// <summary>A shake is running.</summary>
    public bool isShaking => isshakeCamera;
    /// <summary>Shakes started (not requests), for reports and tests.</summary>
    public int shakesStarted { get; private set; }

    /// <summary>
    /// The shake's own random source, seeded with the game's seed: the jolts are the same in every playback, and
    /// shaking draws nothing from the engine's random source, which the run's rules draw from.
    /// </summary>
    private Random _jolts = null!;

    protected override void Awake()
    {
        _jolts = new Random(engine.game.random.randomSeed);
        selfCamera = GetComponent<Camera>();
        _player = CarOwner.Of(this);
        changeRect = new RectF(0, 0, 1, 1);
    }

    protected override void Start() => Rearm();

    private void Rearm()
    {
        shakeTime = setShakeTime;
        fps = shakeFps;
        frameTime = 0.03f;
        shakeDelta = 0.005f;
    }

    public void shake()
    {
        if (isshakeCamera || ReducedMotion) return;
        isshakeCamera = true;
        shakesStarted++;
    }

    /// <summary>The player asked for reduced motion: no shake starts, and one under way ends at once.</summary>
    private bool ReducedMotion => _player != null && _player.settings.reducedMotion;

    protected override void Update()
    {
        if (!isshakeCamera || !(shakeTime > 0f)) return;
        float dt = time.deltaTime;
        shakeTime -= dt;
        if (shakeTime <= 0f || ReducedMotion)
        {
            SetLeftBottom(0f, 0f);
            isshakeCamera = false;
            Rearm();
            return;
        }
        frameTime += dt;
        if (frameTime > 1.0 / fps)
        {
            frameTime = 0f;
            var rnd = _jolts;
            float left = shakeDelta * (shakeLevel * (float)rnd.NextDouble() - 1f);
            float bottom = shakeDelta * (shakeLevel * (float)rnd.NextDouble() - 1f);
            SetLeftBottom(left, bottom);
        }
    }

    /// <summary>Moves the left and bottom edges, keeping the right and top edges where they are.</summary>
    private void SetLeftBottom(float left, float bottom)
    {
        // The right and top edges never move (they stay at 1), so they are not recomputed from a sum that
        // could drift by a rounding step and leave the restored viewport a hair off (0, 0, 1, 1).
        const float right = 1f, top = 1f;
        changeRect.x = left;
        changeRect.width = right - left;
        changeRect.y = bottom;
        changeRect.height = top - bottom;
        if (selfCamera != null) selfCamera.rect = changeRect;
    }
}

using System.Numerics;

namespace NearMiss.Game;

/// <summary>
/// Static helpers of the game: pointer sampling for steering, the distance-keyed table lookup and the one
/// random-integer source of the game logic.
/// </summary>
public static partial class Util
{
    // ---------------------------------------------------------------- pointer sampling

    /// <summary>Pointer movement sampled this frame and not yet consumed, as fractions of the screen size.</summary>
    private static Vector2 result;
    /// <summary>Pointer position (pixels) at the previous sample of the current drag.</summary>
    private static Vector3 _lastTouchPos;
    /// <summary>A drag is in progress.</summary>
    private static bool _isMouseDown;

    /// <summary>Screen widths per second the steering keys (and a pad at full lean) move the target (a full width takes half a second).</summary>
    public const float KeySteerRate = 0.5f;

    /// <summary>Samples the pointer once; the previous unconsumed sample is overwritten.</summary>
    public static void Update()
    {
        result = _GetTouchOffset();
        // Keyboard and pad steering: ←/→, A/D and the d-pad move the target at a steady rate, in the same units
        // as a drag; the left stick past its dead zone moves it at that rate times how far it leans.
        var pc = PlayerController.instance;
        if (pc != null)
        {
            float axis = pc.engine.input.steerAxis;
            if (axis != 0f) result.X += axis * KeySteerRate * pc.engine.time.deltaTime;
        }
    }

    /// <summary>Returns the sample and consumes it, so it is used at most once.</summary>
    public static Vector2 GetTouchOffset()
    {
        var r = result;
        result = Vector2.Zero;
        return r;
    }

    private static Vector2 _GetTouchOffset()
    {
        var pc = PlayerController.instance;
        if (pc == null) return Vector2.Zero;
        var input = pc.engine.input;
        if (input.pointerPressed)
        {
            if (input.IsPointerOverUI(input.firstTouchFingerId)) return Vector2.Zero;
            _isMouseDown = true;
            _lastTouchPos = new Vector3(input.pointerPosition, 0f);
        }
        if (input.pointerReleased) _isMouseDown = false;
        Vector3 movement = Vector3.Zero;
        if (_isMouseDown)
        {
            var now = new Vector3(input.pointerPosition, 0f);
            movement = now - _lastTouchPos;
            _lastTouchPos = now;
        }
        return new Vector2(movement.X / input.screenWidth, movement.Y / input.screenHeight);
    }

    /// <summary>Ends the drag being followed, so the next one starts from where the pointer then is.</summary>
    public static void ForgetDrag()
    {
        result = Vector2.Zero;
        _isMouseDown = false;
    }

    /// <summary>Forgets all static state, so a new game in the same process starts clean.</summary>
    internal static void ResetStatics()
    {
        result = Vector2.Zero;
        _lastTouchPos = Vector3.Zero;
        _isMouseDown = false;
        _staticRandom = null;
        _dailyRandom = null;
        randomSeed = 0;
        ResetBatching();
        ResetTableReports();
    }
}

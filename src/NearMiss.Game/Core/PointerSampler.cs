using System.Numerics;

namespace NearMiss.Game.Core;

/// <summary>
/// Steering input sampled once a frame: the pointer's drag since the last sample and the steering keys or pad,
/// as fractions of the screen size. Nothing is sampled before the player's car exists.
/// </summary>
public sealed class PointerSampler
{
    private readonly GameContext _context;
    /// <summary>Pointer movement sampled this frame and not yet consumed, as fractions of the screen size.</summary>
    private Vector2 result;
    /// <summary>Pointer position (pixels) at the previous sample of the current drag.</summary>
    private Vector3 _lastTouchPos;
    /// <summary>A drag is in progress.</summary>
    private bool _isMouseDown;

    /// <summary>Screen widths per second the steering keys (and a pad at full lean) move the target (a full width takes half a second).</summary>
    public const float KeySteerRate = 0.5f;

    public PointerSampler(GameContext context) => _context = context;

    /// <summary>Samples the pointer once; the previous unconsumed sample is overwritten.</summary>
    public void Update()
    {
        result = _GetTouchOffset();
        // Keyboard and pad steering: ←/→, A/D and the d-pad move the target at a steady rate, in the same units
        // as a drag; the left stick past its dead zone moves it at that rate times how far it leans.
        if (_context.player != null)
        {
            var engine = _context.engine;
            float axis = engine.input.steerAxis;
            if (axis != 0f) result.X += axis * KeySteerRate * engine.time.deltaTime;
        }
    }

    /// <summary>Returns the sample and consumes it, so it is used at most once.</summary>
    public Vector2 GetTouchOffset()
    {
        var r = result;
        result = Vector2.Zero;
        return r;
    }

    private Vector2 _GetTouchOffset()
    {
        if (_context.player == null) return Vector2.Zero;
        var input = _context.engine.input;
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
    public void ForgetDrag()
    {
        result = Vector2.Zero;
        _isMouseDown = false;
    }
}

namespace NearMiss.Platform;

/// <summary>
/// The gamepad part of the input feed: connection, buttons held and pressed or released since the last frame,
/// the axes, and whether the pad is the input in use (it is from the moment it is plugged in or touched, until
/// the mouse or keyboard is used).
/// </summary>
internal sealed class PadFeed
{
    private readonly bool[] _held = new bool[(int)PadButton.Count];
    private readonly bool[] _down = new bool[(int)PadButton.Count];
    private readonly bool[] _up = new bool[(int)PadButton.Count];
    private readonly float[] _axes = new float[(int)PadAxis.Count];
    private bool _inUse;

    public bool connected { get; private set; }

    public void Connect(bool on)
    {
        if (on == connected) return;
        connected = on;
        _inUse = on;
        if (on) return;
        for (int i = 0; i < _held.Length; i++)
        {
            if (_held[i]) _up[i] = true;
            _held[i] = false;
        }
        Array.Clear(_axes);
    }

    public void ButtonDown(PadButton b)
    {
        if (!Valid(b)) return;
        Connect(true);
        if (!_held[(int)b]) _down[(int)b] = true;
        _held[(int)b] = true;
        _inUse = true;
    }

    public void ButtonUp(PadButton b)
    {
        if (!Valid(b)) return;
        if (_held[(int)b]) _up[(int)b] = true;
        _held[(int)b] = false;
    }

    public void Axis(PadAxis axis, float value)
    {
        if (axis < 0 || axis >= PadAxis.Count) return;
        Connect(true);
        bool trigger = axis is PadAxis.LeftTrigger or PadAxis.RightTrigger;
        value = float.IsNaN(value) ? 0f : System.Math.Clamp(value, trigger ? 0f : -1f, 1f);
        // A stick resting near its centre jitters; only a deliberate push makes the pad the input in use.
        if (System.Math.Abs(value) > InputState.StickDeadZone && value != _axes[(int)axis]) _inUse = true;
        _axes[(int)axis] = value;
    }

    /// <summary>The mouse or keyboard was used: the pad is no longer the input in use.</summary>
    public void NoteOtherInput() => _inUse = false;

    public void ApplyTo(InputState input)
    {
        input.padConnected = connected;
        input.padInUse = connected && _inUse;
        for (int i = 0; i < _held.Length; i++)
        {
            input._padHeld[i] = _held[i];
            input._padDown[i] = _down[i];
            input._padUp[i] = _up[i];
            _down[i] = false;
            _up[i] = false;
        }
        Array.Copy(_axes, input._padAxes, _axes.Length);
    }

    private static bool Valid(PadButton b) => b > PadButton.None && b < PadButton.Count;
}

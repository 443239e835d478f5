using Raylib_cs;

namespace NearMiss.Platform.Raylib;

/// <summary>The gamepad buttons and axes the platform listens to, and their raylib codes (the common layout: A at the bottom).</summary>
internal static class PadMap
{
    /// <summary>raylib numbers up to four pads; the first one available is followed.</summary>
    public const int MaxPads = 4;

    public static readonly (GamepadButton raylib, PadButton button)[] buttons =
    {
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X), (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.LeftTrigger1, PadButton.LeftBumper), (GamepadButton.RightTrigger1, PadButton.RightBumper),
        (GamepadButton.LeftTrigger2, PadButton.LeftTrigger), (GamepadButton.RightTrigger2, PadButton.RightTrigger),
        (GamepadButton.MiddleLeft, PadButton.Back), (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.LeftThumb, PadButton.LeftStick), (GamepadButton.RightThumb, PadButton.RightStick),
        (GamepadButton.LeftFaceUp, PadButton.DpadUp), (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft), (GamepadButton.LeftFaceRight, PadButton.DpadRight),
    };

    public static readonly (GamepadAxis raylib, PadAxis axis)[] axes =
    {
        (GamepadAxis.LeftX, PadAxis.LeftX), (GamepadAxis.LeftY, PadAxis.LeftY),
        (GamepadAxis.RightX, PadAxis.RightX), (GamepadAxis.RightY, PadAxis.RightY),
        (GamepadAxis.LeftTrigger, PadAxis.LeftTrigger), (GamepadAxis.RightTrigger, PadAxis.RightTrigger),
    };

    /// <summary>raylib gives triggers from −1 (released) to 1 (pulled); the platform's range is 0 to 1.</summary>
    public static float Normalise(PadAxis axis, float raylibValue) =>
        axis is PadAxis.LeftTrigger or PadAxis.RightTrigger ? (raylibValue + 1f) * 0.5f : raylibValue;
}

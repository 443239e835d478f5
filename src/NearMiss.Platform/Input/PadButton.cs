namespace NearMiss.Platform;

/// <summary>The buttons of a gamepad, named after the common layout (A bottom, B right, X left, Y top).</summary>
public enum PadButton
{
    None = 0,
    A, B, X, Y,
    LeftBumper, RightBumper, LeftTrigger, RightTrigger,
    Back, Start, LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    Count,
}

/// <summary>The analogue axes of a gamepad: sticks from −1 to 1 (right and down positive), triggers from 0 to 1.</summary>
public enum PadAxis
{
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger,
    Count,
}

public static class PadNames
{
    /// <summary>
    /// Parses a pad button as written in scripts: "A", "B", "X", "Y", "LB", "RB", "LT", "RT", "Back" (or
    /// "Select"), "Start", "LS", "RS", "Up", "Down", "Left", "Right" (the d-pad), or the full names
    /// ("LeftBumper", "DpadUp"); case does not matter.
    /// </summary>
    public static bool TryParseButton(string name, out PadButton button)
    {
        switch (name.ToLowerInvariant())
        {
            case "lb": button = PadButton.LeftBumper; return true;
            case "rb": button = PadButton.RightBumper; return true;
            case "lt": button = PadButton.LeftTrigger; return true;
            case "rt": button = PadButton.RightTrigger; return true;
            case "select": button = PadButton.Back; return true;
            case "ls": button = PadButton.LeftStick; return true;
            case "rs": button = PadButton.RightStick; return true;
            case "up": button = PadButton.DpadUp; return true;
            case "down": button = PadButton.DpadDown; return true;
            case "left": button = PadButton.DpadLeft; return true;
            case "right": button = PadButton.DpadRight; return true;
        }
        return EnumNames.TryParse(name, PadButton.None, PadButton.Count, out button);
    }

    /// <summary>Parses a pad axis: "LX", "LY", "RX", "RY", "LT", "RT", or the full names ("LeftX"); case does not matter.</summary>
    public static bool TryParseAxis(string name, out PadAxis axis)
    {
        switch (name.ToLowerInvariant())
        {
            case "lx": axis = PadAxis.LeftX; return true;
            case "ly": axis = PadAxis.LeftY; return true;
            case "rx": axis = PadAxis.RightX; return true;
            case "ry": axis = PadAxis.RightY; return true;
            case "lt": axis = PadAxis.LeftTrigger; return true;
            case "rt": axis = PadAxis.RightTrigger; return true;
        }
        return EnumNames.TryParse(name, (PadAxis)(-1), PadAxis.Count, out axis);
    }

    /// <summary>The short names scripts use, for error messages.</summary>
    public const string ButtonList = "A, B, X, Y, LB, RB, LT, RT, Back, Start, LS, RS, Up, Down, Left, Right";
    public const string AxisList = "LX, LY, RX, RY (-1 to 1), LT, RT (0 to 1)";
}

/// <summary>Enum parsing for names typed by people: a name only, never a number.</summary>
internal static class EnumNames
{
    /// <summary>
    /// Parses a member name (case does not matter) strictly between <paramref name="none"/> and
    /// <paramref name="count"/>. Digits are refused: "3" would otherwise name whatever member has that value,
    /// and "99" a value no member has.
    /// </summary>
    public static bool TryParse<T>(string name, T none, T count, out T value) where T : struct, Enum
    {
        value = none;
        if (name.Length == 0 || !char.IsLetter(name[0])) return false;
        for (int i = 0; i < name.Length; i++)
            if (!char.IsLetterOrDigit(name[i])) return false;
        if (!Enum.TryParse(name, true, out T parsed) || !Enum.IsDefined(parsed)) return false;
        int v = Convert.ToInt32(parsed, System.Globalization.CultureInfo.InvariantCulture);
        if (v <= Convert.ToInt32(none, System.Globalization.CultureInfo.InvariantCulture)
            || v >= Convert.ToInt32(count, System.Globalization.CultureInfo.InvariantCulture)) return false;
        value = parsed;
        return true;
    }
}

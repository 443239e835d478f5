/*
 * Holds one frame's input as plain values, apart from the live InputState. Take fills it from the
 * live state and Give writes it back, packing key and button arrays into bit masks on the way. The
 * input track compares snapshots field by field and keeps its last one through CopyFrom, so a new
 * field must be added to all of these.
 */
namespace NearMiss.Platform;

/// <summary>Everything a frame's input step hands the game, in a form that can be compared, copied and stored.</summary>
public sealed class InputSnapshot
{
    /// <summary>
    /// One bit each, so they combine: pressed, held and focused give 1 + 4 + 32 = 37. The input
    /// track stores flags as a single byte.
    /// </summary>
    public const int FlagPressed = 1, FlagReleased = 2, FlagHeld = 4, FlagPadConnected = 8, FlagPadInUse = 16, FlagFocused = 32;

    public int flags;
    public float x, y;
    /// <summary>
    /// The track's writer and reader both start from these defaults, so a run at 1280 by 720 stores
    /// no size.
    /// </summary>
    public int width = 1280, height = 720;
    public uint keysHeld, keysDown, keysUp;
    public uint padHeld, padDown, padUp;
    public readonly float[] axes = new float[(int)PadAxis.Count];

    internal void Take(InputState s, bool focused)
    {
        flags = (s.pointerPressed ? FlagPressed : 0) | (s.pointerReleased ? FlagReleased : 0) | (s.pointerHeld ? FlagHeld : 0)
              | (s.padConnected ? FlagPadConnected : 0) | (s.padInUse ? FlagPadInUse : 0) | (focused ? FlagFocused : 0);
        x = s.pointerPosition.X;
        y = s.pointerPosition.Y;
        width = s.screenWidth;
        height = s.screenHeight;
        keysHeld = Mask(s._keyHeld);
        keysDown = Mask(s._keyDown);
        keysUp = Mask(s._keyUp);
        padHeld = Mask(s._padHeld);
        padDown = Mask(s._padDown);
        padUp = Mask(s._padUp);
        Array.Copy(s._padAxes, axes, axes.Length);
    }

    /// <summary>
    /// Focus is not put back into the state; it can only be read through focused.
    /// </summary>
    internal void Give(InputState s)
    {
        s.pointerPressed = (flags & FlagPressed) != 0;
        s.pointerReleased = (flags & FlagReleased) != 0;
        s.pointerHeld = (flags & FlagHeld) != 0;
        s.padConnected = (flags & FlagPadConnected) != 0;
        s.padInUse = (flags & FlagPadInUse) != 0;
        s.pointerPosition = new System.Numerics.Vector2(x, y);
        s.screenWidth = width;
        s.screenHeight = height;
        Unmask(keysHeld, s._keyHeld);
        Unmask(keysDown, s._keyDown);
        Unmask(keysUp, s._keyUp);
        Unmask(padHeld, s._padHeld);
        Unmask(padDown, s._padDown);
        Unmask(padUp, s._padUp);
        Array.Copy(axes, s._padAxes, axes.Length);
    }

    public bool focused => (flags & FlagFocused) != 0;

    public void CopyFrom(InputSnapshot o)
    {
        flags = o.flags;
        x = o.x;
        y = o.y;
        width = o.width;
        height = o.height;
        keysHeld = o.keysHeld;
        keysDown = o.keysDown;
        keysUp = o.keysUp;
        padHeld = o.padHeld;
        padDown = o.padDown;
        padUp = o.padUp;
        // Copies the elements, so the two snapshots never share an array.
        Array.Copy(o.axes, axes, axes.Length);
    }

    private static uint Mask(bool[] a)
    {
        uint m = 0;
        // Entry i becomes bit i, so entries 0 and 3 give 9; entries from 32 on are left out.
        for (int i = 0; i < a.Length && i < 32; i++)
            if (a[i]) m |= 1u << i;
        return m;
    }

    private static void Unmask(uint m, bool[] a)
    {
        // Clear bits write false, so nothing held earlier lingers in these entries.
        for (int i = 0; i < a.Length && i < 32; i++) a[i] = (m & (1u << i)) != 0;
    }
}

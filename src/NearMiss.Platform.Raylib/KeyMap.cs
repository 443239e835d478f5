using Raylib_cs;

namespace NearMiss.Platform.Raylib;

/// <summary>The keyboard keys the platform listens to, and their raylib codes.</summary>
internal static class KeyMap
{
    public static readonly (KeyboardKey raylib, Key key)[] keys =
    {
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.A, Key.A), (KeyboardKey.D, Key.D), (KeyboardKey.W, Key.W), (KeyboardKey.S, Key.S),
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.P, Key.P), (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12),
    };

    /// <summary>The platform key of a raylib key, if the platform listens to it.</summary>
    public static bool TryGet(KeyboardKey raylib, out Key key)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            if (keys[i].raylib != raylib) continue;
            key = keys[i].key;
            return true;
        }
        key = Key.None;
        return false;
    }
}

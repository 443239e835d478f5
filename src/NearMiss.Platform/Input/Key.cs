namespace NearMiss.Platform;

/// <summary>The keys the game and hosts listen to.</summary>
public enum Key
{
    None = 0,
    Left, Right, Up, Down, A, D, W, S,
    Enter, Space, Escape, P, F11, F12,
    Count,
}

public static class KeyNames
{
    /// <summary>Parses a key name as written in scripts ("Left", "enter", "F11"); case does not matter.</summary>
    public static bool TryParse(string name, out Key key)
    {
        if (EnumNames.TryParse(name, Key.None, Key.Count, out key)) return true;
        switch (name.ToLowerInvariant())
        {
            case "return": key = Key.Enter; return true;
            case "esc": key = Key.Escape; return true;
            case "arrowleft": key = Key.Left; return true;
            case "arrowright": key = Key.Right; return true;
        }
        key = Key.None;
        return false;
    }
}

namespace NearMiss.Platform.Raylib;

/// <summary>No window can be opened: there is no X display to talk to. The executable exits with code 3 on it.</summary>
public sealed class DisplayUnavailableException : Exception
{
    public DisplayUnavailableException(string message) : base(message) { }
}

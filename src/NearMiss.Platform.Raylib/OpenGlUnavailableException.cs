namespace NearMiss.Platform.Raylib;

/// <summary>
/// The display cannot give the OpenGL 3.3 core context the window draws with; the message says what it has
/// instead. The executable exits with code 3 on it, as for a missing display.
/// </summary>
public sealed class OpenGlUnavailableException : Exception
{
    public OpenGlUnavailableException(string message) : base(message) { }
}

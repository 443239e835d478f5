namespace NearMiss.Game.Content;

/// <summary>The game's content (configuration) cannot be used; the message names the file, line and field.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message, Exception? inner = null) : base(message, inner) { }
}

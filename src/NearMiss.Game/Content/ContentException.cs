namespace NearMiss.Game.Content;

/// <summary>The game's content (configuration) cannot be used; the message names the file, line and field.</summary>
public sealed class ContentException : Exception
{
    /// <summary>The message may quote the file, its path or the parser's account of it: control characters are escaped.</summary>
    public ContentException(string message, Exception? inner = null) : base(NearMiss.Platform.SafeText.Escape(message), inner) { }
}

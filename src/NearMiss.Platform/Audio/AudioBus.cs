namespace NearMiss.Platform;

/// <summary>
/// The group a sound plays in; each group has its own volume under the master volume. Effects: one-shot sounds
/// of the game (the default). Music: music and continuous loops such as an engine note.
/// </summary>
public enum AudioBus
{
    Effects = 0,
    Music = 1,
}

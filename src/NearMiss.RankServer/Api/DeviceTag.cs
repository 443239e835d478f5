namespace NearMiss.RankServer.Api;

/// <summary>
/// The short tag a board shows instead of a device id: the game's own <see cref="NearMiss.Game.Daily.BoardTag"/> (the
/// first six hex digits of the id's SHA-256), so the game finds itself on the boards the service sends. A public
/// board never shows the id itself, since knowing a device's id is all it takes to submit as that device.
/// </summary>
public static class DeviceTag
{
    public static string Of(string device) => NearMiss.Game.Daily.BoardTag.Of(device);
}

using System.IO.Compression;

namespace NearMiss.Game.Daily;

/// <summary>
/// The size of a replay the rank service takes in and hands out as the day's ghost, which the game holds the
/// fetched ghost to as well. A 6.6-minute autopilot daily run packs to 107 KB and unpacks to 188 KB, 110 KB of
/// it the ghost track (about 16 KB packed, 29 KB unpacked and 17 KB of track a minute: a 20-minute run packs to
/// about 330 KB). The caps leave room for runs of two hours and more, and keep a replay of zeros that unpacks to
/// tens of megabytes out of both.
/// </summary>
public static class ServedReplayLimits
{
    /// <summary>The most bytes a replay may take as sent (the service's default body limit, the game's download limit).</summary>
    public const int MaxPackedBytes = 1024 * 1024;
    /// <summary>The most a replay's body may unpack to.</summary>
    public const int MaxUnpackedBytes = 4 * 1024 * 1024;
    /// <summary>The most the ghost section may hold (14 bytes a sample, about 20 samples a second: over 2 h).</summary>
    public const int MaxGhostBytes = 2 * 1024 * 1024;
    /// <summary>The most the missions section may hold (three missions and the level are some 400 bytes).</summary>
    public const int MaxMissionsBytes = 4 * 1024;

    /// <summary>The bytes before a replay's packed body: the magic and the version.</summary>
    private const int HeadBytes = 6;

    /// <summary>
    /// Whether a replay's packed body unpacks to more than <paramref name="cap"/> bytes, counted without keeping
    /// them. A body of another form, or damaged, is not counted: the replay reader refuses it with its own reason.
    /// </summary>
    public static bool UnpacksPast(byte[] bytes, int cap)
    {
        if (bytes.Length < HeadBytes) return false;
        try
        {
            using var deflate = new DeflateStream(new MemoryStream(bytes, HeadBytes, bytes.Length - HeadBytes, writable: false), CompressionMode.Decompress);
            var buffer = new byte[64 * 1024];
            long total = 0;
            int read;
            while ((read = deflate.Read(buffer)) > 0)
                if ((total += read) > cap) return true;
            return false;
        }
        catch (InvalidDataException) { return false; }
    }
}

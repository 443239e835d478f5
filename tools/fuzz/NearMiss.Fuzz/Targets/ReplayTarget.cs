using System.IO.Compression;
using NearMiss.Game.Replays;
using NearMiss.Platform;

namespace NearMiss.Fuzz.Targets;

/// <summary>
/// The replay reader as the game and the rank service use it: the file read whole, then every frame's input decoded
/// from its first frame to its last. <see cref="ReplayFormatException"/> is the reader's refusal; anything else is a crash.
/// </summary>
public static class ReplayTarget
{
    public static void Run(byte[] bytes)
    {
        Replay replay;
        try
        {
            replay = Replay.FromBytes(bytes);
            var reader = new InputTrack.Reader(replay.input);
            var clicks = new List<string>();
            var before = new List<string>();
            for (int frame = replay.firstFrame; frame <= replay.lastFrame; frame++)
                reader.Frame(frame, clicks, before);
        }
        catch (ReplayFormatException) { }
    }

    /// <summary>
    /// The same reader fed a body the fuzzer sees unpacked: mutations of the deflated stream of a real file
    /// almost all end at "damaged", so this one packs each input itself (the file's magic and version, then deflate).
    /// </summary>
    public static void RunBody(byte[] body) => Run(Pack(body));

    public static byte[] Pack(byte[] body)
    {
        using var file = new MemoryStream();
        file.Write("NMRP"u8);
        file.WriteByte(Replay.Version & 0xff);
        file.WriteByte(Replay.Version >> 8);
        using (var deflate = new DeflateStream(file, CompressionLevel.Fastest, leaveOpen: true))
            deflate.Write(body);
        return file.ToArray();
    }
}

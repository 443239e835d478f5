using System.Runtime.InteropServices;
using System.Security.Cryptography;
using NearMiss.Game.Replays;

namespace NearMiss.RankServer.Verify;

/// <summary>
/// What makes a run that run: a SHA-256 of the frame times and the input that drove it. The day's top replay is
/// handed out to everyone as the ghost, and a replay carries no install id, so without this anyone could post
/// that replay again under their own device and be credited with its score. Two players never drive the same
/// frames and input, and a replay whose frames or input are changed does not play through, so a run is kept
/// for the first device that sends it. The fingerprint leaves out what does not change the driving (the packing,
/// extra sections, the claimed outcome), so repacking a replay does not make it a new run.
/// </summary>
public static class RunFingerprint
{
    public static string Of(Replay replay)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> count = stackalloc byte[4];
        BitConverter.TryWriteBytes(count, replay.frames);
        hash.AppendData(count);
        hash.AppendData(MemoryMarshal.AsBytes(replay.frameTimes.AsSpan()));
        hash.AppendData(replay.input);
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary>For verifiers that do not read the game's replays: the bytes as sent.</summary>
    public static string OfBytes(byte[] body) => Convert.ToHexStringLower(SHA256.HashData(body));
}

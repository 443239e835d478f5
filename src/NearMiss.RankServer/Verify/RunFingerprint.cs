using System.Security.Cryptography;
using NearMiss.Game.Replays;
using NearMiss.Platform;

namespace NearMiss.RankServer.Verify;

/// <summary>
/// What makes a run that run: a SHA-256 of the seed and of every frame from the run's first to its last — the
/// frame number, the frame time and the input as the game reads it. The day's top replay is handed out to everyone
/// as the ghost, and a replay carries no install id, so without this anyone could post that replay again under
/// their own device and be credited with its score. Two players never drive the same frames and input, and a
/// replay whose frames or input are changed does not play through, so a run is kept for the first device that
/// sends it. Only the run's own frames count: the run's replay, a launch recording that holds the runs before it
/// and goes on after it, and a replay of the run played and recorded again all give the same fingerprint, while
/// the packing, extra sections and the claimed outcome change nothing. It is taken from what the replay claims
/// (where its run begins and ends), which its playback then has to bear out, so it is known before the playback.
/// </summary>
public static class RunFingerprint
{
    public static string Of(Replay replay)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var w = new ByteWriter(256);
        w.Text("nearmiss run");
        w.VarInt(replay.seed);
        w.VarInt(replay.runStartFrame);
        w.VarInt(replay.runEndFrame);
        hash.AppendData(w.written);
        int from = replay.runStartFrame, to = replay.runEndFrame > 0 ? replay.runEndFrame : replay.lastFrame;
        var input = new InputTrack.Reader(replay.input);
        var clicks = new List<string>();
        var before = new List<string>();
        for (int frame = replay.firstFrame; frame <= to; frame++)
        {
            var s = input.Frame(frame, clicks, before);
            if (frame < from) continue;
            w.Clear();
            w.VarInt(frame);
            w.Single(replay.frameTimes[frame - replay.firstFrame]);
            w.VarInt(s.flags);
            w.Single(s.x);
            w.Single(s.y);
            w.VarInt(s.width);
            w.VarInt(s.height);
            w.VarUInt(s.keysHeld);
            w.VarUInt(s.keysDown);
            w.VarUInt(s.keysUp);
            w.VarUInt(s.padHeld);
            w.VarUInt(s.padDown);
            w.VarUInt(s.padUp);
            foreach (float a in s.axes) w.Single(a);
            Names(w, clicks);
            Names(w, before);
            hash.AppendData(w.written);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    private static void Names(ByteWriter w, List<string> names)
    {
        w.VarUInt((ulong)names.Count);
        foreach (var n in names) w.Text(n);
    }

    /// <summary>For verifiers that do not read the game's replays: the bytes as sent.</summary>
    public static string OfBytes(byte[] body) => Convert.ToHexStringLower(SHA256.HashData(body));
}

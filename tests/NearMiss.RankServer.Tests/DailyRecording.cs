using NearMiss.Platform;
using NearMiss.RankServer.Bench;

namespace NearMiss.RankServer.Tests;

/// <summary>The game's own replays for the verifier's tests: recorded ones (see <see cref="SampleRun"/>), and edited copies.</summary>
public static class DailyRecording
{
    public static NearMiss.Game.Replays.Replay Record(DateOnly? daily) => SampleRun.Record(daily);

    /// <summary>A copy in which the pointer, from <paramref name="frame"/> on, is dragged 300 pixels right over 30 frames (steering the car).</summary>
    public static NearMiss.Game.Replays.Replay WithEditedInput(NearMiss.Game.Replays.Replay replay, int frame)
    {
        var reader = new InputTrack.Reader(replay.input);
        var writer = new InputTrack.Writer();
        var clicks = new List<string>();
        var before = new List<string>();
        var snap = new InputSnapshot();
        for (int f = 1; f <= replay.frames; f++)
        {
            snap.CopyFrom(reader.Frame(f, clicks, before));
            int k = f - frame;
            if (k >= 0 && k <= 30)
            {
                snap.flags = (snap.flags & ~(InputSnapshot.FlagPressed | InputSnapshot.FlagReleased)) | InputSnapshot.FlagHeld | (k == 0 ? InputSnapshot.FlagPressed : 0);
                snap.x = 640 + 10 * k;
                snap.y = 500;
            }
            else if (k == 31) snap.flags = (snap.flags & ~InputSnapshot.FlagHeld) | InputSnapshot.FlagReleased;
            writer.Frame(f, snap, clicks, before);
        }
        var copy = NearMiss.Game.Replays.Replay.FromBytes(replay.ToBytes());
        copy.input = writer.ToArray();
        return copy;
    }
}

namespace NearMiss.Game.Replays;

/// <summary>How the replayed run ended: what the rank service ranks and what a playback must reproduce.</summary>
public sealed record ReplayOutcome(int score, float distance, int crashes, int nearMisses, int frames, float gameTime, float unscaledTime)
{
    /// <summary>Equal to the bit (distances and times as their bits).</summary>
    public bool SameAs(ReplayOutcome o) => score == o.score && crashes == o.crashes && nearMisses == o.nearMisses && frames == o.frames
        && BitConverter.SingleToUInt32Bits(distance) == BitConverter.SingleToUInt32Bits(o.distance)
        && BitConverter.SingleToUInt32Bits(gameTime) == BitConverter.SingleToUInt32Bits(o.gameTime)
        && BitConverter.SingleToUInt32Bits(unscaledTime) == BitConverter.SingleToUInt32Bits(o.unscaledTime);
}

using NearMiss.Game.Daily;

namespace NearMiss.Game.Tests.Daily;

/// <summary>A daily run's replay carries its ghost track, so the day's top replay can be raced as a ghost.</summary>
public sealed class GhostSectionTests
{
    [Fact]
    public void A_daily_runs_replay_carries_the_track_it_drove_and_a_classic_runs_none()
    {
        var rec = RecordedRun.Record(8, 0, 17, 1500, Driver.autopilot, daily: new DateOnly(2026, 5, 4));
        var daily = rec.session.daily;
        Assert.NotNull(daily);
        Assert.True(daily!.recording.count > 10, "the daily run recorded no track");
        GhostSection.AddTo(rec.replay, daily);
        var back = GhostSection.From(NearMiss.Game.Replays.Replay.FromBytes(rec.replay.ToBytes()));
        Assert.NotNull(back);
        Assert.Equal(daily.recording.ToBytes(), back!.ToBytes());

        var classic = RecordedRun.Record(8, 0, 17, 600, Driver.autopilot);
        GhostSection.AddTo(classic.replay, classic.session.daily);
        Assert.Null(GhostSection.From(classic.replay));
    }
}

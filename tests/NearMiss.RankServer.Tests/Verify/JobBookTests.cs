using NearMiss.Platform;
using NearMiss.RankServer.Verify;

namespace NearMiss.RankServer.Tests.Verify;

/// <summary>The in-process job states stay bounded: past the capacity the oldest jobs go, and no job outlives the day it is kept.</summary>
public sealed class JobBookTests
{
    private static RunJobAnswer Job(int i) => new($"{i:x32}", RunJobStates.Queued, "dev-a");

    [Theory]
    [InlineData(5, 0, new[] { 3, 4, 5 })]   // two past the capacity of three: the first two are gone
    [InlineData(3, 0, new[] { 1, 2, 3 })]
    [InlineData(2, 25, new[] { 3 })]         // a day and an hour later, the next job's arrival drops the old ones
    public void Only_the_latest_jobs_within_the_day_are_kept(int before, int hoursLater, int[] kept)
    {
        var clock = new ManualClock(DateTimeOffset.UnixEpoch);
        var book = new JobBook(3, clock);
        for (int i = 1; i <= before; i++) book.Add(Job(i));
        clock.now += TimeSpan.FromHours(hoursLater);
        if (hoursLater > 0) book.Add(Job(before + 1));
        var all = Enumerable.Range(1, before + 1).Where(i => book.Get(Job(i).id) != null).ToArray();
        Assert.Equal(kept, all);
        Assert.Equal(kept.Length, book.count);
    }

    [Fact]
    public void A_dropped_job_stays_dropped_when_its_worker_finishes_it()
    {
        var book = new JobBook(1, new ManualClock(DateTimeOffset.UnixEpoch));
        book.Add(Job(1));
        book.Add(Job(2));
        book.Set(Job(1) with { state = RunJobStates.Verified });
        Assert.Null(book.Get(Job(1).id));
        Assert.Equal(1, book.count);
    }
}

using System.Globalization;
using System.Text;
using NearMiss.RankServer.Verify;

namespace NearMiss.RankServer.Tests.Verify;

/// <summary>
/// The service holds its workers to what the verifier can run at once: more workers asked for (<c>--workers</c>)
/// never put more runs into a verifier than it says it takes, however many runs are posted together; every post
/// is queued at once (202) and every run is played in its turn.
/// </summary>
public sealed class PoolParallelismTests : IDisposable
{
    private readonly SqliteKind _kind = new();

    /// <summary>Says how many runs it takes at once, holds each until the gate opens, and counts how many were inside together.</summary>
    private sealed class CountingVerifier(int takesAtOnce) : IRunVerifier
    {
        public readonly ManualResetEventSlim gate = new(false);
        private int _inside, _mostInside, _calls;

        public int parallelism => takesAtOnce;
        public int inside => Volatile.Read(ref _inside);
        public int mostInside => Volatile.Read(ref _mostInside);
        public int calls => Volatile.Read(ref _calls);

        public RunVerdict Verify(byte[] replay, CancellationToken cancel)
        {
            Interlocked.Increment(ref _calls);
            int now = Interlocked.Increment(ref _inside);
            int most;
            while (now > (most = Volatile.Read(ref _mostInside)) && Interlocked.CompareExchange(ref _mostInside, now, most) != most) { }
            try
            {
                gate.Wait(cancel);
                long score = long.Parse(Encoding.UTF8.GetString(replay), CultureInfo.InvariantCulture);
                return RunVerdict.Accept(new VerifiedRun(null, TestService.Today, score, 100, 60));
            }
            finally { Interlocked.Decrement(ref _inside); }
        }
    }

    [Theory]
    [InlineData(1, 8)]
    [InlineData(3, 8)]
    public async Task A_verifier_never_gets_more_runs_at_once_than_its_parallelism_whatever_workers_are_asked_for(int parallelism, int workersAsked)
    {
        var verifier = new CountingVerifier(parallelism);
        await using var service = new TestService(_kind.NewStore(),
            TestService.Unlimited with { workers = workersAsked, verifySeconds = 60, reclaimSeconds = 120 }, verifier);
        // More runs than the asked-for workers would play at once.
        int posted = 2 * workersAsked + 3;
        var runs = Enumerable.Range(1, posted)
            .Select(i => service.PostAndWait(string.Create(CultureInfo.InvariantCulture, $"/runs?device=dev-{i}"), Encoding.UTF8.GetBytes((1000 + i).ToString(CultureInfo.InvariantCulture))))
            .ToList();

        try
        {
            // The held workers fill up and stay full while the gate is shut; the rest of the runs wait in the queue.
            Assert.True(SpinWait.SpinUntil(() => verifier.inside == parallelism, TimeSpan.FromSeconds(30)),
                $"expected {parallelism} runs being checked, {verifier.inside} are");
            Thread.Sleep(200);
            Assert.Equal(parallelism, verifier.inside);
            Assert.DoesNotContain(runs, r => r.IsCompleted);
        }
        finally { verifier.gate.Set(); }

        var answers = await Task.WhenAll(runs);
        Assert.All(answers, a => Assert.Contains("\"verified\"", a.body));
        Assert.Equal(posted, verifier.calls);
        Assert.Equal(parallelism, verifier.mostInside);
        Assert.Equal(posted, (await service.store.Top(TestService.Today, 100)).Count);
    }

    public void Dispose() => _kind.Dispose();
}

using System.Globalization;
using System.Text;
using NearMiss.RankServer.Verify;

namespace NearMiss.RankServer.Tests.Verify;

/// <summary>
/// The service holds its verification pool to what the verifier can run at once: more workers asked for
/// (<c>--workers</c>) never put more runs into a verifier than it says it takes, however many runs arrive together,
/// and the runs taken in to wait follow the workers really held (five per worker), not the ones asked for.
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
            TestService.Unlimited with { workers = workersAsked, verifySeconds = 60 }, verifier);
        // As many runs at once as the asked-for workers would take in (five each), and three more.
        int takenIn = 5 * parallelism, posted = 5 * workersAsked + 3;
        var posts = Enumerable.Range(1, posted)
            .Select(i => service.Post(string.Create(CultureInfo.InvariantCulture, $"/runs?device=dev-{i}"), Encoding.UTF8.GetBytes((1000 + i).ToString(CultureInfo.InvariantCulture))))
            .ToList();

        try
        {
            // Those beyond five per held worker are turned away at once; the rest wait with the held workers busy.
            Assert.True(SpinWait.SpinUntil(() => posts.Count(p => p.IsCompleted) == posted - takenIn && verifier.inside == parallelism, TimeSpan.FromSeconds(30)),
                $"expected {posted - takenIn} runs turned away and {parallelism} being checked; {posts.Count(p => p.IsCompleted)} answered, {verifier.inside} being checked");
            Assert.All(posts.Where(p => p.IsCompleted), p => Assert.Equal(503, p.Result.status));
            Assert.Equal(parallelism, verifier.mostInside);
        }
        finally { verifier.gate.Set(); }

        var answers = await Task.WhenAll(posts);
        Assert.Equal(takenIn, answers.Count(a => a.status == 200));
        Assert.Equal(posted - takenIn, answers.Count(a => a.status == 503));
        Assert.Equal(takenIn, verifier.calls);
        Assert.Equal(parallelism, verifier.mostInside);
        Assert.Equal(takenIn, (await service.store.Top(TestService.Today, 100)).Count);
    }

    public void Dispose() => _kind.Dispose();
}

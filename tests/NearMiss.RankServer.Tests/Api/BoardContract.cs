using System.Text.Json;
using NearMiss.Platform;
using NearMiss.RankServer.Api;

namespace NearMiss.RankServer.Tests.Api;

/// <summary>
/// What every store must do, through the service's HTTP endpoints on the in-process test host: the game's rank
/// request and the day boards. Each store kind runs all of it (<see cref="SqliteBoardTests"/>, <see cref="RedisBoardTests"/>,
/// <see cref="RedisClusterBoardTests"/>).
/// </summary>
public abstract class BoardContract
{
    protected abstract IStoreKind kind { get; }

    private static readonly DateOnly Today = TestService.Today;
    private static string Day(DateOnly d) => RankWire.Day(d);

    /// <summary>
    /// Steps "device:score=rank" sent in order, each answered with the rank of the device's best.
    /// </summary>
    [SkippableTheory]
    [InlineData("a:100=1 b:200=1 a:100=2")]                 // the first device is 1; a better second pushes it to 2
    [InlineData("a:100=1 b:50=2 a:10=1 b:60=2 b:40=2")]     // a worse resubmission keeps the best
    [InlineData("a:100=1 b:100=1 c:50=3 d:100=1 c:100=1")]  // equal scores share a rank; the next rank skips them
    [InlineData("a:0=1 b:1000000000=1 a:0=2 a:1000000000=1")] // the lowest and highest scores accepted
    public async Task The_rank_request_keeps_the_best_per_device_and_answers_its_rank(string steps)
    {
        await using var service = new TestService(kind.NewStore());
        foreach (var step in steps.Split(' '))
        {
            var device = step[..step.IndexOf(':')];
            var score = step[(step.IndexOf(':') + 1)..step.IndexOf('=')];
            var expected = step[(step.IndexOf('=') + 1)..];
            var (status, body) = await service.Get($"/rank.html?device={device}&score={score}");
            Assert.Equal(200, status);
            Assert.True(expected == body, $"after {step}: rank {body}");
        }
    }

    [SkippableFact]
    public async Task Concurrent_rank_requests_end_in_the_board_a_sort_gives()
    {
        await using var service = new TestService(kind.NewStore());
        var random = new Random(3);
        var sent = Enumerable.Range(0, 600).Select(i => (device: $"dev-{i % 100}", score: (long)random.Next(0, 5000))).ToList();
        await Task.WhenAll(sent.Select(async s => Assert.Equal(200, (await service.Get($"/rank.html?device={s.device}&score={s.score}")).status)));

        var best = sent.GroupBy(s => s.device).ToDictionary(g => g.Key, g => g.Max(s => s.score));
        foreach (var (device, score) in best)
        {
            long expected = best.Values.Count(v => v > score) + 1;
            // Resending a lower score changes nothing and answers the rank of the kept best.
            Assert.Equal((200, expected.ToString()), await service.Get($"/rank.html?device={device}&score=0"));
        }
    }

    [SkippableFact]
    public async Task A_day_board_lists_verified_runs_by_score_with_shared_ranks_and_short_tags()
    {
        await using var service = new TestService(kind.NewStore(), verifier: new FakeVerifier());
        await Run(service, "dev-a", Today, 500, 1000);
        await Run(service, "dev-b", Today, 900, 1500);
        await Run(service, "dev-c", Today, 500, 800);
        await Run(service, "dev-d", Today, 100, 200);
        // A worse run keeps the day's best and its distance; a better one replaces both.
        await Run(service, "dev-b", Today, 300, 9999, expectedRank: 1);
        await Run(service, "dev-d", Today, 700, 1400, expectedRank: 2);
        // Another day's board is its own.
        await Run(service, "dev-x", Today.AddDays(-1), 99999, 1, expectedRank: 1);

        var top = await Json(service, $"/daily/{Day(Today)}/top?n=10");
        Assert.Equal(Day(Today), top.GetProperty("day").GetString());
        var rows = Rows(top);
        Assert.Equal(["1 dev-b 900 1500", "2 dev-d 700 1400", "3 dev-c 500 800", "3 dev-a 500 1000"], rows);
        foreach (var e in top.GetProperty("entries").EnumerateArray())
            Assert.Matches("^[0-9A-F]{6}$", e.GetProperty("device").GetString());

        Assert.Equal(["1 dev-b 900 1500", "2 dev-d 700 1400"], Rows(await Json(service, $"/daily/{Day(Today)}/top?n=2")));
        Assert.Equal(["1 dev-x 99999 1"], Rows(await Json(service, $"/daily/{Day(Today.AddDays(-1))}/top")));
        Assert.Empty(Rows(await Json(service, $"/daily/{Day(Today.AddDays(-5))}/top")));
    }

    [SkippableFact]
    public async Task Around_a_device_shows_its_neighbours_with_their_ranks_and_marks_the_device()
    {
        await using var service = new TestService(kind.NewStore(), verifier: new FakeVerifier());
        long[] scores = [1000, 900, 800, 800, 700, 600, 500];
        for (int i = 0; i < scores.Length; i++) await Run(service, $"d{i}", Today, scores[i], i);

        var around = await Json(service, $"/daily/{Day(Today)}/around/d4?n=2");
        Assert.Equal(5, around.GetProperty("rank").GetInt64());
        Assert.Equal(["3 d3 800 3", "3 d2 800 2", "5 d4 700 4", "6 d5 600 5", "7 d6 500 6"], Rows(around));
        var marked = around.GetProperty("entries").EnumerateArray().Where(e => e.GetProperty("you").GetBoolean()).ToList();
        Assert.Equal(DeviceTag.Of("d4"), Assert.Single(marked).GetProperty("device").GetString());

        // At the top edge the list starts at rank 1; n=0 is the device alone; a device without a run has no rank.
        Assert.Equal(["1 d0 1000 0", "2 d1 900 1", "3 d3 800 3"], Rows(await Json(service, $"/daily/{Day(Today)}/around/d0?n=2")));
        Assert.Equal(["3 d2 800 2"], Rows(await Json(service, $"/daily/{Day(Today)}/around/d2?n=0")));
        var nobody = await Json(service, $"/daily/{Day(Today)}/around/nobody");
        Assert.False(nobody.TryGetProperty("rank", out _));
        Assert.Empty(Rows(nobody));
    }

    [SkippableFact]
    public async Task The_ghost_is_the_replay_of_the_days_top_run()
    {
        await using var service = new TestService(kind.NewStore(), verifier: new FakeVerifier());
        var (status, _) = await service.Get($"/daily/{Day(Today)}/ghost");
        Assert.Equal(404, status);

        await Run(service, "dev-a", Today, 500, 1);
        await Run(service, "dev-b", Today, 400, 2);
        Assert.Equal(FakeVerifier.Replay("dev-a", Today, 500, 1), await Ghost(service));
        await Run(service, "dev-b", Today, 600, 3);
        Assert.Equal(FakeVerifier.Replay("dev-b", Today, 600, 3), await Ghost(service));
        // A worse run of the top device leaves its best replay in place.
        await Run(service, "dev-b", Today, 10, 4, expectedRank: 1);
        Assert.Equal(FakeVerifier.Replay("dev-b", Today, 600, 3), await Ghost(service));
    }

    [SkippableFact]
    public async Task A_run_belongs_to_the_first_device_that_sends_it()
    {
        await using var service = new TestService(kind.NewStore(), verifier: new FakeVerifier());
        // A replay that names no device, as the game's do: whoever fetched it as the ghost could send it as theirs.
        var run = FakeVerifier.Replay("", Today, 800, 1600);
        Assert.Equal("verified", await Verified(service, "dev-a", run));
        // This verifier cannot tell the run before playing it: the claim made after the playback refuses it.
        var (status, body) = await service.PostAndWait("/runs?device=dev-b", run);
        Assert.Equal(200, status);
        Assert.Contains("\"refused\"", body);
        Assert.Contains("already sent by another device", body);
        // Sending one's own run again is fine, and the claim is per day: the board keeps dev-a alone.
        Assert.Equal("verified", await Verified(service, "dev-a", run));
        Assert.Equal(["1 dev-a 800 1600"], Rows(await Json(service, $"/daily/{Day(Today)}/top")));
        Assert.Equal("verified", await Verified(service, "dev-b", FakeVerifier.Replay("", Today.AddDays(-1), 800, 1600)));
    }

    /// <summary>The state the run's job ended in.</summary>
    private static async Task<string?> Verified(TestService service, string device, byte[] run)
    {
        var (status, body) = await service.PostAndWait($"/runs?device={device}", run);
        Assert.True(status == 200, body);
        return JsonDocument.Parse(body).RootElement.GetProperty("state").GetString();
    }

    private static async Task<byte[]> Ghost(TestService service)
    {
        using var response = await service.client.GetAsync($"/daily/{Day(Today)}/ghost");
        Assert.Equal(200, (int)response.StatusCode);
        Assert.Equal("application/octet-stream", response.Content.Headers.ContentType?.MediaType);
        return await response.Content.ReadAsByteArrayAsync();
    }

    internal static async Task Run(TestService service, string device, DateOnly day, long score, double distance, long? expectedRank = null)
    {
        var (status, body) = await service.PostAndWait($"/runs?device={device}", FakeVerifier.Replay(device, day, score, distance));
        Assert.True(status == 200, body);
        var answer = JsonDocument.Parse(body).RootElement;
        Assert.Equal("verified", answer.GetProperty("state").GetString());
        if (expectedRank != null) Assert.Equal(expectedRank.Value, answer.GetProperty("rank").GetInt64());
    }

    private static async Task<JsonElement> Json(TestService service, string path)
    {
        var (status, body) = await service.Get(path);
        Assert.True(status == 200, body);
        return JsonDocument.Parse(body).RootElement;
    }

    /// <summary>"rank device score distance" per entry, the device named back from its tag among d0..d9 and dev-a..dev-x.</summary>
    private static List<string> Rows(JsonElement board)
    {
        var names = new Dictionary<string, string>();
        foreach (var n in Enumerable.Range(0, 10).Select(i => $"d{i}").Concat("abcdx".Select(c => $"dev-{c}")))
            names[DeviceTag.Of(n)] = n;
        return board.GetProperty("entries").EnumerateArray()
            .Select(e => $"{e.GetProperty("rank").GetInt64()} {names[e.GetProperty("device").GetString()!]} {e.GetProperty("score").GetInt64()} {e.GetProperty("distance").GetDouble()}")
            .ToList();
    }
}

public sealed class SqliteBoardTests : BoardContract, IDisposable
{
    private readonly SqliteKind _kind = new();
    protected override IStoreKind kind => _kind;
    public void Dispose() => _kind.Dispose();
}

public sealed class RedisBoardTests(RedisServer server) : BoardContract, IClassFixture<RedisServer>
{
    protected override IStoreKind kind { get; } = new RedisKind(server);
}

[Collection(RedisClusterCollection.Name)]
public sealed class RedisClusterBoardTests(RedisCluster cluster) : BoardContract
{
    protected override IStoreKind kind { get; } = new RedisClusterKind(cluster);
}

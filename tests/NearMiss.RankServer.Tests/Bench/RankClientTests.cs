/*
 * Starts the service in this process on a loopback port, over a SQLite store in a temporary
 * folder, and reads ranks through RankClient. The client connects only after StartAsync, because
 * port 0 lets the system pick the port and app.Urls names it once the server listens.
 */
using NearMiss.RankServer.Bench;
using NearMiss.RankServer.Hosting;
using NearMiss.RankServer.Stores;

namespace NearMiss.RankServer.Tests.Bench;

/// <summary>The benchmark's own HTTP client against the service on a real loopback port: the ranks it reads are the service's.</summary>
public sealed class RankClientTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "nearmiss-rank-client-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task It_reads_each_answered_rank_over_one_kept_connection_and_refuses_an_error_answer()
    {
        using var store = new SqliteRankStore(_folder, 1_000_000_000);
        var options = TestService.Unlimited with { urls = "http://127.0.0.1:0" };
        await using var app = RankApp.Build(options, store, null, TimeProvider.System);
        await app.StartAsync();
        await using var client = await RankClient.Connect(new Uri(app.Urls.First()));
        Assert.Equal(1, await client.Rank("a", 10));
        Assert.Equal(1, await client.Rank("b", 20));
        Assert.Equal(2, await client.Rank("a", 5));
        for (int i = 0; i < 12; i++) await client.Rank("c" + i, 1000 + i);
        // Twelve scores from 1000 up and b's 20 stand above a, so its rank is 14, an answer of two
        // digits.
        Assert.Equal(14, await client.Rank("a", 10));
        var refused = await Assert.ThrowsAsync<IOException>(() => client.Rank("d", 2_000_000_000));
        Assert.Contains("400", refused.Message);
        await app.StopAsync();
    }

    public void Dispose()
    {
        // Pooled connections keep the database file open after the store is disposed, and Windows
        // will not delete an open file.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}

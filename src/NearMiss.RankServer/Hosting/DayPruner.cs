/*
 * Turns the clock's UTC date and keepDays into the oldest day to keep, and passes it to the
 * store's Prune from a background loop that ends when the host stops.
 */
using NearMiss.RankServer.Stores;

namespace NearMiss.RankServer.Hosting;

/// <summary>Drops day boards older than the days kept, at start and then every hour.</summary>
public sealed class DayPruner(IRankStore store, RankOptions options, TimeProvider clock, ILogger<DayPruner> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromHours(1), clock);
        do
        {
            var today = DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime);
            // With keepDays 30, a pass on 31 March gives 1 March, which is itself kept. A store
            // failure is only logged, so the next tick tries again.
            try { await store.Prune(today.AddDays(-options.keepDays)).ConfigureAwait(false); }
            catch (Exception e) when (StoreFailure.Is(e)) { log.LogWarning("pruning old days failed: {Reason}", e.Message); }
        }
        while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false));
    }
}

using System.Net.Http.Json;
using NearMiss.Platform;
using NearMiss.RankServer.Api;

namespace NearMiss.RankServer.Bench;

/// <summary>
/// Reads the day's board back after the scaled day and checks it against the verified scores: each device's
/// rank (GET daily/{day}/around/{device}?n=0) must be one plus the number of verified scores above its own (equal
/// scores share a rank) and its entry's score its verified one; and the top (GET daily/{day}/top?n=100) must list
/// the highest verified scores in order, each with that rank and the tag of a device that has that score.
/// </summary>
public static class DayBoardCheck
{
    public const int Top = 100, Readers = 32;

    /// <returns>the number of wrong entries, and the first few described</returns>
    public static async Task<(int wrong, List<string> examples)> Run(HttpClient client, DateOnly day, IReadOnlyDictionary<string, long> verified)
    {
        var descending = verified.Values.OrderByDescending(s => s).ToArray();
        long RankOf(long score)
        {
            // The first index whose score is not above this one, in the descending list.
            int lo = 0, hi = descending.Length;
            while (lo < hi) { int mid = (lo + hi) / 2; if (descending[mid] > score) lo = mid + 1; else hi = mid; }
            return lo + 1;
        }
        int wrong = 0;
        var examples = new List<string>();
        void Wrong(string what)
        {
            lock (examples) { wrong++; if (examples.Count < 5) examples.Add(what); }
        }

        var top = await client.GetFromJsonAsync<BoardAnswer>(RankWire.TopRequest(day, Top)).ConfigureAwait(false);
        var tags = verified.GroupBy(p => (DeviceTag.Of(p.Key), p.Value)).Select(g => g.Key).ToHashSet();
        int expected = Math.Min(Top, descending.Length);
        if (top == null || top.entries.Count != expected) Wrong($"top: {top?.entries.Count ?? 0} entries, not {expected}");
        else
            for (int i = 0; i < expected; i++)
            {
                var e = top.entries[i];
                if (e.score != descending[i] || e.rank != RankOf(e.score) || !tags.Contains((e.device, e.score)))
                    Wrong($"top #{i + 1}: rank {e.rank} score {e.score} tag {e.device}, not score {descending[i]} rank {RankOf(descending[i])}");
            }

        var devices = verified.Keys.ToArray();
        int next = -1;
        var readers = Enumerable.Range(0, Readers).Select(_ => Task.Run(async () =>
        {
            int k;
            while ((k = Interlocked.Increment(ref next)) < devices.Length)
            {
                var device = devices[k];
                var around = await client.GetFromJsonAsync<AroundAnswer>(RankWire.AroundRequest(day, device, 0)).ConfigureAwait(false);
                long score = verified[device];
                var own = around?.entries.FirstOrDefault(e => e.you);
                if (around?.rank != RankOf(score) || own == null || own.score != score)
                    Wrong($"{device}: rank {around?.rank} score {own?.score}, not rank {RankOf(score)} score {score}");
            }
        })).ToArray();
        await Task.WhenAll(readers).ConfigureAwait(false);
        return (wrong, examples);
    }
}

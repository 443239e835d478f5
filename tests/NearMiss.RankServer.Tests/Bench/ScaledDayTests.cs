/*
 * Tests three pieces of the scaled day in memory, with no server or store. ScaledDayOptions.Parse
 * is held to its defaults and its refusals, and ArrivalCurve.Times to the shape of the day it
 * draws. DayBoardCheck.Run gets an HttpClient whose handler answers from a board made up by the
 * test, right in one case and bent in the others, and must count errors only for the bent ones.
 */
using System.Net;
using System.Net.Http.Json;
using NearMiss.Platform;
using NearMiss.RankServer.Api;
using NearMiss.RankServer.Bench;

namespace NearMiss.RankServer.Tests.Bench;

/// <summary>The scaled day's parts that need no cluster: its command line, its arrival curve and its check of the board read back.</summary>
public sealed class ScaledDayTests
{
    [Fact]
    public void The_scaled_day_takes_its_options_and_defaults_to_ten_thousand_runs_over_ten_minutes_on_three_workers()
    {
        var d = ScaledDayOptions.Parse([], out var error)!;
        Assert.Null(error);
        Assert.Equal((10_000, 10.0, 3), (d.runs, d.minutes, d.workers));
        var o = ScaledDayOptions.Parse(["--runs", "2000", "--minutes", "2.5", "--workers", "2", "--worker-cores", "3", "--service", "x.dll"], out error)!;
        Assert.Null(error);
        Assert.Equal((2000, 2.5, 2, 3, "x.dll"), (o.runs, o.minutes, o.workers, o.workerCores, o.service));
    }

    [Theory]
    [InlineData("--runs 0", "--runs must be a whole number from 1")]
    [InlineData("--runs", "--runs needs a value")]
    [InlineData("--minutes 0", "--minutes must be a number of minutes")]
    [InlineData("--minutes soon", "--minutes must be a number of minutes")]
    [InlineData("--workers 0", "--workers must be a whole number from 1")]
    [InlineData("--store redis://x", "unknown option \"--store\"")]
    public void Bad_options_are_refused_with_the_reason(string args, string reason)
    {
        // Splitting at the spaces turns "--runs" into a lone argument, which is how the case of a
        // missing value is made.
        Assert.Null(ScaledDayOptions.Parse(args.Split(' '), out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Arrivals_are_in_order_within_the_window_and_crowd_around_the_peak()
    {
        var times = ArrivalCurve.Times(20_000, 600);
        Assert.Equal(times.OrderBy(t => t), times);
        Assert.All(times, t => Assert.InRange(t, 0, 600));
        // A flat day would put a third in the middle third; the peak puts well over half there.
        double middle = times.Count(t => t >= 200 && t < 400) / (double)times.Length;
        // The window is 600 long, so 200 to 400 is its middle third. The upper bound matters too:
        // a curve squeezed harder around the peak would fail above 0.7.
        Assert.InRange(middle, 0.5, 0.7);
        // Dividing by 60 groups the arrivals by minute, counted from 0. Key 6 therefore means from
        // 360 up to 420, a little after the middle of the window.
        var busiest = times.GroupBy(t => (int)(t / 60)).MaxBy(g => g.Count())!.Key;
        Assert.Equal(6, busiest);
        // The same arguments must give the same times again, so a random draw that differs between
        // calls would break this.
        Assert.Equal(times, ArrivalCurve.Times(20_000, 600));
    }

    /// <summary>
    /// The two functions bend what the board answers, and the last value says whether the check
    /// should pass it. In the second row both devices at 500 get rank 3 instead of 2; in the third,
    /// d keeps rank 4 but shows 301 for its 300.
    /// </summary>
    public static TheoryData<string, Func<long, long, long>, Func<long, long>, bool> Boards => new()
    {
        // name, the rank the board answers for (score, true rank), the score it answers for a score, right
        { "the board as it should be", (_, rank) => rank, s => s, true },
        { "ties ranked one after another", (score, rank) => score == 500 ? rank + 1 : rank, s => s, false },
        { "a score stored off by one", (_, rank) => rank, s => s == 300 ? 301 : s, false },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public async Task The_board_check_finds_a_wrong_rank_or_score(string name, Func<long, long, long> answerRank, Func<long, long> answerScore, bool right)
    {
        // Two devices tie at 500: both rank 2, and the next one down is 4.
        var verified = new Dictionary<string, long> { ["a"] = 900, ["b"] = 500, ["c"] = 500, ["d"] = 300, ["e"] = 100 };
        var trueRank = new Dictionary<long, long> { [900] = 1, [500] = 2, [300] = 4, [100] = 5 };
        var day = new DateOnly(2027, 1, 4);
        // Ranks are looked up by the verified score, before answerScore bends it, so a row can
        // spoil the score and leave the rank right.
        var board = verified.OrderByDescending(p => p.Value)
            .Select(p => new EntryAnswer(answerRank(p.Value, trueRank[p.Value]), DeviceTag.Of(p.Key), answerScore(p.Value), 0)).ToList();
        using var client = new HttpClient(new BoardHandler(day, verified, board)) { BaseAddress = new Uri("http://board/") };
        var (wrong, examples) = await DayBoardCheck.Run(client, day, verified);
        // Works both ways: the right board must give no errors, and a bent one at least one.
        Assert.True(right == (wrong == 0), $"{name}: {wrong} wrong: {string.Join("; ", examples)}");
    }

    /// <summary>Answers top and around from a fixed board, as the service would.</summary>
    private sealed class BoardHandler(DateOnly day, Dictionary<string, long> verified, List<EntryAnswer> board) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var path = request.RequestUri!.PathAndQuery.TrimStart('/');
            // The whole board is the answer to every request that matches no device's around
            // request below.
            object answer = new BoardAnswer(RankWire.Day(day), board);
            foreach (var device in verified.Keys)
                if (path == RankWire.AroundRequest(day, device, 0))
                {
                    // Entries are found by tag and verified score. The device at 300 is matched by
                    // tag alone, because the third row shows it as 301 and First would throw on
                    // finding nothing.
                    var own = board.First(e => e.device == DeviceTag.Of(device) && (e.score == verified[device] || verified[device] == 300));
                    answer = new AroundAnswer(RankWire.Day(day), own.rank, [own with { you = true }]);
                }
            // The variable is an object holding one of two answer types, so the type to serialize
            // is passed along.
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = JsonContent.Create(answer, answer.GetType()) });
        }
    }
}

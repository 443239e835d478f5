using NearMiss.Game.Daily;

namespace NearMiss.Game.Tests.Daily;

/// <summary>
/// The ghost from the rank service: the day's top run's replay, fetched with the board while the start screen
/// shows, read for the ghost track it carries and raced on that day's road; while it has nothing, or when the
/// replay cannot be had or used, the player's own best of the day races.
/// </summary>
public sealed class OnlineGhostTests
{
    private sealed class FixedSource(GhostTrack? track) : GhostSource
    {
        public override GhostTrack? TrackFor(DateOnly day) => track;
    }

    private static GhostTrack Track(DateOnly day, int samples, int score)
    {
        var t = new GhostTrack { date = day, score = score };
        for (int i = 0; i < samples; i++) t.Add(new GhostPose(0, 0, 0, 0), i * 0.2f, 30f);
        return t;
    }

    private static byte[] ReplayWith(DateOnly? runDay, GhostTrack? track)
    {
        var r = new NearMiss.Game.Replays.Replay { runDaily = runDay, runFinished = true, runNumber = 1 };
        if (track != null) r.SetSection(GhostSection.Name, track.ToBytes());
        return r.ToBytes();
    }

    private static readonly DateOnly Day = new(2026, 12, 24);

    [Theory]
    [InlineData("good", null)]
    [InlineData("not a replay", "the day's top run is not a usable replay: it is not a NearMiss replay")]
    [InlineData("another day's run", "the day's top run is not a run of 2026-12-24")]
    [InlineData("a classic run", "the day's top run is not a run of 2026-12-24")]
    [InlineData("no ghost", "the day's top run carries no ghost track")]
    [InlineData("damaged ghost", "the day's top run carries a damaged ghost track: not a ghost track")]
    [InlineData("another day's ghost", "the day's top run carries the ghost track of 2026-12-23")]
    [InlineData("one sample", "the day's top run's ghost track is too short to race")]
    [InlineData("zeros unpacking past the cap", "the day's top run unpacks to more than 4194304 bytes")]
    [InlineData("oversized ghost", "the day's top run's ghost section holds 3150021 bytes, more than 2097152")]
    public void A_fetched_replay_gives_its_days_ghost_track_or_says_what_is_wrong(string kind, string? error)
    {
        var good = Track(Day, 40, 777);
        byte[] bytes = kind switch
        {
            "good" => ReplayWith(Day, good),
            "not a replay" => "<html>not found</html>"u8.ToArray(),
            "another day's run" => ReplayWith(Day.AddDays(-1), good),
            "a classic run" => ReplayWith(null, good),
            "no ghost" => ReplayWith(Day, null),
            "another day's ghost" => ReplayWith(Day, Track(Day.AddDays(-1), 40, 777)),
            "one sample" => ReplayWith(Day, Track(Day, 1, 777)),
            // 63 MB of zeros packs to about 64 KB: well under the download limit.
            "zeros unpacking past the cap" => WithSection(ReplayWith(Day, good), "padding", new byte[63 * 1024 * 1024]),
            // A real track of 225,000 samples (12.5 h at 5 a second): a valid ghost, over what a ghost may hold.
            "oversized ghost" => ReplayWith(Day, Track(Day, 225_000, 777)),
            _ => Damaged(),
        };
        var track = OnlineGhostSource.Read(bytes, Day, out var why);
        Assert.Equal(error, why);
        Assert.Equal(error == null, track != null);
        if (track != null) Assert.Equal((40, 777), (track.count, track.score));

        static byte[] WithSection(byte[] replay, string name, byte[] data)
        {
            var r = NearMiss.Game.Replays.Replay.FromBytes(replay);
            r.SetSection(name, data);
            return r.ToBytes();
        }

        static byte[] Damaged()
        {
            var r = new NearMiss.Game.Replays.Replay { runDaily = Day };
            r.SetSection(GhostSection.Name, "NOPE and more"u8.ToArray());
            return r.ToBytes();
        }
    }

    [Fact]
    public void The_held_track_races_on_its_day_only_and_the_players_own_best_otherwise()
    {
        var local = Track(Day, 10, 100);
        var source = new OnlineGhostSource(new FixedSource(local));
        Assert.Same(local, source.TrackFor(Day));
        var online = Track(Day, 20, 900);
        source.Hold(online);
        Assert.Same(online, source.TrackFor(Day));
        Assert.Same(local, source.TrackFor(Day.AddDays(1)));
        source.Drop();
        Assert.Same(local, source.TrackFor(Day));
    }

    // What the service's ghost request answers → whose ghost the next daily run races, and the error line's end.
    [Theory]
    [InlineData("replay", "online", null)]
    [InlineData("404", "own", "HTTP 404 Not Found")]
    [InlineData("garbage", "own", "the day's top run is not a usable replay: it is not a NearMiss replay")]
    [InlineData("huge", "own", "the answer is longer than 1048576 bytes")]
    public void The_days_top_run_races_as_the_ghost_and_the_players_own_best_when_it_cannot_be_had(string answer, string raced, string? error)
    {
        using var server = new RankServer();
        using var d = new OnlineDaily(null, record: false);
        // The player's own best of the day first, so there is a ghost of their own to fall back on.
        d.DailyRunToResult(120);
        d.Again();
        int own = d.daily.store.Best(d.today)!.Value.score;
        var top = Track(d.today, 80, own + 5000);
        server.AnswerAt(OnlineDaily.TopPath(d.today), 200, OnlineDaily.Json,
            d.Fill($$"""{"day":"{day}","entries":[{"rank":1,"device":"5AAA9C","score":{{own + 5000}},"distance":400}]}"""));
        switch (answer)
        {
            case "replay": server.AnswerAt(OnlineDaily.GhostPath(d.today), 200, "application/octet-stream", ReplayWith(d.today, top)); break;
            case "404": server.AnswerAt(OnlineDaily.GhostPath(d.today), 404, OnlineDaily.Json, """{"error":"that day has no run yet"}"""); break;
            case "garbage": server.AnswerAt(OnlineDaily.GhostPath(d.today), 200, "application/octet-stream", "garbage"u8.ToArray()); break;
            default: server.AnswerAt(OnlineDaily.GhostPath(d.today), 200, "application/octet-stream", new byte[OnlineGhostSource.MaxReplayBytes + 1]); break;
        }
        d.online.rankBaseUrl = server.baseUrl;
        Assert.True(d.FramesUntil(() => d.online.ghostRequests == 1 && !d.online.fetching), "the ghost was not fetched");
        Assert.Equal(OnlineDaily.GhostPath(d.today), server.received.Last().url.AbsolutePath);
        var errors = d.Lines("error: no ghost").Concat(d.Lines("error: no daily board")).ToList();
        if (error == null) Assert.Empty(errors);
        else Assert.Equal("error: no ghost from the rank service: " + error, Assert.Single(errors));

        d.game.Click("btnDaily");
        Assert.NotNull(d.daily.ghost);
        Assert.Equal(raced == "online" ? own + 5000 : own, d.daily.ghost!.score);
        Assert.Equal(raced == "online" ? 80 : d.daily.store.Ghost(d.today)!.count, d.daily.ghost.count);

        // The board and its top are unchanged when asked again: the ghost held is not fetched again.
        d.game.Wreck();
        d.Again();
        d.game.Frames(60 * 61);
        Assert.True(d.FramesUntil(() => d.online.boardRequests == 2 && !d.online.fetching));
        Assert.Equal(raced == "online" ? 1 : 2, d.online.ghostRequests);
    }
}

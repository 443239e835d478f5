using System.Diagnostics;
using System.Text.Json;
using NearMiss.Game;
using NearMiss.Game.Daily;
using NearMiss.Game.Runs;
using NearMiss.Game.Settings;
using NearMiss.Game.UI.Daily;
using NearMiss.Platform;

namespace NearMiss.RankServer.Tests.Api;

/// <summary>
/// The daily road end to end: a headless game's daily run goes to the real service (its own process, on a
/// loopback port, checking runs with the game's code), is stored with the score the service's playback reached,
/// and the day's board and the top run's ghost come back to the game. The service runs in a process of its own,
/// started from its executable.
/// </summary>
public sealed class GameDailyOnlineTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "nearmiss-rank-online-" + Guid.NewGuid().ToString("N"));
    private Process? _service;

    /// <summary>A headless game with the launch's recorder handing ended runs to the daily road's online side, as the executable does.</summary>
    private sealed class Player : IDisposable
    {
        public Player(string rankUrl, DateOnly day, bool startDaily)
        {
            host = HeadlessHost.Create(seed: 5);
            var engine = host.engine;
            // This player has taken today's login reward, so the start screen is on top at once.
            engine.prefs.SetString("last_date", engine.clock.localNow.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
            if (engine.ads is SimulatedAdvertising ads) ads.settings.Apply(AdFill.none);
            var settings = new SettingsStore(null, engine.log);
            var recorder = ReplayRecorder.Begin(engine, AdFill.none, settings.settings, startDaily ? day : null);
            session = GameSession.Build(engine, new GameOptions { seed = 5, settings = settings, rankUrl = rankUrl, daily = startDaily ? day : null });
            session.daily.fixedDay = day;
            recorder.Attach(session, host);
            recorder.addSections = r => GhostSection.AddTo(r, session.daily);
            recorder.runEnded = online.RunRecorded;
        }

        public HeadlessHost host { get; }
        public GameSession session { get; }
        public DailyOnline online => session.daily.online!;
        public UIDailyBoard board => session.uimgr.dailyBoard!;
        public string device => host.engine.device.uniqueIdentifier;

        /// <summary>Runs frames until the condition holds; the service answers over a real socket, so this waits on the wall clock (at most 120 s).</summary>
        public bool FramesUntil(Func<bool> condition)
        {
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < TimeSpan.FromSeconds(120))
            {
                if (condition()) return true;
                host.RunFrames(1);
                if (online.fetching || online.postsSent > 0) Thread.Sleep(1);
            }
            return condition();
        }

        public List<string> Errors() => host.engine.log.recent.Where(l => l.StartsWith("[info] error: ", StringComparison.Ordinal)
            && !l.Contains("no rank request", StringComparison.Ordinal)).ToList();

        public void Dispose()
        {
            host.Shutdown();
            host.engine.log.Dispose();
        }
    }

    private async Task<string> StartService()
    {
        _service = ServiceProcess.Start(_folder, "--urls", "http://127.0.0.1:0", "--data", "boards");
        _service.ErrorDataReceived += (_, _) => { };
        _service.BeginErrorReadLine();
        var line = await _service.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
        Assert.NotNull(line);
        const string Listening = "rank server: listening on ";
        Assert.StartsWith(Listening, line);
        // The rest of what it writes is read away, so a full pipe never holds it up.
        _ = _service.StandardOutput.ReadToEndAsync();
        return line[Listening.Length..line.IndexOf(',')] + "/";
    }

    [Fact]
    public async Task A_daily_run_is_verified_by_the_service_and_its_board_and_ghost_come_back_to_the_game()
    {
        var url = await StartService();
        var day = DateOnly.FromDateTime(DateTime.UtcNow);
        string firstTag;
        int score, samples;
        using (var first = new Player(url, day, startDaily: true))
        {
            // Nobody steers: the run meets traffic and ends at the result screen; the run goes to the service.
            Assert.True(first.FramesUntil(() => first.online.lastVerified != null || first.Errors().Count > 0), "the service never answered the run");
            Assert.Empty(first.Errors());
            var verified = first.online.lastVerified!.Value;
            score = first.session.player.gameData!.score;
            samples = first.session.daily.recording.count;
            firstTag = BoardTag.Of(first.device);
            Assert.Equal((day, score, 1), (verified.day, verified.score, verified.rank));
            Assert.Equal("TODAY VERIFIED #1", first.session.uimgr.dailyResult!.verifiedText);

            // The service keeps it under the device's tag, with the score its own playback reached.
            using var http = new HttpClient();
            using var stored = JsonDocument.Parse(await http.GetStringAsync($"{url}daily/{DailyServiceUrls.Day(day)}/top?n=10"));
            var entry = Assert.Single(stored.RootElement.GetProperty("entries").EnumerateArray());
            Assert.Equal((firstTag, score), (entry.GetProperty("device").GetString(), entry.GetProperty("score").GetInt32()));

            // Back at the start screen the game's own board lists the run as the player's.
            Assert.True(first.host.Click("btnAgain"));
            Assert.True(first.FramesUntil(() => first.board.shown != null && !first.online.fetching), "no board came");
            Assert.Equal(0, first.board.ownRow);
            // The player's own row alone shows the driver's level beside the tag (the service knows none).
            Assert.Equal(UIDailyBoard.You + "  LV 1", first.board.rows[0].tag.text);
        }

        // Another install sees that run at the top of the day, not as its own, and races it as the ghost.
        using var second = new Player(url, day, startDaily: false);
        Assert.True(second.FramesUntil(() => second.online.ghosts.held != null || second.Errors().Count > 0), "no ghost came");
        Assert.Empty(second.Errors());
        var top = Assert.Single(second.board.shown!.entries);
        Assert.Equal(new BoardEntry(1, firstTag, score, top.distance), top);
        Assert.Equal(-1, second.board.ownRow);
        Assert.Equal(firstTag, second.board.rows[0].tag.text);
        Assert.Null(second.session.daily.store.Best(day));
        Assert.True(second.host.Click("btnDaily"));
        var ghost = second.session.daily.ghost;
        Assert.NotNull(ghost);
        Assert.Equal((day, score, samples), (ghost.date, ghost.score, ghost.count));
    }

    public void Dispose()
    {
        if (_service != null)
        {
            if (!_service.HasExited) _service.Kill();
            _service.WaitForExit(10_000);
            _service.Dispose();
        }
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}

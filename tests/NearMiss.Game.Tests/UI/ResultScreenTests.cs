using System.Numerics;
using NearMiss.Game.Core;
using NearMiss.Game.Daily;
using NearMiss.Game.Settings;
using NearMiss.Game.UI;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.UI;

/// <summary>The result screen through the headless game: scores, the online rank from a real local server, the interstitial decision.</summary>
public sealed class ResultScreenTests
{
    private static GameFixture Game(int best = 0, string? rankUrl = null, bool interstitialReady = false)
    {
        var g = new GameFixture(seedPrefs: p => p.SetInt(PrefKeys.BeatScore, best), ads: a =>
        {
            // No rewarded video, so game over goes straight to the result screen.
            a.settings.rewardedVideoReady = false;
            a.settings.interstitialReady = interstitialReady;
        });
        g.session.uimgr.retryView.rankBaseUrl = rankUrl;
        return g;
    }

    private static UIRetryView Retry(GameFixture g) => g.session.uimgr.retryView;

    private static void EndRunWith(GameFixture g, int score)
    {
        g.StartRun();
        g.Frames(5);
        // The run ends now, with exactly this score (no further frame adds distance points).
        g.data.AddDistanceScore(score - g.data.score);
        g.player.GameOver();
        Assert.True(Retry(g).sceneObject.activeSelf, "the result screen did not show");
    }

    /// <summary>
    /// Runs frames until the condition holds; the answer travels over a real socket, so this waits on the wall clock
    /// (at most 10 s), the game's clock keeping to it.
    /// </summary>
    private static bool FramesUntil(GameFixture g, Func<bool> condition) => g.host.RunInRealTimeUntil(condition, TimeSpan.FromSeconds(10));

    private static int Lines(GameFixture g, string prefix) => g.engine.log.recent.Count(l => l.StartsWith("[info] " + prefix, StringComparison.Ordinal));

    [Theory]
    [InlineData(500, 800, true)]   // a new best: the previous best shows, the mark is up
    [InlineData(800, 800, false)]  // equal is no record
    [InlineData(800, 300, false)]
    [InlineData(0, 0, false)]
    public void Score_and_previous_best_show_and_only_a_higher_score_is_a_record(int best, int score, bool record)
    {
        using var server = new RankServer();
        using var g = Game(best, server.baseUrl);
        EndRunWith(g, score);
        var view = Retry(g);
        Assert.Equal(score.ToString(), view.txtScore.text);
        Assert.Equal(best.ToString(), view.txtTop.text);
        Assert.Equal(record, view.newRecord.activeSelf);
        // Under NEW RECORD! the number is the best beaten, and says so.
        Assert.Equal(record ? "PREVIOUS BEST" : "BEST", view.bestCaption);
        Assert.True(g.player.postProfile!.depthOfField.enabled, "the road behind the result is not blurred");

        // The request already carries the new best: game over stored it before the screen showed.
        Assert.True(FramesUntil(g, () => view.rankText != null), "no rank arrived");
        Assert.Equal("ALL-TIME RANK", g.session.uimgr.retryView.transform.Find("ResultPanel")?.Find("RankCaption")?.sceneObject.GetComponent<UILabel>()?.text);
        var q = System.Web.HttpUtility.ParseQueryString(server.requests.Single().Query);
        Assert.Equal(Math.Max(best, score).ToString(), q["score"]);
        Assert.Equal(g.engine.device.uniqueIdentifier, q["device"]);
        Assert.Equal("/rank.html", server.requests.Single().AbsolutePath);
        Assert.Equal(1, Lines(g, $"rank {g.engine.device.uniqueIdentifier} {Math.Max(best, score)}"));

        g.Click("btnAgain");
        Assert.False(view.sceneObject.activeSelf);
        Assert.False(view.newRecord.activeSelf);
        Assert.False(g.player.postProfile.depthOfField.enabled);
        Assert.Equal(GameState.START, g.player.gameState);
    }

    // What counts as an answer to show: a 2xx response of text (any text/… media type, or none) that is not
    // blank, holds no control characters and is no markup page; it is kept exactly as received. Everything else
    // (an error status, an HTML page, JSON, a blank or oversized body) is one "error:" line and no rank.
    [Theory]
    [InlineData(200, "text/plain", "#12 of 900", "#12 of 900")]
    [InlineData(200, "text/plain; charset=utf-8", "Rank 3\n", "Rank 3\n")]
    [InlineData(200, "text/plain", "#4  ", "#4  ")]
    [InlineData(200, "text/plain", "#4 \r\n", "#4 \r\n")]
    [InlineData(200, "text/plain", "Top 10%\nof all drivers", "Top 10%\nof all drivers")]
    [InlineData(200, null, "#5", "#5")]
    [InlineData(200, "text/html", "7", "7")]
    [InlineData(200, "text/html; charset=utf-8", "7\n", "7\n")]
    [InlineData(200, "text/csv", "rank 2 < rank 1", "rank 2 < rank 1")]
    [InlineData(500, "text/plain", "Internal Server Error", null)]
    [InlineData(404, "text/html", "<html><body>Not Found</body></html>", null)]
    [InlineData(200, "text/html", "<html><body>Oops</body></html>", null)]
    [InlineData(200, "text/html", "<!DOCTYPE html>7", null)]
    [InlineData(200, "text/plain", "7 <b>best</b>", null)]
    [InlineData(200, "application/json", "{\"rank\":3}", null)]
    [InlineData(200, "text/plain", "", null)]
    [InlineData(200, "text/plain", "  \n ", null)]
    [InlineData(200, "text/plain", "bad\u0001bytes", null)]
    public void An_answer_shows_as_the_rank_only_when_it_is_plain_text(int status, string? type, string body, string? shown)
    {
        using var server = new RankServer { status = status, contentType = type, body = body };
        using var g = Game(rankUrl: server.baseUrl);
        EndRunWith(g, 40);
        var view = Retry(g);
        Assert.True(FramesUntil(g, () => view.rankText != null || Lines(g, "error:") > 0));
        g.Frames(3);
        Assert.Equal(shown, view.rankText);
        Assert.Equal(shown == null ? 1 : 0, Lines(g, "error:"));
        Assert.Equal(shown == null ? 0 : 1, Lines(g, "rank answer "));
        // The error line is "error:" followed directly by the client's error text, on one line.
        if (shown == null)
        {
            var line = g.engine.log.recent.Single(l => l.StartsWith("[info] error:", StringComparison.Ordinal));
            Assert.False(char.IsWhiteSpace(line["[info] error:".Length]), line);
            Assert.DoesNotContain(line, c => char.IsControl(c));
        }
    }

    [Fact]
    public void An_answer_over_the_size_limit_is_an_error_and_a_long_one_is_cut_to_fit()
    {
        using var server = new RankServer { body = new string('9', EngineServices.HttpBodyLimit + 1) };
        using var g = Game(rankUrl: server.baseUrl);
        EndRunWith(g, 40);
        var view = Retry(g);
        Assert.True(FramesUntil(g, () => Lines(g, "error:") > 0));
        Assert.Null(view.rankText);

        server.body = new string('7', 300);
        view.Show(false);
        view.Show(true);
        Assert.True(FramesUntil(g, () => view.rankText != null));
        Assert.Equal(RankRequest.MaxShownChars, view.rankText!.Length);
        Assert.EndsWith("\u2026", view.rankText);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("http://example.com/")]      // plain HTTP to another machine
    [InlineData("http://10.1.2.3:8080/")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("rank.example.com")]         // not an absolute address
    public void No_usable_rank_address_means_no_request_one_error_line_and_no_rank(string? url)
    {
        using var g = Game(rankUrl: url);
        EndRunWith(g, 40);
        g.Frames(10);
        var view = Retry(g);
        Assert.Null(view.rankText);
        Assert.Null(view.lastRankUrl);
        Assert.Equal(0, view.rankRequests);
        Assert.Equal(1, Lines(g, "error:"));
        // The game goes on.
        g.Click("btnAgain");
        Assert.Equal(GameState.START, g.player.gameState);
    }

    [Fact]
    public void An_answer_that_arrives_after_the_player_pressed_again_is_dropped()
    {
        using var server = new RankServer();
        server.Hold();
        using var g = Game(rankUrl: server.baseUrl);
        EndRunWith(g, 40);
        var view = Retry(g);
        Assert.True(FramesUntil(g, () => server.requests.Count == 1));
        g.Click("btnAgain");
        server.Release();
        g.Frames(60);
        Thread.Sleep(200);
        g.Frames(60);
        Assert.Null(view.rankText);
        Assert.Equal(0, Lines(g, "rank answer "));
        Assert.Equal(0, Lines(g, "error:"));

        // The next result screen asks again and shows its own answer.
        server.body = "#2";
        EndRunWith(g, 60);
        Assert.True(FramesUntil(g, () => view.rankText != null));
        Assert.Equal("#2", view.rankText);
        Assert.Equal(2, server.requests.Count);
    }

    [Theory]
    [InlineData(1800f, false)]  // exactly at the threshold: no draw, no interstitial
    [InlineData(1801f, true)]   // one metre beyond: a draw, and at 99 % every draw wants it
    public void The_interstitial_is_considered_only_beyond_the_threshold(float z, bool shown)
    {
        using var g = Game(interstitialReady: true);
        var ad = g.session.config.adSetting;
        Assert.Equal(1800f, ad.插屏广告超过多少米才触发);
        ad.插屏广告触发概率 = 99;
        EndRunWith(g, 40);
        g.player.transform.position = new Vector3(0, 0, z);
        var ads = (SimulatedAdvertising)g.engine.ads;
        g.Click("btnAgain");
        Assert.Equal(1, Lines(g, shown ? "showad True" : "showad False"));
        Assert.Equal(shown, ads.interstitialShowing);
        Assert.Equal(shown ? 1 : 0, ads.interstitialsShown);
        Assert.Equal(shown ? GameState.END : GameState.START, g.player.gameState);
        if (!shown) return;

        // The start screen comes once the interstitial is closed.
        g.Frames(10);
        Assert.Equal(GameState.END, g.player.gameState);
        Assert.True(g.host.Click(SimulatedAdvertising.InterstitialCloseButton));
        Assert.False(ads.interstitialShowing);
        Assert.Equal(GameState.START, g.player.gameState);
        Assert.True(g.session.uimgr.startView.sceneObject.activeSelf);
    }

    [Fact]
    public void A_wanted_interstitial_that_is_not_ready_goes_straight_to_the_start_screen()
    {
        using var g = Game(interstitialReady: false);
        g.session.config.adSetting.插屏广告触发概率 = 99;
        EndRunWith(g, 40);
        g.player.transform.position = new Vector3(0, 0, 5000);
        g.Click("btnAgain");
        Assert.Equal(1, Lines(g, "showad True"));
        Assert.Equal(GameState.START, g.player.gameState);
        Assert.Equal(0, ((SimulatedAdvertising)g.engine.ads).interstitialsShown);
    }

    [Fact]
    public void An_interstitial_never_reported_closed_gives_way_to_the_start_screen_after_15_seconds()
    {
        using var g = Game(interstitialReady: true);
        g.session.config.adSetting.插屏广告触发概率 = 99;
        EndRunWith(g, 40);
        g.player.transform.position = new Vector3(0, 0, 5000);
        var ads = (SimulatedAdvertising)g.engine.ads;
        float shownAt = g.engine.time.realtimeSinceStartup;
        g.Click("btnAgain");
        Assert.True(ads.interstitialShowing);

        Assert.True(g.host.RunUntil(() => g.player.gameState == GameState.START, 20 * 60));
        float waited = g.engine.time.realtimeSinceStartup - shownAt;
        Assert.InRange(waited, UIRetryView.InterstitialTimeout, UIRetryView.InterstitialTimeout + 0.1f);
        Assert.Equal(1, Lines(g, "interstitial never reported closed"));

        // A close reported after the game went on does not restart the start state under a new run.
        g.StartRun();
        g.Frames(5);
        Assert.True(g.host.Click(SimulatedAdvertising.InterstitialCloseButton));
        Assert.Equal(GameState.PLAYING, g.player.gameState);
    }

    [Fact]
    public void The_result_screen_allocates_nothing_per_frame_once_the_rank_is_up()
    {
        using var server = new RankServer();
        using var g = Game(rankUrl: server.baseUrl);
        EndRunWith(g, 40);
        Assert.True(FramesUntil(g, () => Retry(g).rankText != null));
        g.Frames(60);
        g.engine.prefs.Save();      // the run's end is written out a real second later; that is not a frame's cost
        long before = GC.GetAllocatedBytesForCurrentThread();
        g.Frames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

using NearMiss.Game.Core;
using NearMiss.Game.Daily;
using NearMiss.Game.Runs;
using NearMiss.Game.UI.Daily;
using NearMiss.Platform;

namespace NearMiss.Game.Tests.Daily;

/// <summary>
/// A headless game whose daily road talks to a real local HTTP server: the launch's recorder hands each ended
/// run to the daily road's rank-service side, as the executable wires it.
/// </summary>
internal sealed class OnlineDaily : IDisposable
{
    public const string Json = "application/json; charset=utf-8";

    public OnlineDaily(RankServer? server, bool record = true)
    {
        // No rewarded video and no interstitial: a game over goes straight to the result screen, AGAIN straight back.
        game = new GameFixture(ads: a =>
        {
            a.settings.rewardedVideoReady = false;
            a.settings.interstitialReady = false;
        });
        this.server = server;
        if (record)
        {
            var recorder = ReplayRecorder.Begin(game.engine, AdFill.none, game.session.settings.settings);
            recorder.Attach(game.session, game.host);
            recorder.addSections = r => GhostSection.AddTo(r, game.session.daily);
            recorder.runEnded = online.RunRecorded;
        }
        if (server != null) online.rankBaseUrl = server.baseUrl;
    }

    public GameFixture game { get; }
    public RankServer? server { get; }
    public DailyOnline online => game.session.daily.online!;
    public DailyRoad daily => game.session.daily;
    public UIDailyResult strip => game.session.uimgr.dailyResult!;
    public UIDailyBoard board => game.session.uimgr.dailyBoard!;
    public DateOnly today => daily.today;
    public string device => game.engine.device.uniqueIdentifier;

    public static string TopPath(DateOnly day) => $"/daily/{DailyServiceUrls.Day(day)}/top";
    public static string GhostPath(DateOnly day) => $"/daily/{DailyServiceUrls.Day(day)}/ghost";

    /// <summary>The body with {device}, {day} and {own} (this install's board tag) filled in.</summary>
    public string Fill(string body) =>
        body.Replace("{device}", device).Replace("{day}", DailyServiceUrls.Day(today)).Replace("{own}", BoardTag.Of(device));

    /// <summary>Plays a daily run for <paramref name="frames"/> frames and wrecks it: the result screen shows.</summary>
    public void DailyRunToResult(int frames = 30)
    {
        game.Click("btnDaily");
        Assert.True(game.player.runMode.isDaily);
        game.FramesAlive(frames);
        game.Wreck();
        Assert.True(game.session.uimgr.retryView.sceneObject.activeSelf, "no result screen");
    }

    /// <summary>From the result screen back to the start screen.</summary>
    public void Again()
    {
        game.Click("btnAgain");
        Assert.Equal(GameState.START, game.player.gameState);
    }

    /// <summary>
    /// Runs frames until the condition holds; answers travel over a real socket, so this waits on the wall clock (at
    /// most 20 s), the game's clock keeping to it.
    /// </summary>
    public bool FramesUntil(Func<bool> condition) => game.host.RunInRealTimeUntil(condition, TimeSpan.FromSeconds(20));

    /// <summary>Log lines that begin with <paramref name="prefix"/>.</summary>
    public List<string> Lines(string prefix) =>
        game.engine.log.recent.Where(l => l.StartsWith("[info] " + prefix, StringComparison.Ordinal)).Select(l => l["[info] ".Length..]).ToList();

    public void Dispose() => game.Dispose();
}

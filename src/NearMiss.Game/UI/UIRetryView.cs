using System.Collections;
using NearMiss.Game.Core;
using NearMiss.Game.Daily;
using NearMiss.Game.Services;
using NearMiss.Game.Settings;
using NearMiss.Platform;

namespace NearMiss.Game.UI;

/// <summary>
/// The result screen: the run's score, the best score, the new-record mark and the online rank; its button
/// returns to the start screen, on the way showing an interstitial when the run went far enough and a draw
/// allows it.
/// </summary>
public sealed class UIRetryView : Component
{
    /// <summary>Seconds of unscaled game time (frame times, never the wall clock, so a replay ends the wait at the same frame) an interstitial may stay without reporting closed before the game goes on.</summary>
    public const float InterstitialTimeout = 15f;
    public const string InterstitialPlacement = AdPlacements.Interstitial;

    /// <summary>The caption over the best score: the best before this run when the run set a new record.</summary>
    public const string BestCaption = "BEST";
    public const string PreviousBestCaption = "PREVIOUS BEST";
    /// <summary>The caption over the rank service's answer: the all-time board's rank of the stored best (the daily strip has today's).</summary>
    public const string RankCaption = "ALL-TIME RANK";

    public UIButton btnAgain = null!;
    public UILabel? txtBestCaption;
    public UILabel txtTop = null!;
    public UILabel txtScore = null!;
    public SceneObject newRecord = null!;
    private int bestSave;
    public UILabel txtRank = null!;
    /// <summary>The rank service's base address (a setting); none: no request is made.</summary>
    public string? rankBaseUrl;

    private Routine? _rank;
    private bool _waitingForInterstitial;
    private float _interstitialDeadline;
    private Action? _onInterstitialClosed;

    public int bestShown => bestSave;
    /// <summary>The rank on screen, or null while none is shown.</summary>
    public string? rankText => txtRank.sceneObject.activeInHierarchy ? txtRank.text : null;
    /// <summary>The address of the last rank request sent (for reports and tests).</summary>
    public string? lastRankUrl { get; private set; }
    public int rankRequests { get; private set; }
    /// <summary>An interstitial was shown and the start screen waits for it to close.</summary>
    public bool waitingForInterstitial => _waitingForInterstitial;

    protected override void Awake()
    {
        btnAgain.AddListener(OnClickAgain);
        txtRank.sceneObject.SetActive(false);
        _onInterstitialClosed = OnInterstitialClosed;
    }

    public void setNewRecord(int record, bool newBest)
    {
        bestSave = record;
        newRecord.SetActive(newBest);
        // Under NEW RECORD! the number is the best this run beat, so it says so.
        if (txtBestCaption != null) txtBestCaption.text = newBest ? PreviousBestCaption : BestCaption;
    }

    /// <summary>The caption over the best score as it shows.</summary>
    public string? bestCaption => txtBestCaption?.text;

    public void SetScoreText(int score) => txtScore.SetNumber(score);

    public void Show(bool show)
    {
        sceneObject.SetActive(show);
        txtTop.SetNumber(bestSave);
        engine.game.player!.setPPPDoF(show);
        // Each showing asks for the rank afresh; hiding drops an answer still on its way.
        if (_rank != null) StopRoutine(_rank);
        _rank = null;
        if (show) _rank = StartRoutine(ShowRank());
        else newRecord.SetActive(false);
    }

    /// <summary>Asks the rank service for the player's rank with the stored best score and shows its answer.</summary>
    private IEnumerator ShowRank()
    {
        txtRank.sceneObject.SetActive(false);
        var e = engine;
        string device = e.device.uniqueIdentifier;
        e.log.Info("rank " + device + " " + e.prefs.GetInt(PrefKeys.BeatScore, 0));
        var url = RankRequest.Url(rankBaseUrl, device, e.prefs.GetInt(PrefKeys.BeatScore, 0), out var refused);
        if (url == null)
        {
            e.log.Info("error: no rank request: " + refused);
            yield break;
        }
        lastRankUrl = url;
        rankRequests++;
        var request = e.http.Get(url);
        yield return new WaitForTask(request);
        if (!sceneObject.activeSelf) yield break;
        var answer = request.Result;
        var text = RankRequest.Text(answer, out var error);
        if (text == null)
        {
            e.log.Info("error:" + SafeText.Escape(error));
            yield break;
        }
        // The log keeps one line per answer: a line break in the rank shows there as \n.
        e.log.Info("rank answer " + SafeText.Escape(text));
        txtRank.text = text;
        txtRank.sceneObject.SetActive(true);
    }

    private void OnClickAgain()
    {
        Show(false);
        var player = engine.game.player!;
        var ad = player.gameConfig.adSetting;
        bool wanted = false;
        if (player.transform.position.Z > ad.插屏广告超过多少米才触发)
        {
            int r = engine.game.random.GetRandom(0, 100);
            wanted = r <= ad.插屏广告触发概率;
        }
        var ads = engine.ads;
        engine.log.Info(wanted ? "showad True" : "showad False");
        bool ready = ads.IsInterstitialReady(InterstitialPlacement);
        if (wanted && ready)
        {
            engine.log.Info("show interstitial " + InterstitialPlacement);
            ads.SetInterstitialClosedHandler(_onInterstitialClosed);
            _waitingForInterstitial = true;
            _interstitialDeadline = time.unscaledTime + InterstitialTimeout;
            StartRoutine(InterstitialFallback());
            ads.ShowInterstitial(InterstitialPlacement);
        }
        else
        {
            player.ShowStart();
        }
    }

    /// <summary>The SDK's interstitial-closed event: the start screen comes now, unless the game already went on.</summary>
    private void OnInterstitialClosed()
    {
        if (!_waitingForInterstitial)
        {
            engine.log.Info("interstitial closed; the game had already gone on");
            return;
        }
        _waitingForInterstitial = false;
        engine.game.player!.ShowStart();
    }

    /// <summary>An interstitial that never reports closed: after the timeout the game goes on as if it had.</summary>
    private IEnumerator InterstitialFallback()
    {
        while (_waitingForInterstitial && time.unscaledTime < _interstitialDeadline) yield return null;
        if (!_waitingForInterstitial) yield break;
        _waitingForInterstitial = false;
        engine.log.Info("interstitial never reported closed; going on to the start screen");
        engine.game.player!.ShowStart();
    }

    protected override void OnDestroy() => btnAgain.RemoveAllListeners();
}

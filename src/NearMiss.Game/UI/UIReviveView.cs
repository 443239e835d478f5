using System.Collections;
using NearMiss.Game.Core;
using NearMiss.Game.Services;
using NearMiss.Game.Settings;
using NearMiss.Platform;

namespace NearMiss.Game.UI;

/// <summary>
/// The revive offer after game over. Its revive button plays a rewarded video for "car_revive" and revives the
/// player once the advertising SDK reports the reward; its skip button (or the countdown running out, or the
/// video abandoned) leads to the result screen. When the run's own revives are spent, a bonus revive saved
/// from the login reward ("revive_times") can be offered instead: its revive button revives at once, without a
/// video, and takes one from the store.
/// </summary>
public sealed class UIReviveView : Component
{
    public const string Placement = AdPlacements.RewardedRevive;
    /// <summary>Seconds of unscaled game time (never the wall clock, so a replay agrees) a rewarded video may take to report before it counts as abandoned.</summary>
    public const float VideoReportTimeout = 15f;

    public UIButton btnSkip = null!;
    public UIButton btnRevive = null!;
    /// <summary>The offer's explanation, which differs between a video revive and a bonus revive.</summary>
    public UILabel? txtOffer;
    /// <summary>"BONUS REVIVES LEFT: n", shown on a bonus offer only.</summary>
    public UILabel? txtBonusLeft;
    /// <summary>Icons on the revive button: a play triangle for a video, a plus for a bonus revive.</summary>
    public SceneObject? videoIcon;
    public SceneObject? bonusIcon;

    public const string VideoOfferText = "Watch a short video to get back on the road\nwith a shield.";
    public const string BonusOfferText = "Spend a bonus revive from your daily rewards\nand get back on the road with a shield.";

    private bool _bonusOffer;
    private bool _waitingForVideo;
    private int _videoRequest;
    private Action<VideoAdEvent> _onReward = null!;
    private Action<VideoAdEvent> _onAbandoned = null!;

    /// <summary>The offer on screen (or last shown) spends a stored bonus revive rather than a video.</summary>
    public bool isBonusOffer => _bonusOffer;
    /// <summary>A rewarded video was started by the revive button and has reported nothing yet.</summary>
    public bool waitingForVideo => _waitingForVideo;

    /// <summary>Bonus revives saved in the store (a negative stored value counts as none).</summary>
    public int bonusRevives => Math.Max(0, engine.prefs.GetInt(PrefKeys.ReviveTimes, 0));

    protected override void Awake()
    {
        btnSkip.AddListener(OnClickSkip);
        btnRevive.AddListener(OnClickRevive);
        _onReward = OnRewardGiven;
        _onAbandoned = OnRewardAbandoned;
    }

    /// <summary>Shows or hides the offer; shown this way it is the rewarded-video offer.</summary>
    public void Show(bool show)
    {
        if (show) Present(bonus: false);
        else sceneObject.SetActive(false);
    }

    /// <summary>Shows the offer of a stored bonus revive (the run's own revives are spent or no video can be had).</summary>
    public void ShowBonus() => Present(bonus: true);

    private void Present(bool bonus)
    {
        _bonusOffer = bonus;
        if (txtOffer != null) txtOffer.text = bonus ? BonusOfferText : VideoOfferText;
        if (txtBonusLeft != null)
        {
            txtBonusLeft.sceneObject.SetActive(bonus);
            if (bonus) txtBonusLeft.SetChars(bonusRevives, "BONUS REVIVES LEFT: ", ReadOnlySpan<char>.Empty);
        }
        videoIcon?.SetActive(!bonus);
        bonusIcon?.SetActive(bonus);
        if (!sceneObject.activeSelf && engine.game.player is { } player) player.counters.reviveOffers++;
        sceneObject.SetActive(true);
    }

    /// <summary>Hides the offer and shows the result screen (which starts the rank request).</summary>
    public void OnClickSkip()
    {
        Show(false);
        UIMgr.Of(engine)!.retryView.Show(true);
    }

    private void OnClickRevive()
    {
        Show(false);
        log.Info("OnClickRevive");
        if (_bonusOffer)
        {
            SpendBonusRevive();
            return;
        }
        var ads = engine.ads;
        // The handlers go in before the video starts, so an SDK that reports at once is still heard.
        ads.SetRewardHandler(_onReward);
        ads.SetRewardedVideoAbandonedHandler(_onAbandoned);
        _waitingForVideo = true;
        _videoRequest++;
        ads.ShowRewardedVideo(Placement);
        if (_waitingForVideo) StartRoutine(WaitForVideoReport(_videoRequest));
    }

    private void SpendBonusRevive()
    {
        int left = bonusRevives;
        if (left <= 0)
        {
            // Spent elsewhere since the offer came up: nothing to revive with.
            OnClickSkip();
            return;
        }
        engine.prefs.SetInt(PrefKeys.ReviveTimes, left - 1);
        log.Info("bonus revive spent");
        Revive();
    }

    private void OnRewardGiven(VideoAdEvent e)
    {
        log.Info("onRewardedVideoAdRewardedEvent " + e);
        // Only the video this offer started revives: the start screen's test video, or one reported after
        // the wait ran out, must not throw a finished run back on the road.
        if (!_waitingForVideo) return;
        _waitingForVideo = false;
        Revive();
    }

    private void OnRewardAbandoned(VideoAdEvent e)
    {
        log.Info("onRewardedVideoAdAbandonedEvent " + e);
        if (!_waitingForVideo) return;
        _waitingForVideo = false;
        OnClickSkip();
    }

    private void Revive()
    {
        var player = engine.game.player!;
        if (player.gameState != GameState.END) return;
        player.counters.revives++;
        player.Revive();
    }

    /// <summary>A video that reports neither the reward nor its abandonment counts as abandoned after the timeout.</summary>
    private IEnumerator WaitForVideoReport(int request)
    {
        float deadline = time.unscaledTime + VideoReportTimeout;
        while (_waitingForVideo && _videoRequest == request)
        {
            if (time.unscaledTime >= deadline)
            {
                _waitingForVideo = false;
                log.Info("rewarded video reported nothing in 15 s: treated as abandoned");
                OnClickSkip();
                yield break;
            }
            yield return null;
        }
    }

    protected override void OnDestroy()
    {
        btnSkip.RemoveAllListeners();
        btnRevive.RemoveAllListeners();
    }
}

using NearMiss.Game.Core;
using NearMiss.Game.Feedback;
using NearMiss.Game.Settings;
using NearMiss.Platform;

namespace NearMiss.Game.UI;

/// <summary>The title screen: start button, sound and vibration switches, car selection, login reward and a developer test panel.</summary>
public sealed class UIStartView : Component
{
    public UIButton btnStart = null!;
    public UIButton btnSettings = null!;
    public UIButton btnSoundOn = null!;
    public UIButton btnShockOn = null!;
    public UIButton btnSoundOff = null!;
    public UIButton btnShockOff = null!;
    public UIButton btnSelectCar = null!;
    public UIButton btnLoginReward = null!;
    /// <summary>Opens the career screen (stats, achievements, missions).</summary>
    public UIButton? btnStats;
    /// <summary>In the settings panel: opens the settings screen (which wires it).</summary>
    public UIButton? btnMoreSettings;
    public bool isSettingOn;
    private bool _bSoundOn = true;
    private bool _bShockOn = true;
    public UIButton test1 = null!;
    public UIButton test2 = null!;
    public UIButton test3 = null!;
    public UIButton test4 = null!;
    public UIButton test5 = null!;
    /// <summary>The best score line under the title.</summary>
    public UILabel? txtBest;
    /// <summary>The backdrop behind the four switches, shown while the settings panel is open.</summary>
    public SceneObject? settingsPanel;
    /// <summary>The mark on the login reward button while a day can be claimed.</summary>
    public SceneObject? rewardBadge;

    /// <summary>
    /// Shows or leaves the start screen. Leaving it (for the garage, a run, the daily road) closes the settings
    /// panel, so it is not found open on coming back; the settings screen covers the screen with <see cref="Cover"/> instead.
    /// </summary>
    public void Show(bool show)
    {
        if (!show && isSettingOn) ShowSettings(false);
        sceneObject.SetActive(show);
        if (!show) return;
        // The sound may have been switched on the settings screen meanwhile.
        if (isSettingOn) ShowSettings(true);
        if (txtBest != null)
            txtBest.SetChars(engine.prefs.GetInt(PrefKeys.BeatScore, 0), "BEST  ", ReadOnlySpan<char>.Empty);
        RefreshRewardBadge();
    }

    /// <summary>Hides the screen under the settings screen opened from its panel: the panel is open again on the way back.</summary>
    public void Cover() => sceneObject.SetActive(false);

    /// <summary>Shows the login reward button's mark exactly when a day can be claimed now.</summary>
    public void RefreshRewardBadge()
    {
        var reward = engine.game.player != null ? UIMgr.Of(engine)?.loginRewardViewView : null;
        if (rewardBadge != null && reward != null) rewardBadge.SetActive(reward.actionCount > 0);
    }

    public bool bSoundOn
    {
        get => _bSoundOn;
        set
        {
            _bSoundOn = value;
            engine.prefs.SetInt(PrefKeys.Sound, value ? 1 : 0);
            var pc = engine.game.player;
            if (pc != null) pc.GetComponent<GameSound>()!.mute = !value;
        }
    }

    public bool bShockOn
    {
        get => _bShockOn;
        set
        {
            _bShockOn = value;
            engine.prefs.SetInt(PrefKeys.Shock, value ? 1 : 0);
        }
    }

    protected override void Awake()
    {
        btnStart.AddListener(OnClickStart);
        btnSettings.AddListener(OnClickSetting);
        btnSoundOn.AddListener(OnClickSound);
        btnSoundOff.AddListener(OnClickSound);
        btnShockOn.AddListener(OnClickShock);
        btnShockOff.AddListener(OnClickShock);
        btnSelectCar.AddListener(OnClickSelectCar);
        btnLoginReward.AddListener(OnClickLoginReaward);
        btnStats?.AddListener(OnClickStats);
        _bSoundOn = engine.prefs.GetInt(PrefKeys.Sound, 1) == 1;
        _bShockOn = engine.prefs.GetInt(PrefKeys.Shock, 1) == 1;
        ShowSettings(false);
        InitTest();
    }

    private void ShowSettings(bool bShow)
    {
        isSettingOn = bShow;
        settingsPanel?.SetActive(bShow);
        btnSoundOn.sceneObject.SetActive(bShow && _bSoundOn);
        btnSoundOff.sceneObject.SetActive(bShow && !_bSoundOn);
        btnShockOn.sceneObject.SetActive(bShow && _bShockOn);
        btnShockOff.sceneObject.SetActive(bShow && !_bShockOn);
    }

    private void OnClickSetting() => ShowSettings(!isSettingOn);

    private void OnClickSound()
    {
        bSoundOn = !bSoundOn;
        ShowSettings(true);
    }

    private void OnClickShock()
    {
        bShockOn = !bShockOn;
        ShowSettings(true);
    }

    private void OnClickSelectCar() => UIMgr.Of(engine)!.carView.Show(true);

    private void OnClickStats() => UIMgr.Of(engine)!.statsView?.Show(true);

    private void OnClickLoginReaward() => UIMgr.Of(engine)!.loginRewardViewView.Show(true);

    private void OnClickStart()
    {
        Show(false);
        engine.game.player!.StartGame();
    }

    private void InitTest()
    {
        var ads = engine.ads;
        ads.SetRewardHandler(e => log.Info("onRewardedVideoAdRewardedEvent " + e));
        ads.SetRewardedVideoClosedHandler(e => log.Info("onRewardedVideoAdClosedEvent " + e));
        ads.SetRewardedVideoAbandonedHandler(e => log.Info("onRewardedVideoAdAbandonedEvent " + e));
        test1.AddListener(() =>
        {
            log.Info("interstitial ready: " + ads.IsInterstitialReady("car_cy"));
            log.Info("rewarded video ready: " + ads.IsRewardedVideoReady());
            ads.DebugPrint("debug info");
        });
        test2.AddListener(() => ads.ShowRewardedVideo("car_revive"));
        test3.AddListener(() => ads.ShowInterstitial("car_cy"));
        test4.AddListener(ads.ShowMediationDebugView);
        test5.AddListener(ads.ShowDebugView);
    }

    protected override void OnDestroy()
    {
        btnStart.RemoveAllListeners();
        btnSettings.RemoveAllListeners();
        btnSoundOn.RemoveAllListeners();
        btnShockOn.RemoveAllListeners();
        btnSoundOff.RemoveAllListeners();
        btnShockOff.RemoveAllListeners();
        btnSelectCar.RemoveAllListeners();
        btnStats?.RemoveAllListeners();
    }
}

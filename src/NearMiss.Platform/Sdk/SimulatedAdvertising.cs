using System.Numerics;

namespace NearMiss.Platform;

/// <summary>
/// The advertising SDK simulated in-process. The banner is a real overlay at the bottom of the window;
/// readiness comes from <see cref="AdvertisingSettings"/>. Every call leaves a log line.
/// </summary>
public sealed class SimulatedAdvertising : IAdvertising
{
    public const float BannerHeight = 56f;

    private readonly Engine _engine;
    private Action<string>? _onReward;
    private Action? _onVideoClosed, _onVideoAbandoned, _onInterstitialClosed;
    private SceneObject? _banner;

    public SimulatedAdvertising(Engine engine, AdvertisingSettings settings)
    {
        _engine = engine;
        this.settings = settings;
    }

    public AdvertisingSettings settings { get; }
    public int zone { get; private set; } = -1;
    public string? bannerPlacement { get; private set; }
    public int interstitialsShown { get; private set; }
    public int rewardedVideosShown { get; private set; }

    public void Init(int zone)
    {
        this.zone = zone;
        _engine.log.Info($"ads: initialised (zone {zone})");
    }

    public void ShowBanner(string placement)
    {
        bannerPlacement = placement;
        _engine.log.Info($"ads: banner shown at the bottom for placement \"{placement}\"");
        if (_banner == null) _banner = BuildBanner(placement);
    }

    public bool IsInterstitialReady(string placement) => settings.interstitialReady;

    public void ShowInterstitial(string placement)
    {
        interstitialsShown++;
        _engine.log.Info($"ads: interstitial shown for placement \"{placement}\"");
    }

    public bool IsRewardedVideoReady() => settings.rewardedVideoReady;

    public void ShowRewardedVideo(string placement)
    {
        rewardedVideosShown++;
        _engine.log.Info($"ads: rewarded video shown for placement \"{placement}\"");
    }

    public void ShowDebugView() => _engine.log.Info("ads: debug view");
    public void ShowMediationDebugView() => _engine.log.Info("ads: mediation debug view");
    public void DebugPrint(string text) => _engine.log.Info("ads: " + text);

    public void SetRewardHandler(Action<string>? onReward) => _onReward = onReward;
    public void SetRewardedVideoClosedHandler(Action? onClosed) => _onVideoClosed = onClosed;
    public void SetRewardedVideoAbandonedHandler(Action? onAbandoned) => _onVideoAbandoned = onAbandoned;
    public void SetInterstitialClosedHandler(Action? onClosed) => _onInterstitialClosed = onClosed;

    /// <summary>Fires the handlers as the real SDK would at the end of a watched video, an abandoned one, or a closed interstitial.</summary>
    public void SimulateRewardGranted(string placement) { _onReward?.Invoke(placement); _onVideoClosed?.Invoke(); }
    public void SimulateVideoAbandoned() => _onVideoAbandoned?.Invoke();
    public void SimulateInterstitialClosed() => _onInterstitialClosed?.Invoke();

    private SceneObject BuildBanner(string placement)
    {
        var root = _engine.CreateObject("AdBanner");
        root.AddComponent<UICanvas>().sortOrder = 1000;
        var bar = _engine.CreateObject("AdBannerBar", root.transform);
        bar.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(468, BannerHeight), Vector2.Zero);
        var img = bar.AddComponent<UIImage>();
        img.color = new Color(0.08f, 0.09f, 0.12f, 0.92f);
        img.cornerRadius = 8;
        img.outlineColor = new Color(1f, 0.8f, 0.2f, 0.9f);
        img.outlineWidth = 2;
        img.raycastTarget = true;
        var tag = _engine.CreateObject("AdBannerTag", bar.transform);
        tag.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), new Vector2(44, 24), new Vector2(12, 0));
        var tagImg = tag.AddComponent<UIImage>();
        tagImg.color = new Color(1f, 0.8f, 0.2f);
        tagImg.cornerRadius = 4;
        var tagText = tag.AddComponent<UILabel>();
        tagText.text = "AD";
        tagText.fontSize = 16;
        tagText.color = new Color(0.1f, 0.1f, 0.1f);
        tagText.shadow = 0;
        var text = _engine.CreateObject("AdBannerText", bar.transform);
        text.AddComponent<RectTransform>().Stretch().anchoredPosition = new Vector2(24, 0);
        var label = text.AddComponent<UILabel>();
        label.text = "NearMiss Pro - no ads, all cars";
        label.fontSize = 20;
        label.color = new Color(0.95f, 0.95f, 0.95f);
        _ = placement;
        return root;
    }
}

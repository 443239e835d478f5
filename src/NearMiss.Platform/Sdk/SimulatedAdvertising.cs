using System.Text;

namespace NearMiss.Platform;

/// <summary>
/// The advertising SDK simulated in-process, with real overlays in the window: the bottom banner, a
/// full-screen interstitial with a close button, a rewarded video with a countdown that can be watched to the
/// end or closed early, and the two debug views. Readiness and fill come from <see cref="AdvertisingSettings"/>
/// (an ad takes <see cref="AdvertisingSettings.fillSeconds"/> of unscaled game time to load, at start-up and after each
/// one shown). An ad asked for while none is ready shows nothing and reports nothing, as a real network does.
/// The SDK holds one handler per event; a new registration replaces the old one. Every call leaves a log line.
/// </summary>
public sealed class SimulatedAdvertising : IAdvertising
{
    public const float BannerHeight = AdBanner.Height;
    public const int BannerSortOrder = 1000;
    public const int FullScreenSortOrder = 2000;
    /// <summary>Width of the bottom banner on the 1280×720 reference canvas (it sits in the bottom middle).</summary>
    public const float BannerWidth = AdBanner.Width;
    public const int DebugSortOrder = 2100;
    public const string InterstitialCloseButton = InterstitialOverlay.CloseButtonName;
    public const string RewardedVideoCloseButton = RewardedVideoOverlay.CloseButtonName;
    public const string DebugCloseButton = AdDebugOverlay.CloseButtonName;

    private readonly Engine _engine;
    private Action<VideoAdEvent>? _onReward, _onVideoClosed, _onVideoAbandoned;
    private Action? _onInterstitialClosed;
    private SceneObject? _banner;
    private InterstitialOverlay? _interstitial;
    private RewardedVideoOverlay? _video;
    private AdDebugOverlay? _debug;
    private float _interstitialLoadedAt, _videoLoadedAt;
    private string _videoPlacement = "";
    private string _lastEvent = "none";
    private int _events;

    public SimulatedAdvertising(Engine engine, AdvertisingSettings settings)
    {
        _engine = engine;
        this.settings = settings;
    }

    public AdvertisingSettings settings { get; }
    public int zone { get; private set; } = -1;
    public string? bannerPlacement { get; private set; }
    /// <summary>Interstitials really shown (asked for while one was ready).</summary>
    public int interstitialsShown { get; private set; }
    /// <summary>Rewarded videos really shown (asked for while one was ready).</summary>
    public int rewardedVideosShown { get; private set; }
    public bool interstitialShowing => _interstitial?.isOpen == true;
    public bool rewardedVideoShowing => _video?.isOpen == true;
    public bool debugViewShowing => _debug?.isOpen == true;
    /// <summary>Seconds the rewarded video on screen still runs (0 when none is).</summary>
    public float rewardedVideoSecondsLeft => _video?.secondsLeft ?? 0f;
    public string? debugViewTitle => debugViewShowing ? _debug!.title : null;
    public string? debugViewText => debugViewShowing ? _debug!.body : null;

    /// <summary>The overlay on top of the game, if any: "rewardedVideo", "interstitial" or "adDebug".</summary>
    public string? overlayShowing =>
        debugViewShowing ? "adDebug" : rewardedVideoShowing ? "rewardedVideo" : interstitialShowing ? "interstitial" : null;

    // Game time, not the wall clock: an ad is ready, and a video ends, at the same frame when a run is replayed.
    private float now => _engine.time.unscaledTime;

    /// <summary>
    /// When the next interstitial and rewarded video are loaded (unscaled game time); a replay that begins
    /// mid-launch takes them up as recorded, so an ad is ready at the same frame.
    /// </summary>
    public AdLoading loading
    {
        get => new(_interstitialLoadedAt, _videoLoadedAt);
        set { _interstitialLoadedAt = value.interstitialAt; _videoLoadedAt = value.videoAt; }
    }

    public void Init(int zone)
    {
        this.zone = zone;
        _interstitialLoadedAt = _videoLoadedAt = now + settings.fillSeconds;
        // The overlays are made up front, so the first ad shown costs no building.
        BuildOverlays();
        _engine.log.Info($"ads: initialised (zone {zone})");
    }

    public void ShowBanner(string placement)
    {
        bannerPlacement = placement;
        _engine.log.Info($"ads: banner shown at the bottom for placement \"{placement}\"");
        _banner ??= AdBanner.Build(new OverlayKit(_engine), BannerSortOrder, settings.creative);
    }

    public bool IsInterstitialReady(string placement) => interstitialLoaded;

    /// <summary>An interstitial is loaded; the network fills every placement alike.</summary>
    private bool interstitialLoaded => settings.interstitialReady && now >= _interstitialLoadedAt;

    public void ShowInterstitial(string placement)
    {
        if (!IsInterstitialReady(placement) || FullScreenShowing())
        {
            _engine.log.Info($"ads: no interstitial to show for placement \"{placement}\"");
            return;
        }
        BuildOverlays();
        interstitialsShown++;
        Note("interstitial shown");
        _engine.log.Info($"ads: interstitial shown for placement \"{placement}\"");
        HideBannerWhileFullScreen(true);
        _interstitial!.Open(InterstitialClosed);
    }

    public bool IsRewardedVideoReady() => settings.rewardedVideoReady && now >= _videoLoadedAt;

    public void ShowRewardedVideo(string placement)
    {
        if (!IsRewardedVideoReady() || FullScreenShowing())
        {
            _engine.log.Info($"ads: no rewarded video to show for placement \"{placement}\"");
            return;
        }
        BuildOverlays();
        rewardedVideosShown++;
        _videoPlacement = placement;
        Note("rewarded video shown");
        _engine.log.Info($"ads: rewarded video shown for placement \"{placement}\"");
        HideBannerWhileFullScreen(true);
        _video!.Open(settings.rewardedVideoSeconds, VideoFinished, VideoAbandoned);
    }

    public void ShowDebugView()
    {
        _engine.log.Info("ads: interstitial debug view");
        BuildOverlays();
        _debug!.Open("INTERSTITIAL DEBUG", DescribeInterstitial, Stamp);
    }

    public void ShowMediationDebugView()
    {
        _engine.log.Info("ads: rewarded video debug view");
        BuildOverlays();
        _debug!.Open("REWARDED VIDEO DEBUG", DescribeRewardedVideo, Stamp);
    }

    public void DebugPrint(string text)
    {
        _engine.log.Info("ads: " + text);
        _engine.log.Info($"ads: interstitial ready {interstitialLoaded}, rewarded video ready {IsRewardedVideoReady()}, " +
                         $"shown {interstitialsShown} interstitials and {rewardedVideosShown} rewarded videos, last event: {_lastEvent}");
    }

    public void SetRewardHandler(Action<VideoAdEvent>? onReward) { _onReward = onReward; Note("reward handler set"); }
    public void SetRewardedVideoClosedHandler(Action<VideoAdEvent>? onClosed) { _onVideoClosed = onClosed; Note("video closed handler set"); }
    public void SetRewardedVideoAbandonedHandler(Action<VideoAdEvent>? onAbandoned) { _onVideoAbandoned = onAbandoned; Note("video abandoned handler set"); }

    /// <summary>The texts of an event about a video shown for <paramref name="placement"/> (none yet: the registered one).</summary>
    private VideoAdEvent EventFor(string placement) =>
        new(placement.Length > 0 ? placement : settings.rewardedVideoPlacement, settings.rewardName);
    public void SetInterstitialClosedHandler(Action? onClosed) { _onInterstitialClosed = onClosed; Note("interstitial closed handler set"); }

    /// <summary>Closes the interstitial on screen as its close button does.</summary>
    public void CloseInterstitial() => _interstitial?.Close();

    /// <summary>Closes the rewarded video on screen before its end, as its close button does.</summary>
    public void CloseRewardedVideo() => _video?.Abandon();

    /// <summary>Fires the handlers as the real SDK would at the end of a watched video, an abandoned one, or a closed interstitial.</summary>
    public void SimulateRewardGranted(string placement)
    {
        var e = EventFor(placement);
        _onReward?.Invoke(e);
        _onVideoClosed?.Invoke(e);
    }
    public void SimulateVideoAbandoned() => _onVideoAbandoned?.Invoke(EventFor(_videoPlacement));
    public void SimulateInterstitialClosed() => _onInterstitialClosed?.Invoke();

    // ---------------------------------------------------------------- overlay outcomes

    private void InterstitialClosed()
    {
        HideBannerWhileFullScreen(false);
        _interstitialLoadedAt = now + settings.fillSeconds;
        Note("interstitial closed");
        _engine.log.Info("ads: interstitial closed");
        _onInterstitialClosed?.Invoke();
    }

    private void VideoFinished()
    {
        HideBannerWhileFullScreen(false);
        _videoLoadedAt = now + settings.fillSeconds;
        Note("reward given, video closed");
        _engine.log.Info($"ads: rewarded video watched to the end, reward given for placement \"{_videoPlacement}\"");
        var e = EventFor(_videoPlacement);
        _onReward?.Invoke(e);
        _onVideoClosed?.Invoke(e);
    }

    private void VideoAbandoned()
    {
        HideBannerWhileFullScreen(false);
        _videoLoadedAt = now + settings.fillSeconds;
        Note("video abandoned");
        _engine.log.Info("ads: rewarded video closed early, abandoned");
        _onVideoAbandoned?.Invoke(EventFor(_videoPlacement));
    }

    /// <summary>A full-screen ad covers the banner; it comes back when the ad closes.</summary>
    private void HideBannerWhileFullScreen(bool hide) => _banner?.SetActive(!hide);

    public bool bannerShowing => _banner?.activeSelf == true;

    private bool FullScreenShowing() => interstitialShowing || rewardedVideoShowing;

    private void BuildOverlays()
    {
        if (_interstitial != null) return;
        var kit = new OverlayKit(_engine);
        _interstitial = InterstitialOverlay.Build(kit, FullScreenSortOrder, settings.creative);
        _video = RewardedVideoOverlay.Build(kit, FullScreenSortOrder, settings.creative);
        _debug = AdDebugOverlay.Build(kit, DebugSortOrder);
    }

    private void Note(string what)
    {
        _lastEvent = what;
        _events++;
    }

    // ---------------------------------------------------------------- debug views

    /// <summary>Changes whenever something a debug view shows does (readiness included).</summary>
    private int Stamp() => _events * 4 + (interstitialLoaded ? 1 : 0) + (IsRewardedVideoReady() ? 2 : 0);

    private string Fill() =>
        !settings.interstitialReady && !settings.rewardedVideoReady ? "none (no ad ever ready)"
        : settings.fillSeconds > 0 ? $"slow ({settings.fillSeconds:0.#} s to load each ad)" : "ready (always filled)";

    private static string Handler(Delegate? d) => d == null ? "none" : "registered";

    private static string Placement(string name) => name.Length == 0 ? "none registered" : name;

    private string DescribeInterstitial()
    {
        var sb = new StringBuilder();
        sb.Append("Placement: ").Append(Placement(settings.interstitialPlacement)).Append('\n');
        sb.Append("Ready: ").Append(interstitialLoaded ? "yes" : "no").Append('\n');
        sb.Append("Fill: ").Append(Fill()).Append('\n');
        sb.Append("Shown: ").Append(interstitialsShown).Append('\n');
        sb.Append("On closed: ").Append(Handler(_onInterstitialClosed)).Append('\n');
        sb.Append("Zone: ").Append(zone).Append('\n');
        sb.Append("Last event: ").Append(_lastEvent);
        return sb.ToString();
    }

    private string DescribeRewardedVideo()
    {
        var sb = new StringBuilder();
        sb.Append("Placement: ").Append(Placement(settings.rewardedVideoPlacement)).Append('\n');
        sb.Append("Ready: ").Append(IsRewardedVideoReady() ? "yes" : "no").Append('\n');
        sb.Append("Fill: ").Append(Fill()).Append('\n');
        sb.Append("Length: ").Append(settings.rewardedVideoSeconds.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture)).Append(" s\n");
        sb.Append("Shown: ").Append(rewardedVideosShown).Append('\n');
        sb.Append("On reward: ").Append(Handler(_onReward)).Append('\n');
        sb.Append("On closed: ").Append(Handler(_onVideoClosed)).Append('\n');
        sb.Append("On abandoned: ").Append(Handler(_onVideoAbandoned)).Append('\n');
        sb.Append("Last event: ").Append(_lastEvent);
        return sb.ToString();
    }
}

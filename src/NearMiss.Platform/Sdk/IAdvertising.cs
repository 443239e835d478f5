namespace NearMiss.Platform;

/// <summary>
/// The advertising SDK: a bottom banner, interstitials and rewarded videos by placement, debug views, and one
/// handler per event (a new registration replaces the old one).
/// </summary>
public interface IAdvertising
{
    void Init(int zone);
    void ShowBanner(string placement);
    bool IsInterstitialReady(string placement);
    void ShowInterstitial(string placement);
    bool IsRewardedVideoReady();
    void ShowRewardedVideo(string placement);
    /// <summary>The interstitial debug view: readiness, shows and the closed handler of the interstitial.</summary>
    void ShowDebugView();
    /// <summary>The rewarded-video debug view: readiness, shows and the three video handlers.</summary>
    void ShowMediationDebugView();
    void DebugPrint(string text);

    /// <summary>The three rewarded-video handlers get the event's placement and reward name.</summary>
    void SetRewardHandler(Action<VideoAdEvent>? onReward);
    void SetRewardedVideoClosedHandler(Action<VideoAdEvent>? onClosed);
    void SetRewardedVideoAbandonedHandler(Action<VideoAdEvent>? onAbandoned);
    void SetInterstitialClosedHandler(Action? onClosed);
}

/// <summary>Readiness and fill of the simulated advertising SDK, so tests can make ads unavailable.</summary>
public sealed class AdvertisingSettings
{
    public bool interstitialReady = true;
    public bool rewardedVideoReady = true;
    /// <summary>Seconds of real time a simulated rewarded video runs before it can be collected.</summary>
    public float rewardedVideoSeconds = 5f;
    /// <summary>
    /// Seconds of real time an ad takes to load: from start-up, and again after each one shown. Until then
    /// it is not ready (0: always ready at once).
    /// </summary>
    public float fillSeconds;

    /// <summary>The words on the creative; read when the overlays are built (the banner when first shown, the others at <see cref="IAdvertising.Init"/>).</summary>
    public AdCreative creative = AdCreative.Sample;
    /// <summary>The interstitial placement the debug view describes, as the app registered it with the network.</summary>
    public string interstitialPlacement = "";
    /// <summary>The rewarded-video placement the mediation debug view describes.</summary>
    public string rewardedVideoPlacement = "";
    /// <summary>The name of the reward a rewarded video gives, as the app registered it with the network.</summary>
    public string rewardName = "Reward";

    /// <summary>Sets readiness and fill as a launch option names them.</summary>
    public void Apply(AdFill fill)
    {
        interstitialReady = rewardedVideoReady = fill != AdFill.none;
        fillSeconds = fill == AdFill.slow ? SlowFillSeconds : 0f;
    }

    /// <summary>How long a slow ad network takes to have an ad ready.</summary>
    public const float SlowFillSeconds = 4f;
}

/// <summary>How the simulated ad network fills: an ad always ready, never one, or one only after a few seconds.</summary>
public enum AdFill { ready, none, slow }

/// <summary>The analytics SDK: initialised once and nothing more.</summary>
public interface IAnalytics
{
    void Init();
    bool initialized { get; }
}

/// <summary>The social-network SDK: initialisation with a completion handler and app-activation events.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }
    void Init(Action? onInitComplete);
    void ActivateApp();
    string AppId { get; }
    string GraphApiVersion { get; }
    int activations { get; }
}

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
    void ShowDebugView();
    void ShowMediationDebugView();
    void DebugPrint(string text);

    void SetRewardHandler(Action<string>? onReward);
    void SetRewardedVideoClosedHandler(Action? onClosed);
    void SetRewardedVideoAbandonedHandler(Action? onAbandoned);
    void SetInterstitialClosedHandler(Action? onClosed);
}

/// <summary>Readiness and fill of the simulated advertising SDK, so tests can make ads unavailable.</summary>
public sealed class AdvertisingSettings
{
    public bool interstitialReady = true;
    public bool rewardedVideoReady = true;
    /// <summary>Seconds of real time a simulated rewarded video runs before it can be collected.</summary>
    public float rewardedVideoSeconds = 5f;
}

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

using NearMiss.Platform;

namespace NearMiss.Game.Services;

/// <summary>
/// What the game registers with the simulated SDKs, as it would in a real network's dashboard: the words of its
/// house ad (an offer of the full game), the placements the ad debug views describe, and its social app id.
/// Applied before the scene is built, so the overlays the SDK makes at initialisation carry them.
/// </summary>
public static class SimulatedSdkContent
{
    public static readonly AdCreative HouseAd = new(
        bannerLine: "NearMiss Pro - every car, no ads",
        headline: "NEARMISS PRO",
        interstitialBody: "Every car unlocked. No ads. Just the road.",
        videoBody: "Every car. No ads. Just the road.");

    public const string SocialAppId = "nearmiss-desktop";

    public static void Apply(Engine engine)
    {
        if (engine.ads is SimulatedAdvertising ads)
        {
            ads.settings.creative = HouseAd;
            ads.settings.interstitialPlacement = AdPlacements.Interstitial;
            ads.settings.rewardedVideoPlacement = AdPlacements.RewardedRevive;
            ads.settings.rewardName = AdPlacements.ReviveReward;
        }
        if (engine.social is SimulatedSocial social) social.AppId = SocialAppId;
    }
}

namespace NearMiss.Game.Services;

/// <summary>The game's advertising placements, as registered with the ad network.</summary>
public static class AdPlacements
{
    /// <summary>The interstitial shown between runs from the result screen.</summary>
    public const string Interstitial = "car_cy";
    /// <summary>The rewarded video that buys a revive.</summary>
    public const string RewardedRevive = "car_revive";
    /// <summary>The reward the revive video gives, as registered with the ad network.</summary>
    public const string ReviveReward = "revive";
}

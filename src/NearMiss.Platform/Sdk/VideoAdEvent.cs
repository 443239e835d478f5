namespace NearMiss.Platform;

/// <summary>
/// The two texts the advertising SDK hands to each rewarded-video event (rewarded, closed, abandoned): the
/// placement the video was shown for, and the name of the reward that placement gives, as registered with
/// the network (given on "rewarded", the one that was at stake on "closed" and "abandoned").
/// </summary>
public readonly record struct VideoAdEvent(string placement, string rewardName)
{
    /// <summary>"placement reward", as the game's log lines show an event.</summary>
    public override string ToString() => placement + " " + rewardName;
}

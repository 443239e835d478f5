namespace NearMiss.Platform;

/// <summary>
/// The words on the simulated ad network's one creative: the banner's line, and the headline and body of the
/// interstitial and of the rewarded video (which shows the body larger, so it has a shorter one). The app that
/// runs the network supplies its own through <see cref="AdvertisingSettings.creative"/>; <see cref="Sample"/>
/// names no product.
/// </summary>
public sealed record AdCreative(string bannerLine, string headline, string interstitialBody, string videoBody)
{
    public static readonly AdCreative Sample = new(
        bannerLine: "Sample ad - your message here",
        headline: "SAMPLE AD",
        interstitialBody: "A full-screen ad from the simulated network.",
        videoBody: "A video ad from the simulated network.");
}

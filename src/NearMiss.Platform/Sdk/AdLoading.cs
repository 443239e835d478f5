namespace NearMiss.Platform;

/// <summary>When the simulated network has its next interstitial and rewarded video loaded (unscaled game time, seconds).</summary>
public readonly record struct AdLoading(float interstitialAt, float videoAt);

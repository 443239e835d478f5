using NearMiss.Platform;

namespace NearMiss.Game.UI;

/// <summary>One day of the login reward screen; its object carries the day's background image.</summary>
public sealed class UILoginRewardItem : Component
{
    public UILabel txtDay = null!;
    public UILabel txtDesc = null!;
    /// <summary>The "claimed" mark; its object carries the animator that plays the mark's appearance.</summary>
    public Transform got = null!;
    /// <summary>The highlight of the day that can be claimed now.</summary>
    public SceneObject? today;

    /// <summary>The background image on the item's own object.</summary>
    public UIImage? background => GetComponent<UIImage>();

    public UIAnimator? gotAnimator => got.sceneObject.GetComponent<UIAnimator>();
}

using NearMiss.Platform;

namespace NearMiss.Game;

/// <summary>The seven-day login reward screen.</summary>
public sealed class UILoginRewardView : Component
{
    public UIButton btnGet = null!;
    public UIButton btnClose = null!;

    /// <summary>Rewards that can be claimed now (0: none).</summary>
    public int actionCount => 0;

    protected override void Awake() => btnClose.AddListener(() => Show(false));

    public void Show(bool show) => sceneObject.SetActive(show);
}

using NearMiss.Platform;

namespace NearMiss.Game;

/// <summary>The revive offer after game over: revive (after a rewarded video) or go on to the result screen.</summary>
public sealed class UIReviveView : Component
{
    public UIButton btnRevive = null!;
    public UIButton btnSkip = null!;

    protected override void Awake()
    {
        btnRevive.AddListener(OnClickRevive);
        btnSkip.AddListener(OnClickSkip);
    }

    public void Show(bool show) => sceneObject.SetActive(show);

    private void OnClickRevive()
    {
        Show(false);
        PlayerController.instance!.Revive();
    }

    private void OnClickSkip()
    {
        Show(false);
        PlayerController.instance!.uimgr.retryView.Show(true);
    }
}

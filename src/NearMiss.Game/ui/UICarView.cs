/*
 * Hides the car screen from either button; OK then also has the player controller run ShowStart.
 */
using NearMiss.Platform;

namespace NearMiss.Game;

/// <summary>The car selection screen, on top of the start screen.</summary>
public sealed class UICarView : Component
{
    public UIButton btnOK = null!;
    public UIButton btnClose = null!;
    public UILabel txtInfo = null!;

    protected override void Awake()
    {
        btnOK.AddListener(OnClickOK);
        btnClose.AddListener(() => Show(false));
    }

    public void Show(bool show) => sceneObject.SetActive(show);

    private void OnClickOK()
    {
        Show(false);
        // Requires a live PlayerController; the screen is already hidden by now.
        PlayerController.instance!.ShowStart();
    }
}

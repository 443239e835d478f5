using NearMiss.Game.Core;
using NearMiss.Game.Settings;
using NearMiss.Platform;

namespace NearMiss.Game.UI;

/// <summary>
/// The car selection screen: one tab per car, the selected car's display model turning on a stand, its
/// description, and either the confirm button (an unlocked car is selected) or the close button (none is),
/// decided afresh every frame. Confirming stores the car as "current_car" and enters the start state again.
/// </summary>
public sealed class UICarView : Component
{
    public UICarTabItem[] toggList = Array.Empty<UICarTabItem>();
    /// <summary>The display models; element i belongs to car index i.</summary>
    public Transform[] carList = Array.Empty<Transform>();
    public UIButton btnOK = null!;
    public UIButton btnClose = null!;
    public UILabel txtInfo = null!;

    /// <summary>The display stand with its own camera, live only while the screen is open.</summary>
    public SceneObject? showroom;
    /// <summary>Shown while the selected car is locked (tested afresh each frame, unlike the tabs' lock icons).</summary>
    public SceneObject? lockedHint;

    private bool _hidStartView;
    private Camera? _pausedCamera;

    protected override void Awake()
    {
        btnOK.AddListener(OnClickOK);
        btnClose.AddListener(OnClickClose);
    }

    /// <summary>
    /// Opens or closes the screen. While open, the stand's camera fills the window, so the road camera rests and
    /// the start screen steps aside; closing brings both back as they were.
    /// </summary>
    public void Show(bool isShow)
    {
        if (isShow == sceneObject.activeSelf) return;
        var player = engine.game.player;
        if (isShow && player != null)
        {
            var start = UIMgr.Of(engine)!.startView;
            _hidStartView = start.sceneObject.activeSelf;
            if (_hidStartView) start.Show(false);
            var main = player.mainCamera;
            _pausedCamera = showroom != null && main != null && main.enabled ? main : null;
            if (_pausedCamera != null) _pausedCamera.enabled = false;
        }
        sceneObject.SetActive(isShow);
        showroom?.SetActive(isShow);
        if (!isShow)
        {
            if (_pausedCamera != null) _pausedCamera.enabled = true;
            _pausedCamera = null;
            if (_hidStartView && player != null) UIMgr.Of(engine)!.startView.Show(true);
            _hidStartView = false;
        }
    }

    /// <summary>The choice is allowed when some tab is on and its car is not locked.</summary>
    public bool choiceAllowed
    {
        get
        {
            for (int i = 0; i < toggList.Length; i++)
            {
                var t = toggList[i];
                if (t.togg != null && t.togg.isOn && !t.isLocked) return true;
            }
            return false;
        }
    }

    protected override void Update()
    {
        bool allowed = choiceAllowed;
        btnOK.sceneObject.SetActive(allowed);
        btnClose.sceneObject.SetActive(!allowed);
        if (lockedHint != null) lockedHint.SetActive(SelectedIsLocked());
    }

    private bool SelectedIsLocked()
    {
        for (int i = 0; i < toggList.Length; i++)
        {
            var t = toggList[i];
            if (t.togg != null && t.togg.isOn) return t.isLocked;
        }
        return false;
    }

    private void OnClickOK()
    {
        var prefs = engine.prefs;
        for (int i = 0; i < toggList.Length; i++)
        {
            var t = toggList[i];
            if (t.togg.isOn && !t.isLocked) prefs.SetInt(PrefKeys.CurrentCar, t.index);
        }
        Show(false);
        engine.game.player!.ShowStart();
    }

    private void OnClickClose() => Show(false);

    protected override void OnDestroy()
    {
        btnOK.RemoveAllListeners();
        btnClose.RemoveAllListeners();
    }
}

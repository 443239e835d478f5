using NearMiss.Game.Career;
using NearMiss.Game.Career.Paints;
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

    /// <summary>One swatch per paint job (in <see cref="PaintJobs.all"/>'s order) and what it shows.</summary>
    public UIButton[] paintSwatches = Array.Empty<UIButton>();
    public UIImage[] paintStripes = Array.Empty<UIImage>();
    public UIImage[] paintLowers = Array.Empty<UIImage>();
    public SceneObject[] paintLocks = Array.Empty<SceneObject>();
    /// <summary>The chosen paint's name, or what a locked one needs.</summary>
    public UILabel? txtPaint;
    /// <summary>Each car's factory colour (element i belongs to car i), for the factory swatch.</summary>
    public Color[] factoryPaints = Array.Empty<Color>();

    private PlayerCareer? _career;
    private int _shownCar;
    private bool _hidStartView;
    private Camera? _pausedCamera;

    protected override void Awake()
    {
        btnOK.AddListener(OnClickOK);
        btnClose.AddListener(OnClickClose);
        for (int i = 0; i < paintSwatches.Length; i++)
        {
            int job = i;
            paintSwatches[i].AddListener(() => OnClickPaint(job));
        }
    }

    /// <summary>The career whose paints the swatches show and choose.</summary>
    public void Bind(PlayerCareer career)
    {
        _career = career;
        ShowPaints(_shownCar);
    }

    /// <summary>Car <paramref name="car"/>'s tab was chosen: the swatches show its paints.</summary>
    public void ShowPaints(int car)
    {
        _shownCar = car;
        var career = _career;
        if (career == null) return;
        var factory = car < factoryPaints.Length ? factoryPaints[car] : Color.white;
        var worn = career.paints.Worn(car);
        var jobs = PaintJobs.all;
        for (int i = 0; i < paintSwatches.Length && i < jobs.Count; i++)
        {
            var job = jobs[i];
            bool unlocked = career.paints.Unlocked(job);
            var img = paintSwatches[i].targetGraphic;
            if (img != null)
            {
                img.color = job.MainOn(factory);
                img.outlineColor = job == worn ? new Color(1f, 0.71f, 0f) : new Color(1, 1, 1, 0.35f);
                img.outlineWidth = job == worn ? 4f : 1.5f;
            }
            if (i < paintStripes.Length)
            {
                paintStripes[i].sceneObject.SetActive(job.stripe != null);
                if (job.stripe is { } s) paintStripes[i].color = s;
            }
            if (i < paintLowers.Length)
            {
                paintLowers[i].sceneObject.SetActive(job.lower != null);
                if (job.lower is { } l) paintLowers[i].color = l;
            }
            if (i < paintLocks.Length) paintLocks[i].SetActive(!unlocked);
        }
        if (txtPaint != null) txtPaint.text = "PAINT  " + worn.name;
    }

    private void OnClickPaint(int index)
    {
        var career = _career;
        if (career == null || index >= PaintJobs.all.Count) return;
        var job = PaintJobs.all[index];
        if (!career.ChoosePaint(_shownCar, job))
        {
            if (txtPaint != null) txtPaint.text = job.name + "  -  LOCKED: " + PaintJobs.UnlockText(job);
            return;
        }
        ShowPaints(_shownCar);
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
        foreach (var s in paintSwatches) s.RemoveAllListeners();
    }
}

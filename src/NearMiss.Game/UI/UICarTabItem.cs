using NearMiss.Game.Core;
using NearMiss.Game.Settings;
using NearMiss.Platform;

namespace NearMiss.Game.UI;

/// <summary>
/// One car's tab on the car selection screen. Turning its toggle on shows that car's display model and
/// description. The toggle's first state and the lock icon are set once, before the tab's first frame, so a
/// car unlocked later keeps its lock icon until the next launch; <see cref="isLocked"/> itself reads the store
/// every time it is asked.
/// </summary>
public sealed class UICarTabItem : Component
{
    public int index;
    public UICarView carView = null!;
    public Transform lockIcon = null!;

    private string? _unlockKey;
    private int _unlockKeyIndex = -1;

    /// <summary>The tab's own toggle, found on its object when the tab is created.</summary>
    public UIToggle togg { get; private set; } = null!;

    /// <summary>Car 0 is always unlocked; any other car is locked while its unlock mark is 0 or absent.</summary>
    public bool isLocked
    {
        get
        {
            if (index == 0) return false;
            if (_unlockKeyIndex != index)
            {
                // The composed key is made once, not on every per-frame ask.
                _unlockKey = PrefKeys.UnlockCar(index);
                _unlockKeyIndex = index;
            }
            return engine.prefs.GetInt(_unlockKey!, 0) == 0;
        }
    }

    protected override void Awake()
    {
        togg = GetComponent<UIToggle>()!;
        togg.onValueChanged.Add(OnToggleClick);
    }

    protected override void Start()
    {
        togg.isOn = engine.prefs.GetInt(PrefKeys.CurrentCar, 0) == index;
        OnToggleClick(false);
        lockIcon.sceneObject.SetActive(isLocked);
    }

    private void OnToggleClick(bool s)
    {
        if (!togg.isOn) return;
        var list = carView.carList;
        for (int i = 0; i < list.Length; i++) list[i].sceneObject.SetActive(i == index);
        var player = engine.game.player!;
        UIMgr.Of(engine)!.carView.txtInfo.text = player.gameConfig.car[index].info;
        carView.ShowPaints(index);
    }

    protected override void OnDestroy() => togg?.onValueChanged.Remove(OnToggleClick);
}

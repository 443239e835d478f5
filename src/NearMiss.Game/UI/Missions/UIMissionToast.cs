using NearMiss.Game.Career.Missions;
using NearMiss.Platform;

namespace NearMiss.Game.UI.Missions;

/// <summary>
/// The note that a mission is done, the moment it is: a small panel at the left edge under the health bars, clear
/// of the road ahead, shown for <see cref="Seconds"/> of unscaled time (slow motion does not hold it up). Another
/// mission done meanwhile takes its place.
/// </summary>
public sealed class UIMissionToast : Component
{
    public const float Seconds = 3f;

    public SceneObject panel = null!;
    public UILabel txtMission = null!;
    private float _shownAt = float.NegativeInfinity;

    /// <summary>The mission shown last, or none.</summary>
    public ActiveMission? shown { get; private set; }
    public bool showing => panel.activeSelf;

    public void Show(ActiveMission mission)
    {
        shown = mission;
        txtMission.SetChars(mission.text);
        _shownAt = engine.time.unscaledTime;
        panel.SetActive(true);
    }

    public void Hide() => panel.SetActive(false);

    protected override void Update()
    {
        if (panel.activeSelf && engine.time.unscaledTime - _shownAt > Seconds) panel.SetActive(false);
    }
}

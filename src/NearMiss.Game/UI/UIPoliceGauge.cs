using NearMiss.Game.Core;
using NearMiss.Platform;

namespace NearMiss.Game.UI;

/// <summary>
/// How far the police car is behind the player's car (car z − police z), on the HUD: the gap written out
/// ("POLICE 2.4 m"), a small police car on a road strip that sits as far behind the player's car as the police
/// really is, a strip that fills as it closes in, and a warning mark when it is close. Shape and words carry it,
/// not colour alone.
/// </summary>
/// <remarks>Runs after every per-frame step, so it shows where the cars ended the frame.</remarks>
public sealed class UIPoliceGauge : Component
{
    /// <summary>The gap the strip shows in full; a police car further back sits at its far end.</summary>
    public const float GaugeRange = 5f;
    /// <summary>Below this gap the warning mark shows.</summary>
    public const float CloseGap = 2.4f;
    /// <summary>Seconds for the gauge's red then blue light.</summary>
    public const float BlinkCycle = 1f;

    public UILabel txtDistance = null!;
    public RectTransform policeIcon = null!;
    public UIImage? closeness;
    public SceneObject? warning;
    public UIImage? lightRed;
    public UIImage? lightBlue;
    /// <summary>Reference units between the police icon next to the car and at the far end.</summary>
    public float trackLength = 188f;
    private float _blink;

    /// <summary>The gap last shown, metres.</summary>
    public float distance { get; private set; }

    protected override void LateUpdate()
    {
        var pc = engine.game.player;
        if (pc == null || pc.gameData == null) return;
        float gap = pc.transform.position.Z - pc.policeCar.position.Z;
        if (gap < 0f) gap = 0f;
        distance = gap;
        // One decimal; the label only changes when the shown text does.
        txtDistance.SetChars(gap, "0.0", "POLICE ", " m");
        float t = MathX.Clamp01(gap / GaugeRange);
        if (closeness != null) closeness.fillAmount = 1f - t;
        // The icon's right edge sits behind the player's icon (6 + 36 + 6 units from the strip's end) and further
        // back in proportion to the gap.
        var at = policeIcon.anchoredPosition;
        float x = -48f - trackLength * t;
        if (MathF.Abs(at.X - x) > 0.25f) policeIcon.anchoredPosition = new System.Numerics.Vector2(x, at.Y);
        bool close = gap < CloseGap;
        if (warning != null && warning.activeSelf != close) warning.SetActive(close);
        txtDistance.color = close ? new Color(1f, 0.45f, 0.4f) : Color.white;
        // The light bar swaps red and blue, as the police car's does, one swap of each a second (within three
        // flashes a second); with reduced motion both stay lit.
        _blink += time.deltaTime;
        bool phase = (_blink % BlinkCycle) < BlinkCycle * 0.5f;
        bool steady = pc.settings.reducedMotion;
        if (lightRed != null) lightRed.color = phase || steady ? new Color(1f, 0.23f, 0.19f) : new Color(0.4f, 0.1f, 0.1f);
        if (lightBlue != null) lightBlue.color = phase && !steady ? new Color(0.1f, 0.15f, 0.4f) : new Color(0.18f, 0.48f, 1f);
    }
}

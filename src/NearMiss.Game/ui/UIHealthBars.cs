using NearMiss.Platform;

namespace NearMiss.Game;

/// <summary>Shows the run's two health bars on the HUD, so the player sees how close the run is to its end.</summary>
public sealed class UIHealthBars : Component
{
    public UIImage hp1Fill = null!;
    public UIImage hp2Fill = null!;

    protected override void Update()
    {
        var data = PlayerController.instance?.gameData;
        if (data == null) return;
        hp1Fill.fillAmount = data.maxHp1 > 0 ? MathX.Clamp01(data.hp1 / data.maxHp1) : 0;
        hp2Fill.fillAmount = data.maxHp2 > 0 ? MathX.Clamp01(data.hp2 / data.maxHp2) : 0;
        // Warn with a brighter red when a bar runs low.
        hp1Fill.color = data.hp1 < data.maxHp1 * 0.3f ? new Color(1f, 0.25f, 0.2f) : new Color(0.92f, 0.27f, 0.24f);
    }
}

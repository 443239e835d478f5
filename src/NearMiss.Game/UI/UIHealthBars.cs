using NearMiss.Game.Core;
using NearMiss.Platform;

namespace NearMiss.Game.UI;

/// <summary>Shows the run's two health bars on the HUD, with their values, so the player sees how close the run is to its end.</summary>
public sealed class UIHealthBars : Component
{
    private static readonly Color Hp1Colour = new(0.92f, 0.27f, 0.24f);
    private static readonly Color Hp1LowColour = new(1f, 0.25f, 0.2f);
    /// <summary>The bar's tint while the rumble strip wears it down, pulsing four times a second.</summary>
    private static readonly Color StripColour = new(1f, 0.72f, 0.12f);
    private float _stripClock;

    public UIImage hp1Fill = null!;
    public UIImage hp2Fill = null!;
    public UILabel? txtHp1;
    public UILabel? txtHp2;

    protected override void LateUpdate()
    {
        var player = engine.game.player;
        var data = player?.gameData;
        if (player == null || data == null) return;
        hp1Fill.fillAmount = data.maxHp1 > 0 ? MathX.Clamp01(data.hp1 / data.maxHp1) : 0;
        hp2Fill.fillAmount = data.maxHp2 > 0 ? MathX.Clamp01(data.hp2 / data.maxHp2) : 0;
        // Warn with a brighter red when a bar runs low.
        var colour = data.hp1 < data.maxHp1 * 0.3f ? Hp1LowColour : Hp1Colour;
        // On the rumble strip the bar glows amber as it drains, so the strip's cost shows as it is paid.
        if (player.gameState == GameState.PLAYING && player.IsInRodeSide())
        {
            _stripClock += time.unscaledDeltaTime;
            float pulse = 0.55f + 0.45f * MathF.Sin(_stripClock * 8f * MathF.PI);
            colour = Color.Lerp(colour, StripColour, pulse);
        }
        else _stripClock = 0f;
        hp1Fill.color = colour;
        // Whole points, never below 0 (a bar below zero ends the run).
        txtHp1?.SetNumber(Math.Max(0, (int)MathF.Ceiling(data.hp1)));
        txtHp2?.SetNumber(Math.Max(0, (int)MathF.Ceiling(data.hp2)));
    }
}

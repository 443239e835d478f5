using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Props;

/// <summary>
/// Colours of the checkpoint props and road furniture. Colours for the lights material are halved by
/// <see cref="Glow"/>: that material adds its colour once more as emission, so the lamp shows the colour asked for.
/// </summary>
public static class PropPaint
{
    public static readonly Color Steel = Color.FromHex(0x8C939C);
    public static readonly Color DarkSteel = Color.FromHex(0x3C4148);
    public static readonly Color Concrete = Color.FromHex(0xC9C6BE);
    public static readonly Color ConcreteDark = Color.FromHex(0x9E9A91);
    public static readonly Color CanopyWhite = Color.FromHex(0xECEDEA);
    public static readonly Color SignNavy = Color.FromHex(0x1A2A52);
    public static readonly Color SafetyYellow = Color.FromHex(0xF6C21B);
    public static readonly Color SafetyBlack = Color.FromHex(0x22242A);
    public static readonly Color BarrierRed = Color.FromHex(0xD62F2F);
    public static readonly Color ConeOrange = Color.FromHex(0xF26A1B);
    public static readonly Color Reflective = Color.FromHex(0xF2F2EE);
    public static readonly Color Gold = Color.FromHex(0xF0B21C);
    public static readonly Color GoldDeep = Color.FromHex(0xC98A10);

    /// <summary>A colour for the lights material that shows as <paramref name="hex"/>.</summary>
    public static Color Glow(uint hex) => Color.FromHex(hex).Scaled(0.5f);
}

using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Kit;

/// <summary>
/// Car paint and trim colours. Paints are saturated but not neon so they sit well under the sun and fog;
/// trims are the shared darks and greys every car is detailed with.
/// </summary>
public static class CarPaint
{
    // Paints.
    public static readonly Color Red = Color.FromHex(0xD42A32);
    public static readonly Color Yellow = Color.FromHex(0xF4B81C);
    public static readonly Color Blue = Color.FromHex(0x1E5BC6);
    public static readonly Color White = Color.FromHex(0xEEF0F0);
    public static readonly Color Black = Color.FromHex(0x1C1E23);
    public static readonly Color Orange = Color.FromHex(0xEE7421);
    public static readonly Color Green = Color.FromHex(0x2F9B59);
    public static readonly Color Teal = Color.FromHex(0x19A3A6);
    public static readonly Color Purple = Color.FromHex(0x6C4CC2);
    public static readonly Color Silver = Color.FromHex(0xB5BCC4);
    public static readonly Color Cream = Color.FromHex(0xE6D9BA);
    public static readonly Color Navy = Color.FromHex(0x253556);
    public static readonly Color Lime = Color.FromHex(0x97C63A);
    public static readonly Color Pink = Color.FromHex(0xE45C8E);

    // Trims.
    public static readonly Color Tyre = Color.FromHex(0x1A1B1E);
    public static readonly Color TyreWall = Color.FromHex(0x25272B);
    public static readonly Color Rim = Color.FromHex(0xD3D7DC);
    public static readonly Color RimDark = Color.FromHex(0x3A3D43);
    public static readonly Color Chrome = Color.FromHex(0xB9BEC6);
    public static readonly Color Trim = Color.FromHex(0x24262B);
    public static readonly Color Grille = Color.FromHex(0x121316);
    public static readonly Color Interior = Color.FromHex(0x15181D);
    public static readonly Color ArchShadow = Color.FromHex(0x0D0E10);
    public static readonly Color Plate = Color.FromHex(0xF1F0E6);
    public static readonly Color PlateText = Color.FromHex(0x23262C);

    // Lamps (drawn by the lights material, so these are their final colours).
    public static readonly Color Headlight = Color.FromHex(0xFFF4D6);
    public static readonly Color Taillight = Color.FromHex(0xE8141E);
    public static readonly Color Indicator = Color.FromHex(0xFF9A1F);
    public static readonly Color ReverseLight = Color.FromHex(0xF4F4F4);

    private static readonly Color[] _traffic =
    {
        Red, Yellow, Blue, White, Black, Orange, Green, Teal, Purple, Silver, Cream, Navy, Lime, Pink,
    };

    /// <summary>The paints cars are drawn from, in a fixed order.</summary>
    public static IReadOnlyList<Color> palette => _traffic;
}

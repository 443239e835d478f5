using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Buildings;

/// <summary>
/// Colours of the road-side world: facades, roofs, glass, ground covers, greenery and the glow of lit windows
/// (those are drawn unlit by the windows material, so they show exactly as given).
/// </summary>
public static class WorldPalette
{
    private static Color H(uint rgb) => Color.FromHex(rgb);

    /// <summary>Facade colours buildings pick from.</summary>
    public static readonly Color[] Facades =
    {
        H(0xE6D8BC), H(0xD8B68A), H(0xC9714D), H(0xA9553F), H(0x6A7C92), H(0x4F8C8A), H(0x9CC7B1), H(0xA8C0D6),
        H(0xE8E6DF), H(0x575D66), H(0xD8A73B), H(0xD69A92),
    };

    /// <summary>Pastel walls for houses.</summary>
    public static readonly Color[] HouseWalls =
    {
        H(0xF1E6CD), H(0xCFE0E6), H(0xE9D0B7), H(0xD9E6C7), H(0xF2D6D0), H(0xE3E0D6), H(0xBFD4E8), H(0xF3E1A6),
    };

    /// <summary>House roofs: tile, slate, brown shingle, green.</summary>
    public static readonly Color[] HouseRoofs = { H(0xB5533C), H(0x4E5968), H(0x7A5640), H(0x4F7A5C), H(0x9A3F36) };

    /// <summary>Bright brand colours for shop signs, awnings, the gas station and billboards.</summary>
    public static readonly Color[] Brands =
    {
        H(0xD7303A), H(0x1F6FD0), H(0x2E9E57), H(0xF0A51C), H(0x7A4CC2), H(0x16A7A8), H(0xE4578E), H(0xF06A22),
    };

    public static readonly Color WindowDark = H(0x2B3B50);
    public static readonly Color WindowBlue = H(0x3E6186);
    public static readonly Color WindowFrame = H(0xF0EFEA);
    public static readonly Color CurtainGlass = H(0x56799B);

    /// <summary>Lit window colours: warm lamps, pale white, cool screens.</summary>
    public static readonly Color[] LitWindows = { H(0xFFD98A), H(0xFFE9B8), H(0xFFF4DA), H(0xCFE4FF) };

    public static readonly Color RoofGrey = H(0x62666E);
    public static readonly Color RoofGravel = H(0x8F8D86);
    public static readonly Color Sidewalk = H(0xB9B6AE);
    public static readonly Color Kerb = H(0xD9D6CF);
    public static readonly Color Plaza = H(0xA4A097);
    public static readonly Color Lot = H(0x4C4F55);
    public static readonly Color LotLine = H(0xE5E2D8);
    public static readonly Color Lawn = H(0x6FA44B);
    public static readonly Color LawnDark = H(0x5E9342);
    public static readonly Color Path = H(0xCDB68A);
    public static readonly Color Paving = H(0xC3BDB0);
    public static readonly Color Hedge = H(0x3F7D3B);
    public static readonly Color Leaves = H(0x4F9C3E);
    public static readonly Color LeavesLight = H(0x79B443);
    public static readonly Color LeavesAutumn = H(0xD9912E);
    public static readonly Color Conifer = H(0x2F6F48);
    public static readonly Color Trunk = H(0x6E4B33);
    public static readonly Color Water = H(0x4C8FC2);
    public static readonly Color Stone = H(0x9C978D);
    public static readonly Color Wood = H(0x9A6B43);
    public static readonly Color Metal = H(0x7D848D);
    public static readonly Color DarkMetal = H(0x3A3F46);
    public static readonly Color Door = H(0x5A3B2A);
    public static readonly Color LampGlow = H(0xFFE6A6);
}

using NearMiss.Game.Daily;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Ghost;

/// <summary>
/// The daily road's ghost car: a pale spectral mint, a colour no car of the game is painted in (not the player's
/// cars, not the traffic's palette, and away from the shield's ice blue), so right on or behind the player's car it
/// reads at a glance as the ghost. See-through where it faces the eye, with a brighter mint-white rim along its
/// silhouette that swells and fades gently over two seconds; drawn 5 % larger than the car, so right on the player's
/// car it wraps it as a glowing shell.
/// </summary>
public static class GhostLooks
{
    /// <summary>The ghost's colour.</summary>
    public static Color Mint => Color.FromHex(0x3CFF8E);
    /// <summary>The colour its silhouette lights up in.</summary>
    public static Color Rim => Color.FromHex(0xB4FFD2);

    public static GhostLook Daily => new(Mint, opacity: 0.3f, glow: 0.2f, rimColor: Rim, rim: 0.8f, shimmer: 0.3f, shimmerSeconds: 2f,
        size: 1.05f);
}

using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Road;

/// <summary>Colours of a road section; the defaults are a sunny day's asphalt, white paint and a dry verge.</summary>
public sealed class RoadPalette
{
    public Color asphalt = Color.FromHex(0x3A3D42);
    /// <summary>Darker bands where tyres run.</summary>
    public Color wheelTrack = Color.FromHex(0x313338);
    public Color laneMark = Color.FromHex(0xE9E9E2);
    public Color edgeLine = Color.FromHex(0xF2F2EA);
    public Color rumbleRed = Color.FromHex(0xC8262C);
    public Color rumbleWhite = Color.FromHex(0xEEEEEA);
    public Color gravel = Color.FromHex(0x9A9184);
    public Color verge = Color.FromHex(0x7E9A4E);
    public Color post = Color.FromHex(0xF0F0EC);
    public Color postBand = Color.FromHex(0x202226);
    public Color reflector = Color.FromHex(0xF07A1A);
    /// <summary>Put marker posts along the verges.</summary>
    public bool markerPosts = true;
}

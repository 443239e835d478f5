using NearMiss.Game.Content.Models.Kit;
using NearMiss.Game.Content.Models.Sky;
using NearMiss.Platform;

namespace NearMiss.Game.Content;

/// <summary>
/// Lights the world to match the sky: each weather step hands over the sky offset, and the sun, ambient light,
/// fog, clear colour and the glow of lit windows follow the mood the sky shows there.
/// </summary>
public sealed class WeatherLighting
{
    private readonly RenderSettings _settings;
    private readonly Material _windows;
    private float _applied = float.NaN;

    public WeatherLighting(RenderSettings settings, ContentMaterials mats)
    {
        _settings = settings;
        _windows = mats.windows;
    }

    public void Apply(float skyOffset)
    {
        if (skyOffset == _applied) return;
        _applied = skyOffset;
        var mood = SkyMoods.At(skyOffset);
        mood.ApplyTo(_settings);
        _windows.color = mood.windowColor;
    }
}

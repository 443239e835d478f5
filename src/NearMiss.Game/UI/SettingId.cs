namespace NearMiss.Game.UI;

/// <summary>The rows of the settings screen, one per setting.</summary>
public enum SettingId
{
    sound,
    masterVolume,
    musicVolume,
    effectsVolume,
    steering,
    fullscreen,
    windowSize,
    frameCap,
    vsync,
    showFps,
    reducedMotion,
    ghosts,
    monoAudio,
    renderScale,
    drawDistance,
}

/// <summary>How a row shows and changes its setting: an on/off switch, a slider, or a choice stepped through.</summary>
public enum SettingKind
{
    toggle,
    slider,
    choice,
}

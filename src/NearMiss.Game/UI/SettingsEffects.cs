using NearMiss.Game.Core;
using NearMiss.Game.Settings;
using NearMiss.Platform;

namespace NearMiss.Game.UI;

/// <summary>
/// Puts the settings into effect: volumes on the audio groups, the frame cap and vsync, full screen and window
/// size on the display, the render scale and draw distance on the scene's render settings, and the parts of reduced motion that are switched rather than read each frame (the speed
/// streaks' brightness and the looping pulses of the screens). The camera shake, the flashing lights, the shield,
/// the fps line and the steering read <see cref="PlayerController.settings"/> as they run.
/// </summary>
public sealed class SettingsEffects
{
    /// <summary>How bright the speed streaks stay with reduced motion, as a fraction of their normal colour.</summary>
    public const float CalmStreaks = 0.35f;

    private readonly Engine _engine;
    private readonly PlayerController _player;
    private readonly List<UIAnimator> _pulses = new();
    private readonly Material? _streaks;
    private readonly Color _streakColor;
    private bool _fullscreenSeen;

    /// <param name="keepWindow">The command line fixed the window (--window): start-up leaves its size and mode alone.</param>
    public SettingsEffects(Engine engine, PlayerController player, UIMgr ui, bool keepWindow)
    {
        _engine = engine;
        _player = player;
        this.keepWindow = keepWindow;
        foreach (var a in ui.GetComponentsInChildren<UIAnimator>(includeInactive: true))
            if (a.loop && a.clip == UIClip.Pulse) _pulses.Add(a);
        _streaks = player.effectAirFlow?.GetComponent<MeshRenderer>()?.sharedMaterial;
        if (_streaks != null) _streakColor = _streaks.color;
    }

    public bool keepWindow { get; }
    public GameSettings settings => _player.settings;
    /// <summary>The looping pulses reduced motion holds still (for tests).</summary>
    public IReadOnlyList<UIAnimator> pulses => _pulses;

    /// <summary>Everything, as at start-up (the window as the command line says, if it says).</summary>
    public void ApplyAll()
    {
        ApplyAudio();
        ApplyFrameRate();
        if (!keepWindow)
        {
            // The size first: a window that starts full screen leaves it at this size.
            _engine.display.SetWindowSize(settings.windowSize);
            _engine.display.SetFullscreen(settings.fullscreen);
        }
        _fullscreenSeen = _engine.display.fullscreen;
        ApplyMotion();
        ApplyGraphics();
    }

    /// <summary>The render scale and the draw distance: how the scene is drawn, nothing else.</summary>
    public void ApplyGraphics()
    {
        var rs = _engine.renderSettings;
        rs.renderScale = settings.renderScale / 100f;
        rs.drawDistance = settings.drawDistance / 100f;
    }

    public void ApplyAudio()
    {
        var s = settings;
        var audio = _engine.audio;
        audio.masterVolume = s.masterVolume / 100f;
        audio.SetBusVolume(AudioBus.Music, s.musicVolume / 100f);
        audio.SetBusVolume(AudioBus.Effects, s.effectsVolume / 100f);
        audio.mono = s.monoAudio;
    }

    public void ApplyFrameRate()
    {
        _engine.time.targetFrameRate = settings.targetFrameRate;
        if (_engine.display.vsync != settings.vsync) _engine.display.SetVsync(settings.vsync);
    }

    public void ApplyFullscreen()
    {
        _engine.display.SetFullscreen(settings.fullscreen);
        _fullscreenSeen = _engine.display.fullscreen;
    }

    /// <summary>
    /// Whether the window went in or out of full screen other than through the settings (F11) since they last set
    /// it; then <paramref name="now"/> is how it is, and it counts as seen.
    /// </summary>
    public bool FullscreenToggledElsewhere(out bool now)
    {
        now = _engine.display.fullscreen;
        if (now == _fullscreenSeen) return false;
        _fullscreenSeen = now;
        return true;
    }

    public void ApplyWindowSize() => _engine.display.SetWindowSize(settings.windowSize);

    public void ApplyMotion()
    {
        bool calm = settings.reducedMotion;
        for (int i = 0; i < _pulses.Count; i++) _pulses[i].enabled = !calm;
        if (_streaks != null)
        {
            var c = _streakColor;
            _streaks.color = calm ? new Color(c.r * CalmStreaks, c.g * CalmStreaks, c.b * CalmStreaks, c.a * CalmStreaks) : c;
        }
    }
}

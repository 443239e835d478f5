using NearMiss.Game.Core;
using NearMiss.Game.Settings;
using NearMiss.Platform;

namespace NearMiss.Game.UI;

/// <summary>
/// The settings screen, opened from the start screen's settings panel or from the pause panel, over whichever it
/// came from (that one steps aside and comes back on BACK). Every change takes effect at once and is saved at
/// once (a slider when it is let go). The mouse presses switches, arrows and step buttons and drags sliders; the
/// keys choose a row (Up/Down, W/S), change it (Left/Right, A/D), press it (Enter/Space: the chosen row's control
/// is the screen's primary button, and BACK is while no row is chosen) and go back (Esc). The sound switch is the
/// start panel's own (the "sound" preference: it mutes); the volumes scale what plays.
/// </summary>
[RunsWhilePaused]
public sealed class UISettingsView : Component
{
    public const string KeysHelp = "Up / Down to choose  -  Left / Right to change  -  Esc to go back";

    public UISettingRow[] rows = Array.Empty<UISettingRow>();
    /// <summary>BACK: closes the screen (the primary button while no row is chosen with the keys).</summary>
    public UIButton btnClose = null!;
    /// <summary>DEFAULTS: every setting of this screen back to its default (the sound switch stays as it is).</summary>
    public UIButton btnDefaults = null!;
    public UILabel? txtHelp;
    public UIMgr uimgr = null!;

    private SettingsStore? _store;
    private SettingsEffects? _effects;
    private readonly List<PixelSize> _sizes = new();
    private readonly char[] _sizeText = new char[24];
    private bool _fromPause, _hidStart;
    private int _focus = -1;
    private UISettingRow? _dragging;
    private bool _unsaved;
    private readonly GameSettings _unbound = new();

    /// <summary>The settings and how they take effect; the game session binds them after it is built.</summary>
    public void Bind(SettingsStore store, SettingsEffects effects)
    {
        _store = store;
        _effects = effects;
    }

    public SettingsStore? store => _store;
    public GameSettings settings => _store?.settings ?? engine.game.player?.settings ?? _unbound;
    public bool isShown => sceneObject.activeSelf;
    /// <summary>The row chosen with the keys, or −1 (then BACK is the primary button).</summary>
    public int focus => _focus;
    /// <summary>The window sizes the size row steps through while the screen is open.</summary>
    public IReadOnlyList<PixelSize> windowSizes => _sizes;

    protected override void Awake()
    {
        btnClose.AddListener(Close);
        btnDefaults.AddListener(ResetToDefaults);
        foreach (var row in rows)
        {
            var r = row;
            r.button?.AddListener(() => Press(r));
            r.btnLess?.AddListener(() => Step(r, -1));
            r.btnMore?.AddListener(() => Step(r, +1));
        }
    }

    protected override void OnDestroy()
    {
        btnClose.RemoveAllListeners();
        btnDefaults.RemoveAllListeners();
        foreach (var r in rows)
        {
            r.button?.RemoveAllListeners();
            r.btnLess?.RemoveAllListeners();
            r.btnMore?.RemoveAllListeners();
        }
    }

    public UISettingRow? Row(SettingId id)
    {
        foreach (var r in rows)
            if (r.id == id) return r;
        return null;
    }

    // ---------------------------------------------------------------- open and close

    /// <summary>Opens the screen over the start screen, or over the pause panel of a paused run.</summary>
    public void Open(bool fromPause)
    {
        if (isShown) return;
        _fromPause = fromPause;
        if (fromPause) uimgr.gameView.pauseView?.Show(false);
        else
        {
            _hidStart = uimgr.startView.sceneObject.activeSelf;
            if (_hidStart) uimgr.startView.Cover();
        }
        var s = settings;
        // Full screen may have been toggled with F11 since: the screen shows, and keeps, the window as it is.
        if (_effects != null && _effects.FullscreenToggledElsewhere(out bool fullscreen) && fullscreen != s.fullscreen)
        {
            s.fullscreen = fullscreen;
            Save();
        }
        FillWindowSizes();
        _focus = -1;
        _dragging = null;
        sceneObject.SetActive(true);
        RefreshAll();
        ShowPrimary();
        log.Info("settings opened");
    }

    /// <summary>Closes the screen (saving a change not yet saved) and brings back the screen it came from.</summary>
    public void Close()
    {
        if (!isShown) return;
        _dragging = null;
        if (_unsaved) Save();
        sceneObject.SetActive(false);
        if (_fromPause)
        {
            if (engine.paused) uimgr.gameView.pauseView?.Show(true);
        }
        else if (_hidStart) uimgr.startView.Show(true);
        _hidStart = false;
    }

    /// <summary>The offered sizes that fit the monitor, the monitor's own size, and the size set now, smallest first.</summary>
    private void FillWindowSizes()
    {
        _sizes.Clear();
        var monitor = engine.display.monitorSize;
        foreach (var s in GameSettings.WindowSizes)
            if (s.FitsIn(monitor)) _sizes.Add(s);
        AddSize(monitor);
        AddSize(settings.windowSize);
        for (int i = 1; i < _sizes.Count; i++)
        {
            var k = _sizes[i];
            int j = i - 1;
            while (j >= 0 && Area(_sizes[j]) > Area(k)) { _sizes[j + 1] = _sizes[j]; j--; }
            _sizes[j + 1] = k;
        }
    }

    private void AddSize(PixelSize s)
    {
        if (GameSettings.ValidWindow(s) && !_sizes.Contains(s)) _sizes.Add(s);
    }

    private static long Area(PixelSize s) => (long)s.width * s.height;

    // ---------------------------------------------------------------- changing settings

    /// <summary>A press on a row's control: a switch flips, a choice moves on (round to its first), a slider nothing.</summary>
    public void Press(UISettingRow row)
    {
        switch (row.kind)
        {
            case SettingKind.toggle: SetToggle(row.id, !ToggleValue(row.id)); break;
            case SettingKind.choice:
                if (!Step(row, +1)) Wrap(row);
                break;
        }
    }

    /// <summary>One step of a row: a slider by its step, a choice to its neighbour, a switch flips. False if it stayed.</summary>
    public bool Step(UISettingRow row, int direction)
    {
        var s = settings;
        switch (row.id)
        {
            case SettingId.masterVolume: return SetVolume(ref s.masterVolume, s.masterVolume + direction * GameSettings.VolumeStep);
            case SettingId.musicVolume: return SetVolume(ref s.musicVolume, s.musicVolume + direction * GameSettings.VolumeStep);
            case SettingId.effectsVolume: return SetVolume(ref s.effectsVolume, s.effectsVolume + direction * GameSettings.VolumeStep);
            case SettingId.steering:
                return SetSensitivity(s.steeringSensitivity + direction * GameSettings.SensitivityStep);
            case SettingId.frameCap:
            {
                int next = GameSettings.StepFrameCap(s.frameCap, direction);
                if (next == s.frameCap) return false;
                s.frameCap = next;
                _effects?.ApplyFrameRate();
                Changed(row);
                return true;
            }
            case SettingId.renderScale:
            case SettingId.drawDistance:
            {
                ref int field = ref row.id == SettingId.renderScale ? ref s.renderScale : ref s.drawDistance;
                int next = GameSettings.StepOffered(Offered(row.id), field, direction);
                if (next == field) return false;
                field = next;
                _effects?.ApplyGraphics();
                Changed(row);
                return true;
            }
            case SettingId.windowSize:
            {
                int at = _sizes.IndexOf(s.windowSize);
                int next = Math.Clamp(at + direction, 0, _sizes.Count - 1);
                if (_sizes.Count == 0 || next == at) return false;
                s.windowSize = _sizes[next];
                _effects?.ApplyWindowSize();
                Changed(row);
                return true;
            }
            default:
                SetToggle(row.id, !ToggleValue(row.id));
                return true;
        }
    }

    private static int[] Offered(SettingId id) => id == SettingId.renderScale ? GameSettings.RenderScales : GameSettings.DrawDistances;

    private void Wrap(UISettingRow row)
    {
        var s = settings;
        if (row.id is SettingId.renderScale or SettingId.drawDistance)
        {
            if (row.id == SettingId.renderScale) s.renderScale = GameSettings.RenderScales[0];
            else s.drawDistance = GameSettings.DrawDistances[0];
            _effects?.ApplyGraphics();
        }
        if (row.id == SettingId.frameCap)
        {
            s.frameCap = GameSettings.FrameCaps[0];
            _effects?.ApplyFrameRate();
        }
        else if (row.id == SettingId.windowSize && _sizes.Count > 0)
        {
            s.windowSize = _sizes[0];
            _effects?.ApplyWindowSize();
        }
        Changed(row);
    }

    public bool ToggleValue(SettingId id)
    {
        var s = settings;
        return id switch
        {
            SettingId.sound => uimgr.startView.bSoundOn,
            SettingId.fullscreen => s.fullscreen,
            SettingId.vsync => s.vsync,
            SettingId.showFps => s.showFps,
            SettingId.reducedMotion => s.reducedMotion,
            SettingId.ghosts => s.ghosts,
            SettingId.monoAudio => s.monoAudio,
            _ => false,
        };
    }

    public void SetToggle(SettingId id, bool on)
    {
        var s = settings;
        switch (id)
        {
            case SettingId.sound:
                // The start panel's own switch: the "sound" preference and the car's mute.
                uimgr.startView.bSoundOn = on;
                RefreshAll();
                return;
            case SettingId.fullscreen:
                s.fullscreen = on;
                _effects?.ApplyFullscreen();
                break;
            case SettingId.vsync:
                s.vsync = on;
                _effects?.ApplyFrameRate();
                break;
            case SettingId.showFps: s.showFps = on; break;
            case SettingId.ghosts: s.ghosts = on; break;
            case SettingId.monoAudio:
                s.monoAudio = on;
                _effects?.ApplyAudio();
                break;
            case SettingId.reducedMotion:
                s.reducedMotion = on;
                _effects?.ApplyMotion();
                break;
            default: return;
        }
        Changed(Row(id));
    }

    private bool SetVolume(ref int field, int value)
    {
        value = Math.Clamp(value, 0, 100);
        if (value == field) return false;
        field = value;
        _effects?.ApplyAudio();
        ChangedVolumes();
        return true;
    }

    private bool SetSensitivity(float value)
    {
        value = GameSettings.RoundSensitivity(value);
        var s = settings;
        if (MathF.Abs(value - s.steeringSensitivity) < 1e-4f) return false;
        s.steeringSensitivity = value;
        Changed(Row(SettingId.steering));
        return true;
    }

    /// <summary>Sets a slider row from a fraction of its bar (a press or drag there).</summary>
    public void SetSlider(UISettingRow row, float t)
    {
        t = MathX.Clamp01(t);
        var s = settings;
        switch (row.id)
        {
            case SettingId.masterVolume: SetVolume(ref s.masterVolume, (int)MathF.Round(t * 100f)); break;
            case SettingId.musicVolume: SetVolume(ref s.musicVolume, (int)MathF.Round(t * 100f)); break;
            case SettingId.effectsVolume: SetVolume(ref s.effectsVolume, (int)MathF.Round(t * 100f)); break;
            case SettingId.steering:
                SetSensitivity(GameSettings.MinSensitivity + t * (GameSettings.MaxSensitivity - GameSettings.MinSensitivity));
                break;
        }
    }

    /// <summary>Every setting of the screen back to its default, in effect and saved.</summary>
    public void ResetToDefaults()
    {
        var s = settings;
        bool wasFullscreen = s.fullscreen;
        var oldSize = s.windowSize;
        s.Reset();
        if (_effects != null)
        {
            _effects.ApplyAudio();
            _effects.ApplyFrameRate();
            _effects.ApplyMotion();
            _effects.ApplyGraphics();
            if (oldSize != s.windowSize) _effects.ApplyWindowSize();
            if (wasFullscreen != s.fullscreen) _effects.ApplyFullscreen();
        }
        FillWindowSizes();
        RefreshAll();
        Save();
    }

    private void ChangedVolumes()
    {
        Refresh(Row(SettingId.masterVolume));
        Refresh(Row(SettingId.musicVolume));
        Refresh(Row(SettingId.effectsVolume));
        SaveSoon();
    }

    private void Changed(UISettingRow? row)
    {
        Refresh(row);
        SaveSoon();
    }

    /// <summary>Saves now, or when the slider being dragged is let go.</summary>
    private void SaveSoon()
    {
        if (_dragging != null) _unsaved = true;
        else Save();
    }

    private void Save()
    {
        _unsaved = false;
        _store?.Save();
    }

    // ---------------------------------------------------------------- showing

    private void RefreshAll()
    {
        foreach (var r in rows) Refresh(r);
    }

    private void Refresh(UISettingRow? row)
    {
        if (row == null) return;
        var s = settings;
        var v = row.value;
        switch (row.id)
        {
            case SettingId.masterVolume: ShowVolume(row, s.masterVolume); break;
            case SettingId.musicVolume: ShowVolume(row, s.musicVolume); break;
            case SettingId.effectsVolume: ShowVolume(row, s.effectsVolume); break;
            case SettingId.steering:
                row.ShowSlider((s.steeringSensitivity - GameSettings.MinSensitivity) / (GameSettings.MaxSensitivity - GameSettings.MinSensitivity));
                v?.SetChars(s.steeringSensitivity, "0.0", ReadOnlySpan<char>.Empty, "x");
                break;
            case SettingId.frameCap:
                if (s.frameCap <= 0) v?.SetChars("UNCAPPED");
                else v?.SetChars(s.frameCap, ReadOnlySpan<char>.Empty, " FPS");
                break;
            case SettingId.windowSize:
                v?.SetChars(SizeText(s.windowSize));
                break;
            case SettingId.renderScale: v?.SetChars(s.renderScale, ReadOnlySpan<char>.Empty, "%"); break;
            case SettingId.drawDistance: v?.SetChars(s.drawDistance, ReadOnlySpan<char>.Empty, "%"); break;
            default:
                row.ShowSwitch(ToggleValue(row.id));
                break;
        }
    }

    private static void ShowVolume(UISettingRow row, int percent)
    {
        row.ShowSlider(percent / 100f);
        row.value?.SetChars(percent, ReadOnlySpan<char>.Empty, "%");
    }

    private ReadOnlySpan<char> SizeText(PixelSize size)
    {
        var buf = _sizeText.AsSpan();
        size.width.TryFormat(buf, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        " × ".AsSpan().CopyTo(buf[n..]);
        n += 3;
        size.height.TryFormat(buf[n..], out int m, default, System.Globalization.CultureInfo.InvariantCulture);
        return buf[..(n + m)];
    }

    // ---------------------------------------------------------------- pointer and keys

    protected override void Update()
    {
        var ui = engine.ui;
        var hit = ui.HitTest(input.pointerPosition);
        if (input.pointerPressed)
        {
            _dragging = null;
            foreach (var r in rows)
                if (r.kind == SettingKind.slider && r.TrackHolds(hit)) { _dragging = r; break; }
        }
        if (_dragging != null)
        {
            SetSlider(_dragging, _dragging.BarFraction(input.pointerPosition.X));
            if (input.pointerReleased || !input.pointerHeld)
            {
                _dragging = null;
                if (_unsaved) Save();
            }
        }

        int hovered = -1;
        for (int i = 0; i < rows.Length; i++)
            if (rows[i].Holds(hit)) { hovered = i; break; }
        bool muted = !uimgr.startView.bSoundOn;
        for (int i = 0; i < rows.Length; i++)
        {
            var r = rows[i];
            bool dim = muted && r.id is SettingId.masterVolume or SettingId.musicVolume or SettingId.effectsVolume;
            r.ShowLook(i == hovered, i == _focus, r == _dragging, dim);
            r.ShowSteps(i == hovered ? hit : null);
        }
        if (txtHelp != null)
        {
            // The row chosen with the keys speaks first; else the one the pointer is on.
            int shown = _focus >= 0 ? _focus : hovered;
            var text = shown >= 0 && shown < rows.Length ? rows[shown].help : KeysHelp;
            if (!ReferenceEquals(txtHelp.text, text)) txtHelp.text = text;
        }
    }

    /// <summary>The chosen row's control is the primary button (Enter, Space); with no row chosen, BACK is.</summary>
    private void ShowPrimary()
    {
        int n = rows.Length;
        bool backFocused = _focus < 0 || _focus == n + 1;
        btnClose.isPrimary = backFocused;
        btnDefaults.isPrimary = _focus == n;
        for (int i = 0; i < n; i++)
        {
            var r = rows[i];
            bool chosen = i == _focus;
            if (r.button != null) r.button.isPrimary = chosen;
            if (r.btnMore != null) r.btnMore.isPrimary = chosen && r.kind == SettingKind.choice;
        }
        SetOutline(btnDefaults, _focus == n, UISettingRow.Accent, UISettingRow.Line, 1.5f);
        SetOutline(btnClose, _focus == n + 1, UISettingRow.Text, new Color(1f, 0.9f, 0.6f, 0.9f), 2.5f);
    }

    private static void SetOutline(UIButton b, bool focused, Color on, Color off, float width)
    {
        var img = b.targetGraphic;
        if (img == null) return;
        img.outlineColor = focused ? on : off;
        img.outlineWidth = focused ? 3.5f : width;
    }

    /// <summary>
    /// The keys run after every other step, so the pause (Esc too) never sees a press meant for this screen; the
    /// primary button follows the chosen row before the next frame's input comes.
    /// </summary>
    protected override void LateUpdate()
    {
        if (input.GetKeyDown(Key.Escape))
        {
            Close();
            return;
        }
        Keys();
        ShowPrimary();
    }

    private void Keys()
    {
        int n = rows.Length + 2;
        // The pad's d-pad works as the arrow keys.
        if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.S) || input.GetPadButtonDown(PadButton.DpadDown)) _focus = _focus < 0 ? 0 : (_focus + 1) % n;
        if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.W) || input.GetPadButtonDown(PadButton.DpadUp)) _focus = _focus < 0 ? n - 1 : (_focus + n - 1) % n;
        int step = (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D) || input.GetPadButtonDown(PadButton.DpadRight) ? 1 : 0)
                   - (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A) || input.GetPadButtonDown(PadButton.DpadLeft) ? 1 : 0);
        if (step != 0 && _focus >= 0 && _focus < rows.Length) Step(rows[_focus], step);
        else if (step != 0 && _focus >= rows.Length) _focus = step > 0 ? rows.Length + 1 : rows.Length;
    }
}

using System.Globalization;

namespace NearMiss.Platform;

/// <summary>
/// Key and Pad are presses that release themselves at the next frame's input pass; KeyDown and
/// PadDown hold until the script gives the matching up event.
/// </summary>
public enum ScriptAction { Down, Move, Up, Click, Key, KeyDown, KeyUp, Blur, Focus, Pad, PadDown, PadUp, PadAxis, PadConnect, PadDisconnect }

/// <summary>
/// One scripted input event; frames count from 1 (the first frame the game runs). A pad axis event keeps its
/// value in <see cref="x"/>.
/// </summary>
public readonly record struct ScriptEvent(int frame, ScriptAction action, float x, float y, string? name, Key key, int line,
    PadButton button = PadButton.None, PadAxis axis = PadAxis.LeftX);

/// <summary>A script's line could not be read.</summary>
public sealed class ScriptFormatException : Exception
{
    // The message quotes the script (and its path) as written: escaped, so no byte of it reaches the terminal raw.
    public ScriptFormatException(string source, int line, string message) : base(SafeText.Escape($"{source}:{line}: {message}"))
    {
        this.line = line;
    }
    public int line { get; }
}

/// <summary>
/// Scripted input, one event per line: "FRAME down X Y", "FRAME move X Y", "FRAME up", "FRAME click NAME",
/// "FRAME key NAME" (pressed for one frame), "FRAME keydown NAME", "FRAME keyup NAME", "FRAME blur" and
/// "FRAME focus" (the window loses or regains the input focus). X and Y are pixels of a
/// 1280×720 window. A gamepad: "FRAME pad BUTTON" (pressed for one frame), "FRAME paddown BUTTON",
/// "FRAME padup BUTTON", "FRAME padaxis AXIS VALUE" (the axis stays there until moved again),
/// "FRAME padconnect" and "FRAME paddisconnect"; any pad event plugs the pad in if it is not.
/// Blank lines and lines starting with '#' are skipped.
/// </summary>
public sealed class InputScript
{
    /// <summary>
    /// Frames never decrease along this list, because Parse refuses a line that goes back; both
    /// playback loops rely on that to stop at the first later event.
    /// </summary>
    private readonly List<ScriptEvent> _events;
    /// <summary>
    /// Index of the first event not yet passed; ApplyPointerAndKeys only reads it, ApplyClicks
    /// advances it.
    /// </summary>
    private int _next;
    /// <summary>
    /// Keys pressed by "key" in the latest input pass, waiting for the next pass to let them go.
    /// </summary>
    private readonly List<Key> _releaseNext = new();
    private readonly List<PadButton> _padReleaseNext = new();

    /// <summary>
    /// Private, so that a script can only come from Parse, which guarantees the frame order.
    /// </summary>
    private InputScript(List<ScriptEvent> events) { _events = events; }

    public IReadOnlyList<ScriptEvent> events => _events;
    /// <summary>Click events whose button was not there to click, with their line numbers.</summary>
    public List<string> failedClicks { get; } = new();

    public static InputScript Load(string path) => Parse(File.ReadAllText(path), path);

    public static InputScript Parse(string text, string source = "script")
    {
        var list = new List<ScriptEvent>();
        // Files with Windows line ends work too: the '\r' left by this split goes with the Trim
        // below.
        var lines = text.Split('\n');
        int lastFrame = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            // A null separator splits at any white space, and runs of it count as one. A button
            // name therefore cannot contain a space: "5 click Play Again" gives four parts and is
            // refused.
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            // NumberStyles.None allows digits only, so "+3", "-1" and "1.5" fail here, as does a
            // number too large for an int.
            if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
                throw new ScriptFormatException(source, lineNo, $"expected a frame number of 1 or more, found \"{parts[0]}\"");
            // Equal frames are allowed: several events may share a frame, and each pass takes them
            // in file order.
            if (frame < lastFrame)
                throw new ScriptFormatException(source, lineNo, $"frame {frame} comes after frame {lastFrame}; events must be in frame order");
            lastFrame = frame;
            if (parts.Length < 2) throw new ScriptFormatException(source, lineNo, "expected an action after the frame number");
            // Only the action is lowercased; button, key and axis names go on as written.
            var verb = parts[1].ToLowerInvariant();
            switch (verb)
            {
                case "down":
                case "move":
                {
                    if (parts.Length != 4) throw new ScriptFormatException(source, lineNo, $"\"{verb}\" needs X and Y");
                    // Any finite number passes: a point outside the 1280×720 area is not refused.
                    float x = ParseCoord(parts[2], source, lineNo), y = ParseCoord(parts[3], source, lineNo);
                    list.Add(new ScriptEvent(frame, verb == "down" ? ScriptAction.Down : ScriptAction.Move, x, y, null, Key.None, lineNo));
                    break;
                }
                case "up":
                case "blur":
                case "focus":
                {
                    if (parts.Length != 2) throw new ScriptFormatException(source, lineNo, $"\"{verb}\" takes nothing after it");
                    var action = verb == "up" ? ScriptAction.Up : verb == "blur" ? ScriptAction.Blur : ScriptAction.Focus;
                    list.Add(new ScriptEvent(frame, action, 0, 0, null, Key.None, lineNo));
                    break;
                }
                case "click":
                    if (parts.Length != 3) throw new ScriptFormatException(source, lineNo, "\"click\" needs one button name");
                    list.Add(new ScriptEvent(frame, ScriptAction.Click, 0, 0, parts[2], Key.None, lineNo));
                    break;
                case "key":
                case "keydown":
                case "keyup":
                {
                    if (parts.Length != 3) throw new ScriptFormatException(source, lineNo, $"\"{verb}\" needs one key name");
                    if (!KeyNames.TryParse(parts[2], out var key))
                        throw new ScriptFormatException(source, lineNo, $"unknown key \"{parts[2]}\" (known: {string.Join(", ", KnownKeys())})");
                    var action = verb == "key" ? ScriptAction.Key : verb == "keydown" ? ScriptAction.KeyDown : ScriptAction.KeyUp;
                    list.Add(new ScriptEvent(frame, action, 0, 0, parts[2], key, lineNo));
                    break;
                }
                case "pad":
                case "paddown":
                case "padup":
                {
                    if (parts.Length != 3) throw new ScriptFormatException(source, lineNo, $"\"{verb}\" needs one pad button name");
                    if (!PadNames.TryParseButton(parts[2], out var button))
                        throw new ScriptFormatException(source, lineNo, $"unknown pad button \"{parts[2]}\" (known: {PadNames.ButtonList})");
                    var action = verb == "pad" ? ScriptAction.Pad : verb == "paddown" ? ScriptAction.PadDown : ScriptAction.PadUp;
                    list.Add(new ScriptEvent(frame, action, 0, 0, parts[2], Key.None, lineNo, button));
                    break;
                }
                case "padaxis":
                {
                    if (parts.Length != 4) throw new ScriptFormatException(source, lineNo, "\"padaxis\" needs an axis name and a value");
                    if (!PadNames.TryParseAxis(parts[2], out var axis))
                        throw new ScriptFormatException(source, lineNo, $"unknown pad axis \"{parts[2]}\" (known: {PadNames.AxisList})");
                    float v = ParseCoord(parts[3], source, lineNo);
                    bool trigger = axis is PadAxis.LeftTrigger or PadAxis.RightTrigger;
                    // Triggers run from 0 to 1, other axes from -1 to 1: -0.5 is accepted for
                    // LeftX but refused for LeftTrigger.
                    if (v < (trigger ? 0f : -1f) || v > 1f)
                        throw new ScriptFormatException(source, lineNo, $"pad axis {parts[2]} goes from {(trigger ? "0" : "-1")} to 1, not {parts[3]}");
                    list.Add(new ScriptEvent(frame, ScriptAction.PadAxis, v, 0, parts[2], Key.None, lineNo, PadButton.None, axis));
                    break;
                }
                case "padconnect":
                case "paddisconnect":
                {
                    if (parts.Length != 2) throw new ScriptFormatException(source, lineNo, $"\"{verb}\" takes nothing after it");
                    var action = verb == "padconnect" ? ScriptAction.PadConnect : ScriptAction.PadDisconnect;
                    list.Add(new ScriptEvent(frame, action, 0, 0, null, Key.None, lineNo));
                    break;
                }
                default:
                    throw new ScriptFormatException(source, lineNo, $"unknown action \"{parts[1]}\" (use down, move, up, click, key, keydown, keyup, blur, focus, pad, paddown, padup, padaxis, padconnect or paddisconnect)");
            }
        }
        return new InputScript(list);
    }

    private static IEnumerable<string> KnownKeys()
    {
        // Walks the enum's numeric values from Left up to, but not including, Count, so a key
        // placed outside that range would be missing from the error's list.
        for (var k = Key.Left; k < Key.Count; k++) yield return k.ToString();
    }

    private static float ParseCoord(string s, string source, int line)
    {
        // The invariant culture keeps '.' as the decimal point on every machine. TryParse can
        // yield NaN or infinity, which would spoil the scaling and range checks, hence the extra
        // tests.
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || float.IsNaN(v) || float.IsInfinity(v))
            throw new ScriptFormatException(source, line, $"\"{s}\" is not a number");
        return v;
    }

    /// <summary>Feeds the pointer, key and pad events of this frame (before input is sampled); scales 1280×720 to the window.</summary>
    internal void ApplyPointerAndKeys(int frame, InputFeed feed, int screenWidth, int screenHeight)
    {
        // Releases come before this frame's events; done afterwards, they would undo a new press
        // of the same key, as with "10 key Left" followed by "11 key Left".
        foreach (var k in _releaseNext) feed.KeyUp(k);
        _releaseNext.Clear();
        foreach (var b in _padReleaseNext) feed.PadButtonUp(b);
        _padReleaseNext.Clear();
        // Float division keeps fractions: in a 1920×1080 window both factors are 1.5, so X 640
        // becomes 960.
        float sx = screenWidth / 1280f, sy = screenHeight / 720f;
        // Uses its own index so that ApplyClicks still finds this frame's clicks from _next.
        for (int i = _next; i < _events.Count && _events[i].frame <= frame; i++)
        {
            var e = _events[i];
            // An event whose frame has already gone by is dropped, not applied late.
            if (e.frame < frame) continue;
            switch (e.action)
            {
                case ScriptAction.Down: feed.PointerDown(e.x * sx, e.y * sy); break;
                case ScriptAction.Move: feed.PointerMove(e.x * sx, e.y * sy); break;
                case ScriptAction.Up: feed.PointerUp(); break;
                case ScriptAction.Key: feed.KeyDown(e.key); _releaseNext.Add(e.key); break;
                case ScriptAction.KeyDown: feed.KeyDown(e.key); break;
                case ScriptAction.KeyUp: feed.KeyUp(e.key); break;
                case ScriptAction.Blur: feed.Focus(false); break;
                case ScriptAction.Focus: feed.Focus(true); break;
                case ScriptAction.Pad: feed.PadButtonDown(e.button); _padReleaseNext.Add(e.button); break;
                case ScriptAction.PadDown: feed.PadButtonDown(e.button); break;
                case ScriptAction.PadUp: feed.PadButtonUp(e.button); break;
                case ScriptAction.PadAxis: feed.PadAxis(e.axis, e.x); break;
                case ScriptAction.PadConnect: feed.PadConnected(true); break;
                case ScriptAction.PadDisconnect: feed.PadConnected(false); break;
            }
        }
    }

    /// <summary>Clicks the named buttons of this frame (after input is sampled) and moves past the frame's events; the names tried go into <paramref name="clicked"/>.</summary>
    internal void ApplyClicks(int frame, UISystem ui, Logger log, List<string>? clicked = null)
    {
        // Passes events of every kind, not only clicks, so the next frame starts at its own
        // events. Clicks land after all of the frame's other events, even if the file lists them
        // first.
        while (_next < _events.Count && _events[_next].frame <= frame)
        {
            var e = _events[_next++];
            if (e.frame != frame || e.action != ScriptAction.Click) continue;
            // Noted before the attempt, so a recording also holds clicks that found no button, and
            // a playback tries them again.
            clicked?.Add(e.name!);
            if (!ui.ClickByName(e.name!))
            {
                var msg = $"script line {e.line}: frame {frame}: no visible, interactable button \"{e.name}\" to click";
                // A failed click does not stop the script; whoever runs it can check this list
                // afterwards.
                failedClicks.Add(msg);
                log.Error(msg);
            }
        }
    }

    /// <summary>
    /// True as soon as the last event is passed, and from the start for a script without events. A
    /// key or pad button pressed by that last event is still down until the next input pass.
    /// </summary>
    public bool finished => _next >= _events.Count;
}

/*
 * Tests scripted input in two halves: parsing script text into events, and playing those events
 * into a running host. A script holds one event per line, led by the frame it belongs to, and
 * frames may repeat but not go back. Parsing stops at a bad line with an exception that names the
 * source and line. In playback the host feeds each event into the input state before that frame's
 * components update, so a probe component can record what game code sees.
 */
using System.Numerics;

namespace NearMiss.Platform.Tests.Hosts;

/// <summary>
/// These tests need no host: they compare the parsed events, or the exception, with what the text
/// should give.
/// </summary>
public sealed class InputScriptParseTests
{
    /// <summary>
    /// Each row holds the script, the number of the line at fault and a reason. The strict cases
    /// matter because .NET's own parsers are looser: Enum.TryParse takes numbers and comma-joined
    /// names, and float parsing takes NaN and Infinity.
    /// </summary>
    [Theory]
    [InlineData("1 down 10", 1, "missing Y")]
    [InlineData("1 down", 1, "missing X and Y")]
    [InlineData("1 move 10", 1, "missing Y")]
    [InlineData("# menu\n\n3 down ten 20", 3, "non-numeric X")]
    [InlineData("1 move 10 y", 1, "non-numeric Y")]
    [InlineData("1 down 1,5 20", 1, "decimal comma")]
    [InlineData("1 down NaN 20", 1, "not a number")]
    [InlineData("1 down 10 Infinity", 1, "infinite")]
    [InlineData("0 up", 1, "frame 0")]
    [InlineData("1 up\n-2 up", 2, "negative frame")]
    [InlineData("+3 up", 1, "signed frame")]
    [InlineData("x up", 1, "frame is a word")]
    [InlineData("2.5 up", 1, "fractional frame")]
    [InlineData("99999999999 up", 1, "frame too big")]
    [InlineData("5 up\n6 up\n4 up", 3, "frames out of order")]
    [InlineData("5", 1, "no action")]
    [InlineData("1 jump", 1, "unknown action")]
    [InlineData("1 tap 10 10", 1, "unknown action with coordinates")]
    [InlineData("1 key Banana", 1, "unknown key")]
    [InlineData("1 key None", 1, "key None")]
    [InlineData("1 key Count", 1, "key Count")]
    [InlineData("1 keydown", 1, "keydown without a key")]
    [InlineData("1 key", 1, "key without a name")]
    [InlineData("1 click", 1, "click without a name")]
    [InlineData("1 down 10 20 30", 1, "extra word after down")]
    [InlineData("1 move 10 20 x", 1, "extra word after move")]
    [InlineData("1 up now", 1, "extra word after up")]
    [InlineData("1 click Play Now", 1, "extra word after click")]
    [InlineData("1 key Enter Space", 1, "extra word after key")]
    [InlineData("1 keyup Left please", 1, "extra word after keyup")]
    [InlineData("1 up\r\n2 up\r\n2 fly\r\n", 3, "Windows line ends")]
    [InlineData("1 key 3", 1, "a key given by number")]
    [InlineData("1 key 99", 1, "a key number no key has")]
    [InlineData("1 key Enter,Space", 1, "two keys as flags")]
    [InlineData("1 pad", 1, "pad without a button")]
    [InlineData("1 pad Z", 1, "unknown pad button")]
    [InlineData("1 pad 1", 1, "pad button by number")]
    [InlineData("1 pad None", 1, "pad button None")]
    [InlineData("1 pad Count", 1, "pad button Count")]
    [InlineData("1 pad A B", 1, "two pad buttons")]
    [InlineData("1 paddown", 1, "paddown without a button")]
    [InlineData("1 padup Enter", 1, "a key name as pad button")]
    [InlineData("1 padaxis LX", 1, "padaxis without a value")]
    [InlineData("1 padaxis 0.5", 1, "padaxis without an axis")]
    [InlineData("1 padaxis LZ 0.5", 1, "unknown axis")]
    [InlineData("1 padaxis 2 0.5", 1, "axis by number")]
    [InlineData("1 padaxis LX half", 1, "axis value a word")]
    [InlineData("1 padaxis LX 1.5", 1, "stick past full lean")]
    [InlineData("1 padaxis LY -1.01", 1, "stick past full lean the other way")]
    [InlineData("1 padaxis LT -0.5", 1, "trigger below released")]
    [InlineData("1 padaxis LX NaN", 1, "axis not a number")]
    [InlineData("1 padaxis LX 0,5", 1, "axis with a decimal comma")]
    [InlineData("1 padaxis LX 0.5 now", 1, "extra word after padaxis")]
    [InlineData("1 padconnect 1", 1, "padconnect with a number")]
    [InlineData("1 paddisconnect now", 1, "paddisconnect with a word")]
    [InlineData("# pad\n1 padconnect\n2 pad A\n3 pad Q", 4, "bad pad line after good ones")]
    public void A_malformed_line_is_reported_with_its_source_and_line_number(string text, int line, string why)
    {
        var e = Assert.Throws<ScriptFormatException>(() => InputScript.Parse(text, "run.script"));

        Assert.Equal(line, e.line);
        Assert.StartsWith($"run.script:{line}: ", e.Message);
        // The message must say something after the source and line. The row's reason is not
        // compared with it; it is shown only if this check fails.
        Assert.True(e.Message.Length > $"run.script:{line}: ".Length, why);
    }

    [Fact]
    public void A_good_script_parses_skipping_comments_and_blank_lines()
    {
        const string text = """
            # start a run
              
            1 click Play
            10 down 640 360
            10 move 700.5 360
            12 move 1e2 -5
            12 up
            	# indented comment
            20 key enter
            20 keydown Left
            25 KEYUP arrowleft
            30 key esc
            """;

        var s = InputScript.Parse(text);

        // The fields are frame, action, x, y, name, key and line. The name keeps the word as the
        // script wrote it, while the key is resolved without regard to case and through aliases,
        // so "arrowleft" gives Key.Left and "esc" gives Key.Escape. Numbers may use an exponent:
        // 1e2 is 100.
        Assert.Equal(new[]
        {
            new ScriptEvent(1, ScriptAction.Click, 0, 0, "Play", Key.None, 3),
            new ScriptEvent(10, ScriptAction.Down, 640, 360, null, Key.None, 4),
            new ScriptEvent(10, ScriptAction.Move, 700.5f, 360, null, Key.None, 5),
            new ScriptEvent(12, ScriptAction.Move, 100, -5, null, Key.None, 6),
            new ScriptEvent(12, ScriptAction.Up, 0, 0, null, Key.None, 7),
            new ScriptEvent(20, ScriptAction.Key, 0, 0, "enter", Key.Enter, 9),
            new ScriptEvent(20, ScriptAction.KeyDown, 0, 0, "Left", Key.Left, 10),
            new ScriptEvent(25, ScriptAction.KeyUp, 0, 0, "arrowleft", Key.Left, 11),
            new ScriptEvent(30, ScriptAction.Key, 0, 0, "esc", Key.Escape, 12),
        }, s.events);
        // Parsing plays nothing, so a script with events starts out unfinished.
        Assert.False(s.finished);
    }

    [Fact]
    public void Pad_events_parse_with_short_and_full_names()
    {
        var s = InputScript.Parse("""
            2 padconnect
            3 pad a
            4 paddown Start
            5 padup DpadLeft
            5 pad left
            6 padaxis lx -0.75
            6 padaxis RightTrigger 1
            7 pad select
            8 paddisconnect
            """);

        // An axis event carries its value in the x field, and the button and axis come after the
        // line number. Short names resolve to the full ones: "left" is DpadLeft, "lx" is LeftX and
        // "select" is Back.
        Assert.Equal(new[]
        {
            new ScriptEvent(2, ScriptAction.PadConnect, 0, 0, null, Key.None, 1),
            new ScriptEvent(3, ScriptAction.Pad, 0, 0, "a", Key.None, 2, PadButton.A),
            new ScriptEvent(4, ScriptAction.PadDown, 0, 0, "Start", Key.None, 3, PadButton.Start),
            new ScriptEvent(5, ScriptAction.PadUp, 0, 0, "DpadLeft", Key.None, 4, PadButton.DpadLeft),
            new ScriptEvent(5, ScriptAction.Pad, 0, 0, "left", Key.None, 5, PadButton.DpadLeft),
            new ScriptEvent(6, ScriptAction.PadAxis, -0.75f, 0, "lx", Key.None, 6, PadButton.None, PadAxis.LeftX),
            new ScriptEvent(6, ScriptAction.PadAxis, 1f, 0, "RightTrigger", Key.None, 7, PadButton.None, PadAxis.RightTrigger),
            new ScriptEvent(7, ScriptAction.Pad, 0, 0, "select", Key.None, 8, PadButton.Back),
            new ScriptEvent(8, ScriptAction.PadDisconnect, 0, 0, null, Key.None, 9),
        }, s.events);
    }

    [Theory]
    [InlineData("")]
    [InlineData("\n\n")]
    [InlineData("# nothing but a comment")]
    public void An_empty_script_has_no_events(string text)
    {
        var s = InputScript.Parse(text);
        Assert.Empty(s.events);
        // With no events to wait for, the script is finished before any frame has run.
        Assert.True(s.finished);
    }

    [Fact]
    public void Load_names_the_file_in_its_errors()
    {
        using var dir = new TempDir();
        var path = dir.File("bad.script");
        File.WriteAllText(path, "1 up\n2 wobble\n");

        // Load gives the path as the source name, which Parse otherwise gets from its caller.
        var e = Assert.Throws<ScriptFormatException>(() => InputScript.Load(path));

        Assert.StartsWith($"{path}:2: ", e.Message);
    }
}

/// <summary>
/// Each test attaches a parsed script to a host, runs a fixed number of frames and checks what the
/// components or buttons saw.
/// </summary>
public sealed class InputScriptPlaybackTests
{
    /// <summary>Records the pointer and key state the frame step sees.</summary>
    public sealed class InputProbe : Component
    {
        /// <summary>
        /// One entry per frame from frame 1 on, so index n holds frame n + 1.
        /// </summary>
        public readonly List<(int frame, Vector2 pos, bool pressed, bool held, bool released)> pointer = new();
        public readonly List<(int frame, bool down, bool held, bool up)> enter = new();

        protected internal override void Update()
        {
            pointer.Add((time.frameCount, input.pointerPosition, input.pointerPressed, input.pointerHeld, input.pointerReleased));
            enter.Add((time.frameCount, input.GetKeyDown(Key.Enter), input.GetKey(Key.Enter), input.GetKeyUp(Key.Enter)));
        }
    }

    /// <summary>
    /// Script coordinates are in a 1280x720 space and each axis scales by itself. In a 1280x1024
    /// window x stays 640, while y becomes 360 * 1024 / 720 = 512.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 640, 360, 640, 360)]
    [InlineData(1920, 1080, 640, 360, 960, 540)]
    [InlineData(1920, 1080, 1280, 720, 1920, 1080)]
    [InlineData(640, 360, 100, 50, 50, 25)]
    [InlineData(1280, 1024, 640, 360, 640, 512)]
    public void Scripted_pointer_positions_are_scaled_from_1280x720_to_the_window(int w, int h, float x, float y, float ex, float ey)
    {
        var host = TestHosts.New();
        var probe = host.engine.CreateObject("probe").AddComponent<InputProbe>();
        host.feed.ScreenSize(w, h);
        // The values in the rows are whole numbers, so they format without a decimal separator,
        // whatever the current culture. A decimal comma would be refused by Parse.
        host.script = InputScript.Parse($"1 down {x} {y}\n3 move 0 {y}\n4 up");

        host.RunFrames(5);

        // The press frame counts as both pressed and held, the release frame as released and no
        // longer held. The position stays where the last event put it, so the release happens at
        // the moved position.
        Assert.Equal((1, new Vector2(ex, ey), true, true, false), probe.pointer[0]);
        Assert.Equal((2, new Vector2(ex, ey), false, true, false), probe.pointer[1]);
        Assert.Equal((3, new Vector2(0, ey), false, true, false), probe.pointer[2]);
        Assert.Equal((4, new Vector2(0, ey), false, false, true), probe.pointer[3]);
        Assert.Equal((5, new Vector2(0, ey), false, false, false), probe.pointer[4]);
        Assert.Equal(w, host.engine.input.screenWidth);
    }

    [Fact]
    public void A_scripted_key_is_down_for_one_frame_and_keydown_holds_it_until_keyup()
    {
        var host = TestHosts.New();
        var probe = host.engine.CreateObject("probe").AddComponent<InputProbe>();
        // "key" presses in frame 2 and lets go by itself in frame 3, where "up" is seen. "keydown"
        // stays held over frame 6 until the matching "keyup", and "return" and "enter" mean the
        // same key.
        host.script = InputScript.Parse("2 key Enter\n5 keydown return\n7 keyup enter");

        host.RunFrames(8);

        Assert.Equal(new[]
        {
            (1, false, false, false),
            (2, true, true, false),
            (3, false, false, true),
            (4, false, false, false),
            (5, true, true, false),
            (6, false, true, false),
            (7, false, false, true),
            (8, false, false, false),
        }, probe.enter);
        Assert.True(host.script.finished);
    }

    [Fact]
    public void A_scripted_click_presses_the_named_button_on_its_frame()
    {
        var host = TestHosts.New();
        var button = UiScene.Button(UiScene.Canvas(host.engine), "Play", new Vector2(640, 360));
        var clickedOn = new List<int>();
        // Noting the frame number in the listener checks two things at once: the button fired only
        // once, and it did so in frame 3.
        button.AddListener(() => clickedOn.Add(host.engine.time.frameCount));
        host.script = InputScript.Parse("3 click Play");

        host.RunFrames(5);

        Assert.Equal(new[] { 3 }, clickedOn);
        Assert.Empty(host.script.failedClicks);
        Assert.Equal(0, host.engine.log.errorCount);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("inactive")]
    [InlineData("not interactable")]
    public void A_click_on_a_button_that_cannot_be_clicked_is_logged_with_its_line(string why)
    {
        // All three reasons must end the same way: no click, one logged error and one failed
        // click, with the host running on to its fifth frame instead of throwing.
        var host = TestHosts.New();
        var button = UiScene.Button(UiScene.Canvas(host.engine), "Retry", new Vector2(640, 360));
        int clicks = 0;
        button.AddListener(() => clicks++);
        if (why == "inactive") button.sceneObject.SetActive(false);
        if (why == "not interactable") button.interactable = false;
        // No button is called "Continue", so this name finds nothing, while "Retry" finds a button
        // that is switched off in one of two ways.
        var name = why == "missing" ? "Continue" : "Retry";
        host.script = InputScript.Parse($"# the results screen\n\n4 click {name}\n");

        host.RunFrames(5);

        Assert.Equal(0, clicks);
        Assert.Equal(1, host.engine.log.errorCount);
        var line = Assert.Single(host.engine.log.recent, l => l.StartsWith("[error]", StringComparison.Ordinal));
        Assert.Contains("line 3", line);
        Assert.Contains(name, line);
        Assert.Single(host.script.failedClicks);
    }
}

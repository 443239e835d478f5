/*
 * Drives a real window with xdotool and counts what the engine makes of the events. Each test
 * builds a Scene, which opens the window with one button and a KeyProbe, moves the X pointer over
 * the button with PointAt, and then alternates xdotool calls with host.Run. Frames advance only
 * inside host.Run, so the test decides which events fall between two frames. The Scene must be
 * disposed to close its window before another test opens one.
 */
using System.Diagnostics;
using System.Numerics;
using Xunit.Abstractions;
using RL = Raylib_cs.Raylib;

namespace NearMiss.Platform.Raylib.Tests;

/// <summary>
/// Real input through the X server into the window: xdotool sends the events while no frame runs, so a press
/// and its release arrive between the same two frames, as a touchpad tap or a quick click does. Skipped
/// without a display or without xdotool.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class QuickInputWindowTests
{
    private const int W = 640, H = 360;
    private readonly ITestOutputHelper _out;

    public QuickInputWindowTests(ITestOutputHelper output) { _out = output; }

    private static void SkipWithoutXdotool()
    {
        WindowSmokeTests.SkipWithoutDisplay();
        Skip.IfNot(File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool"),
            "xdotool is not installed: this test sends real X input (.ci/run installs it)");
    }

    private sealed class Scene : IDisposable
    {
        public readonly Engine engine = new(EngineServices.Create(null, new SystemClock(), 1, logToStderr: false));
        public readonly RaylibHost host;
        public readonly UIButton button;
        public int clicks;
        public readonly KeyProbe probe;

        /// <summary>
        /// The button and the probe are in the engine before the window opens, and five frames run
        /// so that both are live before any input is sent.
        /// </summary>
        public Scene()
        {
            button = UiScene.Button(UiScene.Canvas(engine), "Go", new Vector2(640, 360), new Vector2(400, 240), primary: true);
            button.AddListener(() => clicks++);
            probe = engine.CreateObject("probe").AddComponent<KeyProbe>();
            host = RaylibHost.Open(engine, new RaylibHostOptions { width = W, height = H, msaa = false, audio = false, title = "input test" });
            host.Run(5);
        }

        /// <summary>The button's centre on the X screen.</summary>
        public (int x, int y) ButtonOnScreen()
        {
            // The window may be placed anywhere on the X screen, so its position is added to the
            // window's middle, (320, 180), where the button is expected.
            var at = RL.GetWindowPosition();
            return ((int)at.X + W / 2, (int)at.Y + H / 2);
        }

        /// <summary>Moves the X pointer over the button and runs frames until the window has seen it there.</summary>
        public void PointAt(int x, int y, Action<string> xdotool)
        {
            xdotool($"mousemove {x} {y}");
            var inWindow = new Vector2(W / 2f, H / 2f);
            // The X server delivers the motion in its own time, so frames run until it shows, 120
            // at most. The loop stops within one pixel, but the assertion after it wants the exact
            // point.
            for (int i = 0; i < 120 && Vector2.Distance(engine.input.pointerPosition, inWindow) > 1f; i++) host.Run(1);
            Assert.Equal(inWindow, engine.input.pointerPosition);
        }

        public void Dispose() => host.Shutdown();
    }

    public sealed class KeyProbe : Component
    {
        public int enterDowns, enterUps;

        /// <summary>
        /// Counts edges rather than the held state: a key seen down on ten frames in a row must
        /// still add only one to enterDowns.
        /// </summary>
        protected internal override void Update()
        {
            if (input.GetKeyDown(Key.Enter)) enterDowns++;
            if (input.GetKeyUp(Key.Enter)) enterUps++;
        }
    }

    private void Xdotool(string args)
    {
        var p = System.Diagnostics.Process.Start(new ProcessStartInfo("xdotool", args) { RedirectStandardError = true, UseShellExecute = false })!;
        // The error text is read to its end before waiting; the other way round, a child that
        // filled the pipe would block and never exit.
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        _out.WriteLine($"xdotool {args}: exit {p.ExitCode} {err}");
        Assert.Equal(0, p.ExitCode);
    }

    [SkippableTheory]
    [InlineData("click")]
    [InlineData("key")]
    public void A_press_and_release_between_two_frames_presses_the_button_once(string how)
    {
        SkipWithoutXdotool();
        using var s = new Scene();
        var (x, y) = s.ButtonOnScreen();
        s.PointAt(x, y, Xdotool);
        if (how == "click") Xdotool("click 1");
        else Xdotool("key Return");
        // Waits up to 30 frames for the first click, then the five further frames give a wrong
        // second click time to show up.
        for (int i = 0; i < 30 && s.clicks == 0; i++) s.host.Run(1);
        s.host.Run(5);

        Assert.Equal(1, s.clicks);
        if (how == "key") Assert.Equal((1, 1), (s.probe.enterDowns, s.probe.enterUps));
    }

    [SkippableFact]
    public void A_click_held_over_several_frames_clicks_once_on_release()
    {
        SkipWithoutXdotool();
        using var s = new Scene();
        var (x, y) = s.ButtonOnScreen();
        s.PointAt(x, y, Xdotool);
        Xdotool("mousedown 1");
        s.host.Run(10);
        // A press alone must not count: the button fires on release, so clicks is still zero after
        // ten frames of holding.
        Assert.Equal(0, s.clicks);
        Assert.True(s.engine.input.pointerHeld, "the button is held down");
        Xdotool("mouseup 1");
        s.host.Run(10);

        Assert.Equal(1, s.clicks);
        Assert.False(s.engine.input.pointerHeld);
    }

    [SkippableFact]
    public void A_key_held_down_is_one_press_however_long_the_server_repeats_it()
    {
        SkipWithoutXdotool();
        using var s = new Scene();
        var (x, y) = s.ButtonOnScreen();
        s.PointAt(x, y, Xdotool);
        Xdotool("keydown Return");
        // The X server's key repeat (if on) piles up while no frame runs, then while frames run.
        Thread.Sleep(800);
        s.host.Run(30);
        Xdotool("keyup Return");
        s.host.Run(5);

        // Repeats sent by the server must not reach the probe as new presses or releases, nor
        // click the button again.
        Assert.Equal((1, 1), (s.probe.enterDowns, s.probe.enterUps));
        Assert.Equal(1, s.clicks);
    }
}

/*
 * Follows gamepad input from its source to what a frame reads: button edges, axis values, the
 * combined steering axis and whether the pad is the input in use. Some tests play a script and
 * compare the text a probe component writes each frame; others push events straight into the
 * host's feed and read the input state after one frame. The dead zone formula is also tested
 * alone, without a host.
 */
namespace NearMiss.Platform.Tests.Input;

/// <summary>The gamepad in the platform's input: what a frame sees of its buttons and axes, and whether it is the input in use.</summary>
public sealed class PadInputTests
{
    /// <summary>Records what each frame step sees of the pad.</summary>
    public sealed class PadProbe : Component
    {
        public readonly List<string> frames = new();

        protected internal override void Update()
        {
            var i = input;
            // In the text, "v" after the A means pressed in this frame, "=" held and "^" released.
            // The invariant culture keeps the decimal point whatever the machine's settings, since
            // the tests compare the exact text.
            frames.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{(i.padConnected ? "on" : "off")}{(i.padInUse ? " use" : "")} A{(i.GetPadButtonDown(PadButton.A) ? "v" : "")}"
                       + $"{(i.GetPadButton(PadButton.A) ? "=" : "")}{(i.GetPadButtonUp(PadButton.A) ? "^" : "")} lx={i.GetPadAxis(PadAxis.LeftX):0.##} steer={i.steerAxis:0.##}"));
        }
    }

    /// <summary>
    /// Returns one line per frame; index 0 is frame 1.
    /// </summary>
    private static List<string> Play(string script, int frames)
    {
        var host = TestHosts.New();
        var probe = host.engine.CreateObject("probe").AddComponent<PadProbe>();
        host.script = InputScript.Parse(script);
        host.RunFrames(frames);
        return probe.frames;
    }

    [Fact]
    public void Scripted_pad_events_reach_the_frame_they_are_given_for()
    {
        var frames = Play("""
            2 padconnect
            3 pad A
            5 paddown A
            7 padup A
            8 padaxis LX -1
            9 padaxis LX 0.6
            10 paddisconnect
            """, 11);

        // "pad A" lets go by itself a frame later, while "paddown" holds until "padup". A stick at
        // 0.6 steers by (0.6 - 0.2) / 0.8 = 0.5, and disconnecting sets the axes back to 0.
        Assert.Equal(new[]
        {
            "off A lx=0 steer=0",
            "on use A lx=0 steer=0",
            "on use Av= lx=0 steer=0",
            "on use A^ lx=0 steer=0",
            "on use Av= lx=0 steer=0",
            "on use A= lx=0 steer=0",
            "on use A^ lx=0 steer=0",
            "on use A lx=-1 steer=-1",
            "on use A lx=0.6 steer=0.5",
            "off A lx=0 steer=0",
            "off A lx=0 steer=0",
        }, frames);
    }

    [Fact]
    public void Pulling_the_pad_out_releases_what_it_held()
    {
        // The script has no padconnect: the first button event is enough to make the pad count as
        // connected. Pulling it out in frame 4 still gives game code the release of A, so nothing
        // stays held.
        var frames = Play("2 paddown A\n2 padaxis LX 1\n4 paddisconnect", 5);
        Assert.Equal("on use Av= lx=1 steer=1", frames[1]);
        Assert.Equal("off A^ lx=0 steer=0", frames[3]);
        Assert.Equal("off A lx=0 steer=0", frames[4]);
    }

    [Theory]
    // what happens after the pad was plugged in | the pad is still the input in use
    [InlineData("move 10 10", false)]
    [InlineData("down 10 10", false)]
    [InlineData("key Left", false)]
    [InlineData("blur", true)]
    [InlineData("padaxis LX 0.2", true)]
    [InlineData("padup A", true)]
    public void The_mouse_or_keyboard_ends_the_pads_use_and_the_pad_alone_brings_it_back(string other, bool stillInUse)
    {
        // The pad connects in frame 2, the other event comes in frame 4, a stick moves within its
        // dead zone in frame 6 and a different one leans far in frame 8. Each check reads one of
        // the frames 3, 4, 6 and 8.
        var frames = Play($"2 padconnect\n4 {other}\n6 padaxis LX 0.15\n8 padaxis RY -0.9", 9);
        Assert.StartsWith("on use", frames[2]);
        Assert.Equal(stillInUse, frames[3].StartsWith("on use", StringComparison.Ordinal));
        // A stick jittering inside its dead zone is not a use of the pad; leaning any stick past it is.
        Assert.Equal(stillInUse, frames[5].StartsWith("on use", StringComparison.Ordinal));
        Assert.StartsWith("on use", frames[7]);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.2f, 0f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.21f, 0.0125f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(-0.6f, -0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(float.NaN, 0f)]
    public void A_stick_steers_from_zero_at_its_dead_zone_to_one_at_full_lean(float stick, float steer)
    {
        // Beyond the dead zone of 0.2 the rest of the travel is stretched to the full range, with
        // the sign kept: (0.21 - 0.2) / 0.8 = 0.0125. Steering therefore starts from 0 without a
        // jump, and NaN gives 0.
        Assert.Equal(steer, InputState.BeyondDeadZone(stick), 4);
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-7f, -1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void An_axis_fed_out_of_range_is_clamped(float value, float seen)
    {
        var host = TestHosts.New();
        host.feed.PadAxis(PadAxis.LeftX, value);
        // The trigger gets the opposite value because its range is 0 to 1, not -1 to 1. Feeding -7
        // to the stick gives -1 there and feeds 7 to the trigger, which reads 1; 1.5 gives 1 and
        // 0.
        host.feed.PadAxis(PadAxis.LeftTrigger, -value);
        host.RunFrames(1);
        Assert.Equal(seen, host.engine.input.GetPadAxis(PadAxis.LeftX));
        Assert.Equal(System.Math.Clamp(-seen, 0f, 1f), host.engine.input.GetPadAxis(PadAxis.LeftTrigger));
    }

    [Theory]
    [InlineData("dpad right and left", 0f)]
    [InlineData("dpad right, stick left", 1f)]   // the d-pad wins over the stick
    [InlineData("key right, stick left", 0f)]
    [InlineData("key right, stick right", 1f)]
    public void Keys_dpad_and_stick_make_one_steering_axis(string held, float steer)
    {
        var host = TestHosts.New();
        var f = host.feed;
        // The text of a row picks its case, so a new row needs a case with the same words; an
        // unmatched one would feed nothing and steer 0.
        switch (held)
        {
            case "dpad right and left": f.PadButtonDown(PadButton.DpadRight); f.PadButtonDown(PadButton.DpadLeft); break;
            case "dpad right, stick left": f.PadButtonDown(PadButton.DpadRight); f.PadAxis(PadAxis.LeftX, -1f); break;
            case "key right, stick left": f.KeyDown(Key.Right); f.PadAxis(PadAxis.LeftX, -1f); break;
            case "key right, stick right": f.KeyDown(Key.Right); f.PadAxis(PadAxis.LeftX, 1f); break;
        }
        host.RunFrames(1);
        // Opposite directions cancel out, and a key and the stick add up but stay within full
        // lean: right plus right is 1, not 2. A d-pad press replaces the stick instead of adding
        // to it.
        Assert.Equal(steer, host.engine.input.steerAxis);
    }
}

/*
 * Checks two ways of putting text on screen: a label component whose characters are rebuilt from
 * numbers without garbage, and a GUI pass whose labels share one text buffer. The label tests
 * build a fresh label, call a setter and read the result back through chars, text or version. The
 * GUI test lets a component add labels from OnGUI while the host runs frames, then reads the
 * finished pass from the engine's gui.
 */
namespace NearMiss.Platform.Tests.UI;

public sealed class UILabelTests
{
    private static UILabel NewLabel() => TestHosts.New().engine.CreateObject("label").AddComponent<UILabel>();

    [Theory]
    [InlineData(0L, "0")]
    [InlineData(7L, "7")]
    [InlineData(-42L, "-42")]
    [InlineData(1000000L, "1000000")]
    [InlineData(1234567890123L, "1234567890123")]
    [InlineData(long.MaxValue, "9223372036854775807")]
    [InlineData(long.MinValue, "-9223372036854775808")]
    public void SetNumber_writes_plain_decimal_digits(long value, string expected)
    {
        var label = NewLabel();

        label.SetNumber(value);

        Assert.Equal(expected, label.chars.ToString());
        Assert.Equal(expected, label.text);
    }

    [Fact]
    public void SetChars_puts_the_number_between_the_prefix_and_suffix()
    {
        var label = NewLabel();

        label.SetChars(3, "x", "");
        Assert.Equal("x3", label.chars.ToString());
        label.SetChars(12.345f, "F1", "", " km/h");
        Assert.Equal("12.3 km/h", label.chars.ToString());
        label.SetChars(5, "Near misses in a row, keep going: ", " (best streak so far)");
        Assert.Equal("Near misses in a row, keep going: 5 (best streak so far)", label.text);
        label.text = "GAME OVER";
        Assert.Equal("GAME OVER", label.chars.ToString());
        label.SetNumber(9);
        Assert.Equal("9", label.text);
    }

    /// <summary>
    /// The version follows the content, not the calls: four setter calls after the first reading
    /// raise it by two, because two of them produce the characters already there.
    /// </summary>
    [Fact]
    public void The_version_changes_only_when_the_text_does()
    {
        var label = NewLabel();
        label.SetNumber(10);
        int v = label.version;

        label.SetNumber(10);
        Assert.Equal(v, label.version);
        label.SetChars(10, "", "");
        Assert.Equal(v, label.version);
        label.SetNumber(11);
        Assert.Equal(v + 1, label.version);
        label.SetChars(11, "+", "");
        Assert.Equal(v + 2, label.version);
    }

    [Fact]
    public void Setting_numbers_allocates_nothing_once_warm()
    {
        var label = NewLabel();
        // The first calls may allocate, so they run before the measurement. The measured texts
        // still get longer than these, from 9 characters ("49.5 km/h") to 11 ("2499.8 km/h").
        for (int i = 0; i < 100; i++)
        {
            label.SetNumber(i);
            label.SetChars(i, "x", " pts");
            label.SetChars(i * 0.5f, "F1", "", " km/h");
        }

        long allocated = AllocationMeter.SteadyBytes(() =>
        {
            for (int i = 0; i < 10_000; i++)
            {
                label.SetNumber(i * 7919L);
                label.SetChars(-i, "x", " pts");
                label.SetChars(i * 0.25f, "F1", "", " km/h");
            }
        });

        Assert.Equal(0, allocated);
        // The last value is 9999 * 0.25 = 2499.75, which F1 rounds to 2499.8.
        Assert.Equal("2499.8 km/h", label.chars.ToString());
    }
}

public sealed class GuiPassTests
{
    /// <summary>Draws a few labels each GUI pass, one of them long enough to grow the shared text buffer.</summary>
    public sealed class Hud : Component
    {
        public string longText = new('#', 300);

        protected internal override void OnGUI(Gui gui)
        {
            var style = new GuiStyle { fontSize = 20, color = Color.yellow };
            gui.Label(new RectF(10, 10, 200, 30), "FPS", style);
            gui.Label(new RectF(10, 40, 200, 30), longText, new GuiStyle());
            // This memory is gone once OnGUI returns, yet the test reads the text afterwards, so
            // the pass has to keep its own copy of the characters. Eight places hold frame counts
            // up to 99999999; beyond that TryFormat writes nothing and n is 0.
            Span<char> digits = stackalloc char[8];
            time.frameCount.TryFormat(digits, out int n);
            gui.Label(new RectF(10, 70, 200, 30), digits[..n], style);
        }
    }

    [Fact]
    public void Labels_of_the_pass_keep_their_text_and_the_next_pass_starts_empty()
    {
        var host = TestHosts.New();
        var hud = host.engine.CreateObject("hud").AddComponent<Hud>();
        host.feed.ScreenSize(1920, 1080);

        host.RunFrames(3);

        var gui = host.engine.gui;
        // Three labels after three frames, not nine: each pass replaces the one before. "FPS" was
        // stored before the 300 characters, so reading it back shows that growing the buffer kept
        // the earlier text.
        Assert.Equal(3, gui.labels.Count);
        Assert.Equal("FPS", gui.TextOf(gui.labels[0]).ToString());
        Assert.Equal(hud.longText, gui.TextOf(gui.labels[1]).ToString());
        Assert.Equal("3", gui.TextOf(gui.labels[2]).ToString());
        Assert.Equal(20, gui.labels[0].style.fontSize);
        // This label was given a plain GuiStyle, so 14 is the default font size.
        Assert.Equal(14, gui.labels[1].style.fontSize);
        Assert.Equal(40f, gui.labels[1].rect.y);
        Assert.Equal(1920, gui.screenWidth);
        Assert.Equal(1080, gui.screenHeight);

        // With the component disabled nothing adds labels, so an empty list shows that the pass is
        // cleared even when nobody draws.
        hud.enabled = false;
        host.RunFrames(1);
        Assert.Empty(gui.labels);
    }
}

/*
 * Plays scripted pointer, key and gamepad input to a headless host and checks which buttons and
 * toggles react. A script line holds a frame number and an event; events of the same frame are
 * handled in the order written. Frames count from 1 and go on across RunFrames calls, so a test
 * can stop halfway, look at the state and continue. Results are read from listeners and from
 * engine.ui.clickCount, while host.Click presses by object name without a script.
 */
using System.Numerics;

namespace NearMiss.Platform.Tests.UI;

public sealed class UIInputTests
{
    // The button covers x 540..740, y 320..400 of the reference canvas; (100, 100) is empty.
    [Theory]
    [InlineData("2 down 640 360\n4 up", 1, "press and release on the button")]
    [InlineData("2 down 640 360\n2 up", 1, "press and release in one frame")]
    [InlineData("2 down 640 360\n3 move 900 600\n4 up", 0, "dragged off before the release")]
    [InlineData("2 down 100 100\n3 move 640 360\n4 up", 0, "pressed elsewhere, released on the button")]
    [InlineData("2 down 640 360\n3 move 900 600\n4 move 700 380\n5 up", 1, "dragged off and back")]
    [InlineData("2 down 560 330\n4 up", 1, "pressed on the icon inside the button")]
    [InlineData("2 down 640 360\n4 up\n6 down 640 360\n6 up", 2, "two clicks")]
    [InlineData("2 down 640 360\n4 up\n4 down 640 360\n6 up", 2, "released and pressed again in one frame")]
    [InlineData("2 down 640 360\n2 up\n2 down 640 360\n4 up", 2, "a click and a new press in one frame")]
    [InlineData("2 down 640 360\n2 up\n2 down 640 360\n2 up", 2, "two clicks in one frame")]
    public void A_press_and_release_on_the_same_button_is_a_click(string script, int clicks, string why)
    {
        var host = TestHosts.New();
        var canvas = UiScene.Canvas(host.engine);
        var button = UiScene.Button(canvas, "Play", new Vector2(640, 360));
        // The icon is a child drawn on top of the button, so a pointer at (560, 330) meets the
        // icon first; the press must still count for the button that contains it.
        UiScene.Image(button.sceneObject, "Icon", new Vector2(30, 30), new Vector2(40, 40));
        int count = 0;
        button.AddListener(() => count++);
        host.script = InputScript.Parse(script);

        // The longest script ends in frame 6, so two more frames run in which a late or repeated
        // click would show.
        host.RunFrames(8);

        Assert.True(clicks == count, why);
        // The engine's own count must agree with the listener's, so a click is neither lost nor
        // counted twice on the way.
        Assert.Equal(clicks, host.engine.ui.clickCount);
        Assert.False(button.isPressed);
    }

    [Fact]
    public void A_held_button_shows_pressed_until_the_release()
    {
        var host = TestHosts.New();
        var button = UiScene.Button(UiScene.Canvas(host.engine), "Play", new Vector2(640, 360));
        host.script = InputScript.Parse("2 down 640 360\n3 move 900 600\n5 up");

        // Runs up to the press in frame 2 and stops there, while the button is held.
        host.RunFrames(2);
        Assert.True(button.isPressed);
        Assert.True(host.engine.input.IsPointerOverUI(0));
        // The pointer is now at (900, 600), off the button. The press still belongs to the button,
        // so it stays pressed, while IsPointerOverUI follows the pointer and turns false.
        host.RunFrames(2);
        Assert.True(button.isPressed);
        Assert.False(host.engine.input.IsPointerOverUI(0));
        // The release in frame 5 ends the pressed state even though it happens away from the
        // button.
        host.RunFrames(1);
        Assert.False(button.isPressed);
    }

    [Fact]
    public void A_button_that_is_not_interactable_takes_the_press_but_does_not_click()
    {
        var host = TestHosts.New();
        var canvas = UiScene.Canvas(host.engine);
        // This image reaches beyond the button on all sides. The hit test must still name Play, so
        // a button that is switched off keeps covering what lies behind it.
        UiScene.Image(canvas, "Behind", new Vector2(640, 360), new Vector2(600, 400));
        var button = UiScene.Button(canvas, "Play", new Vector2(640, 360));
        button.interactable = false;
        int count = 0;
        button.AddListener(() => count++);
        host.script = InputScript.Parse("2 down 640 360\n2 up");

        host.RunFrames(3);

        Assert.Equal(0, count);
        Assert.Equal("Play", host.engine.ui.HitTest(new Vector2(640, 360))?.name);
    }

    [Fact]
    public void A_press_in_the_very_first_frame_lands_on_the_button()
    {
        var host = TestHosts.New();
        var button = UiScene.Button(UiScene.Canvas(host.engine), "Play", new Vector2(640, 360));
        int count = 0;
        button.AddListener(() => count++);
        // No frame has run before this press, so the button must already have its place on the
        // screen when the first frame's input is handled.
        host.script = InputScript.Parse("1 down 640 360\n1 up");

        host.RunFrames(2);

        Assert.Equal(1, count);
    }

    [Fact]
    public void After_the_window_is_resized_a_press_lands_where_the_button_is_now_drawn()
    {
        var host = TestHosts.New();
        // Covers x 800..1000, y 460..540 of the reference canvas.
        var button = UiScene.Button(UiScene.Canvas(host.engine), "Play", new Vector2(900, 500));
        int count = 0;
        button.AddListener(() => count++);
        host.script = InputScript.Parse("5 down 950 530\n5 up");
        // Four frames run at the old size, so the button has been laid out for it before the
        // window changes; the press follows in frame 5.
        host.RunFrames(4);

        host.feed.ScreenSize(1920, 1080);
        host.RunFrames(2);

        Assert.Equal(1, count);
        // Script positions are in reference units and grow with the window: 1.5 times (950, 530)
        // is (1425, 795). Without that scaling the press would fall at about (633, 353) of the
        // canvas, outside the button.
        Assert.Equal(new Vector2(1425, 795), host.engine.input.pointerPosition);
    }

    /// <summary>
    /// Builds a menu on layer 0 with a dialog on layer 1 above it. Play and Ok are both primary and
    /// Cancel is not, so the tests can see which of two candidates a key picks. Every button adds
    /// its name to the clicked list, which therefore gives the order of clicks as well.
    /// </summary>
    private static (HeadlessHost host, List<string> clicked, UIButton play, UIButton ok, UIButton cancel, SceneObject dialog) PrimaryScene()
    {
        var host = TestHosts.New();
        var clicked = new List<string>();
        var menu = UiScene.Canvas(host.engine, 0, "Menu");
        var dialog = UiScene.Canvas(host.engine, 1, "Dialog");
        var play = UiScene.Button(menu, "Play", new Vector2(640, 600), primary: true);
        var ok = UiScene.Button(dialog, "Ok", new Vector2(540, 360), primary: true);
        var cancel = UiScene.Button(dialog, "Cancel", new Vector2(740, 360));
        foreach (var b in new[] { play, ok, cancel })
        {
            var name = b.name;
            b.AddListener(() => clicked.Add(name));
        }
        return (host, clicked, play, ok, cancel, dialog);
    }

    /// <summary>
    /// Ok wins while it can be pressed, as it lies on the higher layer. Once it is not
    /// interactable, disabled or hidden, the choice falls through to Play, and with no primary
    /// button left the key does nothing.
    /// </summary>
    [Theory]
    [InlineData("Enter", "dialog open", "Ok")]
    [InlineData("Space", "dialog open", "Ok")]
    [InlineData("return", "dialog open", "Ok")]
    [InlineData("Enter", "ok not interactable", "Play")]
    [InlineData("Enter", "ok disabled", "Play")]
    [InlineData("Enter", "dialog closed", "Play")]
    [InlineData("Enter", "nothing primary", "")]
    public void Enter_and_Space_click_the_top_most_primary_button(string key, string state, string expected)
    {
        var (host, clicked, play, ok, _, dialog) = PrimaryScene();
        // "dialog open" has no case here because it is the scene just as PrimaryScene builds it.
        switch (state)
        {
            case "ok not interactable": ok.interactable = false; break;
            case "ok disabled": ok.enabled = false; break;
            case "dialog closed": dialog.SetActive(false); break;
            case "nothing primary": ok.isPrimary = false; play.isPrimary = false; break;
        }
        host.script = InputScript.Parse($"3 key {key}");

        host.RunFrames(5);

        Assert.Equal(expected == "" ? Array.Empty<string>() : new[] { expected }, clicked);
    }

    /// <summary>
    /// Pad A confirms just as Enter does, while pad B clicks nothing. In the dimmed cases Play is
    /// still primary and enabled, so only the layer above it can be what stops the key.
    /// </summary>
    [Theory]
    [InlineData("key Enter", false, "Ok")]
    [InlineData("pad A", false, "Ok")]
    [InlineData("pad B", false, "")]
    [InlineData("key Enter", true, "")]
    [InlineData("key Space", true, "")]
    [InlineData("pad A", true, "")]
    public void No_key_presses_a_primary_button_under_a_layer_over_the_whole_window(string press, bool dimmed, string expected)
    {
        var (host, clicked, _, ok, _, dialog) = PrimaryScene();
        // The dialog's own button is not primary; with a dim over the window the menu's Play cannot be reached.
        ok.isPrimary = !dimmed;
        if (dimmed)
        {
            var dim = host.engine.CreateObject("Dim", dialog.transform);
            dim.AddComponent<RectTransform>().Stretch();
            dim.AddComponent<UIImage>();
            // The first child is drawn first, so the dim lies beneath the dialog's own buttons yet
            // above the whole menu canvas.
            dim.transform.SetSiblingIndex(0);
        }
        host.script = InputScript.Parse($"3 {press}");

        host.RunFrames(5);

        Assert.Equal(expected == "" ? Array.Empty<string>() : new[] { expected }, clicked);
    }

    [Fact]
    public void Holding_Enter_clicks_once()
    {
        var (host, clicked, _, _, _, _) = PrimaryScene();
        // The key stays down from frame 2 until frame 9. Only the moment it goes down may click,
        // not each frame in which it is held.
        host.script = InputScript.Parse("2 keydown Enter\n9 keyup Enter");

        host.RunFrames(10);

        Assert.Equal(new[] { "Ok" }, clicked);
    }

    [Theory]
    [InlineData("Cancel", true, "Cancel")]
    [InlineData("Nope", false, "")]
    public void ClickByName_clicks_a_visible_button_by_its_object_name(string name, bool ok, string expected)
    {
        var (host, clicked, _, _, _, _) = PrimaryScene();
        host.RunFrames(1);

        // The click happens during the call: the listener's entry is checked right after it, with
        // no further frame run.
        Assert.Equal(ok, host.Click(name));
        Assert.Equal(expected == "" ? Array.Empty<string>() : new[] { expected }, clicked);
        // A name that matches no button gives false and leaves the count at 0.
        Assert.Equal(ok ? 1 : 0, host.engine.ui.clickCount);
    }

    [Fact]
    public void ClickByName_skips_hidden_buttons_and_refuses_ones_that_cannot_be_pressed()
    {
        var (host, clicked, play, ok, _, dialog) = PrimaryScene();
        // A second "Ok", on a hidden panel of the menu, comes first in the scene but is not visible.
        var hidden = host.engine.CreateObject("Panel", play.transform.parent);
        var hiddenOk = UiScene.Button(hidden, "Ok", new Vector2(100, 100));
        hiddenOk.AddListener(() => clicked.Add("hidden ok"));
        // Hiding the panel hides the button inside it, although that button itself is still
        // enabled and interactable.
        hidden.SetActive(false);

        Assert.True(host.Click("Ok"));
        Assert.Equal(new[] { "Ok" }, clicked);

        dialog.SetActive(false);
        // With the dialog closed both buttons named Ok are hidden, so there is nothing left to
        // press under that name.
        Assert.False(host.Click("Ok"));
        play.interactable = false;
        Assert.False(host.Click("Play"));
        // Made interactable again before the button is disabled, so the next refusal can only come
        // from enabled being false.
        play.interactable = true;
        play.enabled = false;
        Assert.False(host.Click("Play"));
        Assert.Equal(new[] { "Ok" }, clicked);
        Assert.Equal(1, host.engine.ui.clickCount);
    }

    // ---------------------------------------------------------------- toggles

    [Fact]
    public void Turning_on_a_toggle_of_a_group_turns_the_others_off()
    {
        var host = TestHosts.New();
        var canvas = UiScene.Canvas(host.engine);
        var group = canvas.AddComponent<UIToggleGroup>();
        var changes = new List<string>();
        var toggles = new List<UIToggle>();
        foreach (var n in new[] { "Easy", "Normal", "Hard" })
        {
            var t = UiScene.Toggle(canvas, n, new Vector2(200 + toggles.Count * 200, 360), group);
            t.onValueChanged.Add(on => changes.Add($"{n}={on}"));
            toggles.Add(t);
        }
        var (easy, normal, hard) = (toggles[0], toggles[1], toggles[2]);
        easy.isOn = true;
        // Turning Easy on has already told its listener; the list is emptied so that it holds only
        // what the click causes.
        changes.Clear();
        // The graphic is the toggle's mark, and its object is active only while the toggle is on.
        Assert.True(easy.graphic!.sceneObject.activeSelf);
        Assert.False(normal.graphic!.sceneObject.activeSelf);

        Assert.True(host.Click("Hard"));

        // Normal was off before, so it is missing from the changes checked next: listeners hear of
        // a toggle only when its value really changes.
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.isOn));
        // The others turn off before the new one tells its listeners.
        Assert.Equal(new[] { "Easy=False", "Hard=True" }, changes);
        Assert.False(easy.graphic.sceneObject.activeSelf);
        Assert.True(hard.graphic!.sceneObject.activeSelf);

        // The group keeps one on: clicking the one that is on leaves it on.
        changes.Clear();
        Assert.True(host.Click("Hard"));
        Assert.True(hard.isOn);
        Assert.Empty(changes);

        // This lifts the rule that one toggle stays on, so the same click on Hard now turns it off
        // and leaves the group with none.
        group.allowSwitchOff = true;
        Assert.True(host.Click("Hard"));
        Assert.Equal(new[] { false, false, false }, toggles.Select(t => t.isOn));
    }

    [Fact]
    public void A_toggle_is_clicked_by_a_press_and_release_on_it()
    {
        var host = TestHosts.New();
        var canvas = UiScene.Canvas(host.engine);
        var group = canvas.AddComponent<UIToggleGroup>();
        var a = UiScene.Toggle(canvas, "A", new Vector2(400, 360), group);
        var b = UiScene.Toggle(canvas, "B", new Vector2(800, 360), group);
        a.isOn = true;
        // Pressing on B's check mark area counts as B; the release on A does not.
        host.script = InputScript.Parse("2 down 800 360\n2 up\n4 down 800 360\n5 move 400 360\n6 up");

        // Frames 1 to 3 hold the complete click on B, and the next four the press that is dragged
        // to A. A staying off shows that a release alone does not switch a toggle.
        host.RunFrames(3);
        Assert.True(b.isOn);
        Assert.False(a.isOn);
        host.RunFrames(4);
        Assert.True(b.isOn);
        Assert.False(a.isOn);
    }

    [Fact]
    public void Joining_a_group_while_on_turns_the_others_off()
    {
        var host = TestHosts.New();
        var canvas = UiScene.Canvas(host.engine);
        var group = canvas.AddComponent<UIToggleGroup>();
        var a = UiScene.Toggle(canvas, "A", new Vector2(400, 360), group);
        a.isOn = true;
        var b = UiScene.Toggle(canvas, "B", new Vector2(800, 360));
        // Both toggles can be on at this point because B does not belong to the group yet.
        b.isOn = true;

        // The one that joins wins: B stays on and A, the earlier member, is turned off.
        b.group = group;

        Assert.False(a.isOn);
        Assert.True(b.isOn);
        Assert.Equal(new[] { a, b }, group.toggles);
        // Setting the group to null also takes the toggle out of the group's own list.
        b.group = null;
        Assert.Equal(new[] { a }, group.toggles);
    }

    [Fact]
    public void A_toggle_cloned_from_a_row_template_belongs_to_the_same_group()
    {
        var host = TestHosts.New();
        var canvas = UiScene.Canvas(host.engine);
        var group = canvas.AddComponent<UIToggleGroup>();
        var template = UiScene.Toggle(canvas, "Taxi", new Vector2(400, 360), group);
        template.isOn = true;

        var copy = host.engine.Instantiate(template.sceneObject, canvas.transform).GetComponent<UIToggle>()!;
        // Renamed because Click finds its target by object name, and until now both toggles are
        // called Taxi.
        copy.sceneObject.name = "Police";

        Assert.Same(group, copy.group);
        Assert.Contains(copy, group.toggles);
        // The copy arrives switched on, like its template, and the group keeps only one on.
        Assert.True(copy.isOn);
        Assert.False(template.isOn);
        // The clicks go back and forth so that each toggle is seen switching the other off, which
        // needs both to be members of one group.
        Assert.True(host.Click("Taxi"));
        Assert.False(copy.isOn);
        Assert.True(host.Click("Police"));
        Assert.False(template.isOn);
        Assert.True(host.Click("Taxi"));
        Assert.False(copy.isOn);
        Assert.False(copy.graphic!.sceneObject.activeSelf);
        // The group lies outside the cloned object, so the copy shares it. The mark lies inside,
        // so the copy must point to its own; otherwise switching one toggle would show or hide the
        // other's mark.
        Assert.NotSame(template.graphic, copy.graphic);
    }

    [Fact]
    public void A_destroyed_toggle_leaves_its_group()
    {
        var host = TestHosts.New();
        var canvas = UiScene.Canvas(host.engine);
        var group = canvas.AddComponent<UIToggleGroup>();
        var a = UiScene.Toggle(canvas, "A", new Vector2(400, 360), group);
        var b = UiScene.Toggle(canvas, "B", new Vector2(800, 360), group);
        b.isOn = true;
        int bChanges = 0;
        b.onValueChanged.Add(_ => bChanges++);

        host.engine.DestroyImmediate(b.sceneObject);
        // Turning A on switches off the other members. B must no longer be among them, or its
        // listener would be called after its object is gone.
        a.isOn = true;

        Assert.Equal(new[] { a }, group.toggles);
        // B was on when it was destroyed, so zero also shows that the destruction itself does not
        // tell listeners of a change.
        Assert.Equal(0, bChanges);
    }
}

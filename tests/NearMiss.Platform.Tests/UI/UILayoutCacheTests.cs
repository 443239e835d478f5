/*
 * Checks that the UI redoes only the layout work a change calls for, by reading counters the UI
 * system keeps. Tests build a small canvas, run frames to settle it, make a change, run a frame
 * and read the counters. laidOutElements and visitedElements describe the latest layout, while
 * fullLayouts and treeReads keep growing, so those two are compared with values taken beforehand.
 * A frame or a direct Layout call has to run between a change and the reading of its results.
 */
using System.Numerics;

namespace NearMiss.Platform.Tests.UI;

/// <summary>The UI lays out only what changed: counts of laid-out and compared elements, tree reads and allocation.</summary>
public sealed class UILayoutCacheTests
{
    /// <summary>A canvas with a panel (image), a label inside it, a button, and a hidden element: 4 visible elements.</summary>
    private sealed class Screen
    {
        public readonly HeadlessHost host = TestHosts.New();
        public readonly SceneObject canvas, hidden;
        public readonly UIImage panel;
        public readonly UILabel label;
        public readonly UIButton button;

        public Screen()
        {
            var e = host.engine;
            canvas = UiScene.Canvas(e);
            // Position is the element's centre within its parent: centre (300, 200) and size 400 x
            // 200 give the rectangle (100, 100, 400, 200).
            panel = UiScene.Image(canvas, "panel", new Vector2(300, 200), new Vector2(400, 200));
            var text = UiScene.Element(panel.sceneObject, "text", new Vector2(200, 100), new Vector2(300, 60));
            label = text.AddComponent<UILabel>();
            label.text = "hello";
            var b = UiScene.Element(canvas, "button", new Vector2(900, 500), new Vector2(200, 80));
            var face = b.AddComponent<UIImage>();
            button = b.AddComponent<UIButton>();
            button.targetGraphic = face;
            hidden = UiScene.Element(canvas, "hidden", new Vector2(100, 600), new Vector2(50, 50));
            hidden.AddComponent<UIImage>();
            // Hidden before any frame runs, so the first layout already meets it as inactive and
            // it gets no draw command until a test shows it.
            hidden.SetActive(false);
        }

        public UISystem ui => host.engine.ui;
    }

    [Fact]
    public void A_frame_in_which_nothing_changed_lays_out_nothing_compares_the_visible_elements_and_allocates_nothing()
    {
        var s = new Screen();
        s.host.RunFrames(3);
        // Taken once the first layouts are over and before the props are created, so a tree read
        // or full layout caused by the props would show up as a difference.
        int full = s.ui.fullLayouts, reads = s.ui.treeReads, commands = s.ui.commands.Count;
        // Hundreds of scene objects that are not UI cost the layout nothing.
        for (int i = 0; i < 300; i++) s.host.engine.CreateObject("prop" + i);
        // Lets the engine take in the new objects before measuring, so that their start-up cost is
        // not counted as a cost of idle frames.
        s.host.RunFrames(2);
        // Counts this thread's allocations alone, which is enough as long as the host runs its
        // frames on the calling thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) s.host.RunFrames(1);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(0, s.ui.laidOutElements);
        // The canvas, panel, text, button and the hidden element (seen hidden, its subtree skipped).
        Assert.Equal(5, s.ui.visitedElements);
        Assert.Equal(full, s.ui.fullLayouts);
        Assert.Equal(reads, s.ui.treeReads);
        Assert.Equal(commands, s.ui.commands.Count);
        Assert.Equal(1, s.ui.canvasCount);
    }

    [Theory]
    // change                   | laid out | draw list rebuilt | tree read again
    [InlineData("move panel", 2, false, false)]
    [InlineData("move button", 1, false, false)]
    [InlineData("resize window", 4, true, false)]
    [InlineData("show hidden", 5, true, false)]
    [InlineData("hide panel", 2, true, false)]
    [InlineData("empty the label", 4, true, false)]
    [InlineData("disable the image", 4, true, false)]
    [InlineData("add an element", 5, true, true)]
    [InlineData("reorder siblings", 4, true, true)]
    [InlineData("recolour and retext", 0, false, false)]
    [InlineData("move a scene prop", 0, false, false)]
    public void A_change_lays_out_only_what_it_moves(string change, int laidOut, bool rebuilt, bool reread)
    {
        var s = new Screen();
        // Both props exist before the counters are read, so the last case measures the reparenting
        // alone and not the creation of objects.
        var prop = s.host.engine.CreateObject("prop");
        var propParent = s.host.engine.CreateObject("propParent");
        s.host.RunFrames(2);
        int full = s.ui.fullLayouts, reads = s.ui.treeReads;
        switch (change)
        {
            case "move panel": s.panel.GetComponent<RectTransform>()!.anchoredPosition += new Vector2(10, 0); break;
            case "move button": s.button.GetComponent<RectTransform>()!.sizeDelta = new Vector2(220, 80); break;
            case "resize window": s.host.feed.ScreenSize(800, 600); break;
            case "show hidden": s.hidden.SetActive(true); break;
            case "hide panel": s.panel.sceneObject.SetActive(false); break;
            // No rectangle moves, but a label without text drops out of the draw list, so the list
            // is rebuilt. Changing one non-empty text to another, as in the recolour case, keeps
            // the list as it is.
            case "empty the label": s.label.text = ""; break;
            case "disable the image": s.panel.enabled = false; break;
            case "add an element": UiScene.Image(s.canvas, "new", new Vector2(10, 10), new Vector2(10, 10)); break;
            // Index 0 puts the button before the panel, which changes the drawing order and
            // therefore the tree the UI has read.
            case "reorder siblings": s.button.transform.SetSiblingIndex(0); break;
            case "recolour and retext": s.panel.color = Color.FromHex(0x00FF00); s.label.SetChars("other"); break;
            case "move a scene prop": prop.transform.SetParent(propParent.transform); break;
        }
        s.host.RunFrames(1);

        Assert.Equal(laidOut, s.ui.laidOutElements);
        Assert.Equal(rebuilt, s.ui.fullLayouts > full);
        Assert.Equal(reread, s.ui.treeReads > reads);
        // Whatever the path, the draw list says what a fresh layout would.
        var fresh = Snapshot(s.ui);
        // The snapshot above holds what the frame left behind. Marking everything dirty and laying
        // out directly gives the full result to compare it with, and no frame runs in between that
        // could move anything on.
        s.ui.MarkDirty();
        s.ui.Layout();
        Assert.Equal(fresh, Snapshot(s.ui));
    }

    /// <summary>
    /// Turns the draw list into strings, so a snapshot outlives the list being refilled. Order
    /// counts, colours are compared to three decimals, and a command without a label ends in an
    /// empty text.
    /// </summary>
    private static List<string> Snapshot(UISystem ui)
    {
        var list = new List<string>();
        foreach (var c in ui.commands)
            list.Add($"{c.kind} {c.source.name} {c.rect} {c.color.r:F3},{c.color.g:F3},{c.color.b:F3},{c.color.a:F3} {c.label?.text}");
        return list;
    }

    [Fact]
    public void A_playing_animation_lays_out_its_subtree_each_frame_and_nothing_once_it_ends()
    {
        var s = new Screen();
        var anim = s.panel.sceneObject.AddComponent<UIAnimator>();
        anim.clip = UIClip.Pop;
        anim.duration = 0.25f;
        // Nothing starts the clip explicitly; running frames is enough. The panel and the label
        // inside it make up the 2 elements laid out in the latest frame.
        s.host.RunFrames(2);
        Assert.Equal(2, s.ui.laidOutElements);

        // These frames must outlast the 0.25 s clip by at least one, because the counter read
        // below covers the last frame only and the layout that settles the panel has to come
        // earlier.
        s.host.RunFrames(30);
        Assert.False(anim.isPlaying);
        Assert.Equal(0, s.ui.laidOutElements);
        // The settled rectangle is the unanimated one.
        Assert.Equal(new RectF(100, 100, 400, 200).ToString(), s.panel.GetComponent<RectTransform>()!.screenRect.ToString());
    }

    [Fact]
    public void Canvases_are_found_through_their_registry_wherever_they_sit_and_drawn_in_sort_order()
    {
        var host = TestHosts.New();
        var e = host.engine;
        var holder = e.CreateObject("holder");
        // The canvas sits below a plain object rather than at the root. It is also created first
        // but has the higher sort order, so drawing it last cannot come from creation order.
        var top = e.CreateObject("top", holder.transform);
        top.AddComponent<UICanvas>().sortOrder = 5;
        UiScene.Image(top, "topImage", new Vector2(50, 50), new Vector2(10, 10));
        var bottom = UiScene.Canvas(e, sortOrder: 1, name: "bottom");
        UiScene.Image(bottom, "bottomImage", new Vector2(50, 50), new Vector2(10, 10));
        host.RunFrames(1);
        Assert.Equal(2, e.ui.canvasCount);
        Assert.Equal(new[] { "bottomImage", "topImage" }, e.ui.commands.Select(c => c.source.name).ToArray());

        // Switching off the parent is enough to remove the canvas's elements from the draw list,
        // although the canvas object itself was not touched.
        holder.SetActive(false);
        host.RunFrames(1);
        Assert.Equal(new[] { "bottomImage" }, e.ui.commands.Select(c => c.source.name).ToArray());

        // Destroying the canvas must also take it out of the count, while the one under the holder
        // comes back without being registered again by the test.
        e.DestroyImmediate(bottom);
        holder.SetActive(true);
        host.RunFrames(1);
        Assert.Equal(1, e.ui.canvasCount);
        Assert.Equal(new[] { "topImage" }, e.ui.commands.Select(c => c.source.name).ToArray());
    }

    [Fact]
    public void Hit_tests_and_the_pressed_tint_follow_without_a_new_layout()
    {
        var s = new Screen();
        s.host.RunFrames(2);
        var centre = new Vector2(900, 500);
        Assert.Same(s.button.sceneObject, s.ui.HitTest(centre));
        var rt = s.button.GetComponent<RectTransform>()!;
        // The button is 200 wide, so it moves from x 800..1000 to 900..1100. The two points below
        // tell the places apart: 850 lies only in the old one and 1050 only in the new one.
        rt.anchoredPosition = new Vector2(1000, 500);
        s.host.RunFrames(1);
        Assert.Equal(1, s.ui.laidOutElements);
        Assert.Null(s.ui.HitTest(new Vector2(850, 500)));
        Assert.Same(s.button.sceneObject, s.ui.HitTest(new Vector2(1050, 500)));

        // Only the tint changes, so the existing command has to receive the new colour, white
        // scaled by 0.55, in a frame that lays out nothing. Single also fails if the button has
        // lost its command or has gained a second one.
        s.button.interactable = false;
        s.host.RunFrames(1);
        var cmd = s.ui.commands.Single(c => c.source == s.button.sceneObject);
        Assert.Equal(0, s.ui.laidOutElements);
        Assert.Equal(Color.white.Scaled(0.55f).r, cmd.color.r, 4);
    }
}

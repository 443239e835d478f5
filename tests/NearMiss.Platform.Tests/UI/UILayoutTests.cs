/*
 * Checks where layout places elements, how a canvas is scaled to the window, and which element
 * ends up on top when drawn or hit. Some tests call RectTransform.Layout directly with a parent
 * rectangle and need neither canvas nor frame. The others build canvases on a test host, run a
 * frame and then read screenRect, the draw commands or HitTest. Coordinates start at the top left
 * with y pointing down, so an anchor or pivot y of 1 means the bottom edge.
 */
using System.Numerics;

namespace NearMiss.Platform.Tests.UI;

public sealed class UILayoutTests
{
    /// <summary>
    /// Compares to three decimals, so float rounding in anchors and scales does not fail a test.
    /// </summary>
    private static void AssertRect(float x, float y, float w, float h, RectF r)
    {
        Assert.Equal(x, r.x, 3);
        Assert.Equal(y, r.y, 3);
        Assert.Equal(w, r.width, 3);
        Assert.Equal(h, r.height, 3);
    }

    /// <summary>
    /// Size is the anchor span times the parent size plus sizeDelta. The corner is the parent's
    /// corner plus anchorMin times the parent size, plus anchoredPosition, minus pivot times
    /// sizeDelta. In the second row x = 640 + 30 - 50 = 620 and y = 360 - 20 - 25 = 315. With
    /// stretched anchors a negative sizeDelta is an inset: -20 and -40 around a centred pivot give
    /// 10, 20, 1260, 680.
    /// </summary>
    [Theory]
    // parent rect          | anchorMin | anchorMax | pivot    | sizeDelta | anchoredPosition | expected rect
    [InlineData(0, 0, 1280, 720, .5f, .5f, .5f, .5f, .5f, .5f, 100, 50, 0, 0, 590, 335, 100, 50)]
    [InlineData(0, 0, 1280, 720, .5f, .5f, .5f, .5f, .5f, .5f, 100, 50, 30, -20, 620, 315, 100, 50)]
    [InlineData(0, 0, 1280, 720, 0, 0, 0, 0, 0, 0, 200, 100, 10, 20, 10, 20, 200, 100)]
    [InlineData(0, 0, 1280, 720, 1, 1, 1, 1, 1, 1, 200, 100, -10, -20, 1070, 600, 200, 100)]
    [InlineData(0, 0, 1280, 720, 1, 0, 1, 0, 1, 0, 300, 60, -16, 16, 964, 16, 300, 60)]
    [InlineData(0, 0, 1280, 720, .5f, .5f, .5f, .5f, 0, 1, 100, 100, 0, 0, 640, 260, 100, 100)]
    [InlineData(0, 0, 1280, 720, 0, 0, 1, 1, .5f, .5f, -20, -40, 0, 0, 10, 20, 1260, 680)]
    [InlineData(0, 0, 1280, 720, 0, 0, 1, 1, .5f, .5f, 0, 0, 15, 5, 15, 5, 1280, 720)]
    [InlineData(0, 0, 1280, 720, 0, 0, 1, 0, .5f, 0, 0, 80, 0, 0, 0, 0, 1280, 80)]
    [InlineData(0, 0, 1280, 720, 0, 1, 1, 1, .5f, 1, -40, 100, 0, -10, 20, 610, 1240, 100)]
    [InlineData(0, 0, 1280, 720, .25f, .5f, .75f, .5f, 0, .5f, 0, 40, 0, 0, 320, 340, 640, 40)]
    [InlineData(100, 50, 400, 200, .5f, .5f, .5f, .5f, .5f, .5f, 100, 50, 0, 0, 250, 125, 100, 50)]
    [InlineData(100, 50, 400, 200, 0, 0, 1, 1, 0, 0, -40, -20, 0, 0, 100, 50, 360, 180)]
    [InlineData(100, 50, 400, 200, 1, 1, 1, 1, .5f, .5f, 20, 20, 0, 0, 490, 240, 20, 20)]
    public void Anchors_pivot_and_size_place_an_element_in_its_parent(
        float px, float py, float pw, float ph, float minX, float minY, float maxX, float maxY, float pivX, float pivY,
        float sizeX, float sizeY, float posX, float posY, float ex, float ey, float ew, float eh)
    {
        var host = TestHosts.New();
        var rt = host.engine.CreateObject("e").AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(minX, minY);
        rt.anchorMax = new Vector2(maxX, maxY);
        rt.pivot = new Vector2(pivX, pivY);
        rt.sizeDelta = new Vector2(sizeX, sizeY);
        rt.anchoredPosition = new Vector2(posX, posY);

        AssertRect(ex, ey, ew, eh, rt.Layout(new RectF(px, py, pw, ph)));
    }

    [Fact]
    public void Stretch_and_Place_set_up_the_usual_layouts()
    {
        var host = TestHosts.New();
        var rt = host.engine.CreateObject("e").AddComponent<RectTransform>();
        var parent = new RectF(0, 0, 1280, 720);

        // The margin is taken off every side: 1280 - 48 = 1232 and 720 - 48 = 672. The same
        // transform is used for all four checks, so each call has to replace the anchors, pivot,
        // size and position left by the one before.
        AssertRect(24, 24, 1232, 672, rt.Stretch(24).Layout(parent));
        AssertRect(0, 0, 1280, 720, rt.Stretch().Layout(parent));
        // Anchored to the bottom centre, pivot there too, lifted by 30.
        AssertRect(540, 610, 200, 80, rt.Place(new Vector2(0.5f, 1), new Vector2(200, 80), new Vector2(0, -30)).Layout(parent));
        // An explicit pivot replaces the one otherwise taken from the anchor. Here the offset
        // places the centre: x = 1280 - 60 - 40 = 1180 and y = 60 - 40 = 20.
        AssertRect(1180, 20, 80, 80, rt.Place(new Vector2(1, 0), new Vector2(80, 80), new Vector2(-60, 60), new Vector2(0.5f, 0.5f)).Layout(parent));
    }

    /// <summary>
    /// Builds one canvas with an element for each kind of placement. No frame is run here, so the
    /// caller can set the window size first.
    /// </summary>
    private static (HeadlessHost host, RectTransform center, RectTransform corner, RectTransform stretch, RectTransform nested) Scene()
    {
        var host = TestHosts.New();
        var canvas = UiScene.Canvas(host.engine);
        var center = host.engine.CreateObject("center", canvas.transform).AddComponent<RectTransform>();
        // Only the size is set, so this element also pins the defaults: anchors and pivot in the
        // middle of the parent, with no offset.
        center.sizeDelta = new Vector2(100, 50);
        var corner = host.engine.CreateObject("corner", canvas.transform).AddComponent<RectTransform>()
            .Place(new Vector2(1, 1), new Vector2(200, 100), new Vector2(-10, -10));
        var stretch = host.engine.CreateObject("stretch", canvas.transform).AddComponent<RectTransform>().Stretch(20);
        // Placed inside the stretched element, so offsets add up before scaling: (20 + 10) * 1.5 =
        // 45 in a 1920 x 1080 window.
        var nested = host.engine.CreateObject("nested", stretch.sceneObject.transform).AddComponent<RectTransform>()
            .Place(Vector2.Zero, new Vector2(40, 40), new Vector2(10, 10));
        return (host, center, corner, stretch, nested);
    }

    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720, and the canvas then covers the
    /// whole window in scaled units. At 2560 x 1080 the ratios are 2 and 1.5, so the scale is 1.5
    /// and the corner element starts at 2560 - 1.5 * 210 = 2245, still tied to the window's real
    /// edge.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, "center", 590, 335, 100, 50)]
    [InlineData(1280, 720, 1f, "corner", 1070, 610, 200, 100)]
    [InlineData(1920, 1080, 1.5f, "center", 885, 502.5f, 150, 75)]
    [InlineData(1920, 1080, 1.5f, "corner", 1605, 915, 300, 150)]
    [InlineData(1920, 1080, 1.5f, "stretch", 30, 30, 1860, 1020)]
    [InlineData(1920, 1080, 1.5f, "nested", 45, 45, 60, 60)]
    [InlineData(1280, 1024, 1f, "center", 590, 487, 100, 50)]
    [InlineData(1280, 1024, 1f, "corner", 1070, 914, 200, 100)]
    [InlineData(1280, 1024, 1f, "stretch", 20, 20, 1240, 984)]
    [InlineData(640, 360, 0.5f, "corner", 535, 305, 100, 50)]
    [InlineData(2560, 1080, 1.5f, "corner", 2245, 915, 300, 150)]
    public void The_reference_canvas_is_scaled_to_fit_the_window(int w, int h, float scale, string element,
        float ex, float ey, float ew, float eh)
    {
        var (host, center, corner, stretch, nested) = Scene();
        host.feed.ScreenSize(w, h);

        host.RunFrames(1);

        Assert.Equal(scale, host.engine.ui.scale, 5);
        // The last arm takes every other name, so a misspelt element in a row would be checked as
        // "nested".
        var rt = element switch { "center" => center, "corner" => corner, "stretch" => stretch, _ => nested };
        AssertRect(ex, ey, ew, eh, rt.screenRect);
    }

    [Fact]
    public void Canvases_draw_in_sort_order_and_children_after_their_parents()
    {
        var host = TestHosts.New();
        // Created before the bottom canvas, so the expected order can only come from sortOrder.
        var top = UiScene.Canvas(host.engine, sortOrder: 5, name: "Top");
        var bottom = UiScene.Canvas(host.engine, sortOrder: 0, name: "Bottom");
        var panel = UiScene.Image(bottom, "Panel", new Vector2(640, 360), new Vector2(800, 500));
        UiScene.Image(panel.sceneObject, "Badge", new Vector2(400, 250), new Vector2(300, 300));
        UiScene.Image(top, "Popup", new Vector2(640, 360), new Vector2(200, 200));

        host.RunFrames(1);

        var names = host.engine.ui.commands.Select(c => c.source.name).ToArray();
        Assert.Equal(new[] { "Panel", "Badge", "Popup" }, names);
    }

    [Fact]
    public void Hit_tests_return_the_top_most_element_that_takes_hits()
    {
        var host = TestHosts.New();
        // Created first but drawn last: sort order decides.
        var top = UiScene.Canvas(host.engine, sortOrder: 5, name: "Top");
        var bottom = UiScene.Canvas(host.engine, sortOrder: 0, name: "Bottom");
        // Panel covers x 240..1040 and y 110..610. Badge is placed from the panel's corner, so its
        // centre is also (640, 360) and it covers x 490..790. Later covers x 900..1100 and
        // overlaps the panel's right side, while Popup covers x 540..740 above the badge. Each
        // point tested below is chosen from these ranges.
        var panel = UiScene.Image(bottom, "Panel", new Vector2(640, 360), new Vector2(800, 500));
        UiScene.Image(panel.sceneObject, "Badge", new Vector2(400, 250), new Vector2(300, 300));
        UiScene.Image(bottom, "Later", new Vector2(1000, 360), new Vector2(200, 200));
        var popup = UiScene.Image(top, "Popup", new Vector2(640, 360), new Vector2(200, 200));
        // Covers the whole window on the top canvas but takes no hits. If it did, it would be
        // returned for every point below, including the two that expect null.
        var glow = host.engine.CreateObject("Glow", top.transform);
        glow.AddComponent<RectTransform>().Stretch();
        glow.AddComponent<UIImage>().raycastTarget = false;
        host.RunFrames(1);

        string? Hit(float x, float y) => host.engine.ui.HitTest(new Vector2(x, y))?.name;

        Assert.Equal("Popup", Hit(640, 360));
        Assert.Equal("Badge", Hit(500, 360));
        // This point lies in both Panel and Later. They are siblings, and the one added later wins
        // because it is drawn on top.
        Assert.Equal("Later", Hit(950, 300));
        Assert.Equal("Panel", Hit(300, 150));
        Assert.Null(Hit(100, 100));
        Assert.Null(Hit(1279, 719));

        // With the popup gone the hit falls through to the canvas below. The frame has to run
        // first so that the hit test works on the new state.
        popup.sceneObject.SetActive(false);
        host.RunFrames(1);
        Assert.Equal("Badge", Hit(640, 360));

        // Hiding the canvas object takes all its elements out at once. The glow is all that
        // remains active, and it still lets the hit pass.
        bottom.SetActive(false);
        host.RunFrames(1);
        Assert.Null(Hit(640, 360));
    }

    [Fact]
    public void A_hidden_canvas_takes_no_hits_and_draws_nothing()
    {
        var host = TestHosts.New();
        var canvas = UiScene.Canvas(host.engine);
        UiScene.Button(canvas, "Play", new Vector2(640, 360));
        // Only the canvas component is disabled; its object and the button stay active. That alone
        // must stop both drawing and hits at the button's centre.
        canvas.GetComponent<UICanvas>()!.enabled = false;

        host.RunFrames(1);

        Assert.Empty(host.engine.ui.commands);
        Assert.Null(host.engine.ui.HitTest(new Vector2(640, 360)));
    }
}

/*
 * Assembles the car selection layer in code and returns its UICarView with the references filled
 * in. Build makes the layer and the view first, because BuildTabs stores that view in each tab and
 * BuildPaints writes its widgets into it. Array position links data to widgets: a tab, its
 * PlayerCarStyles entry and its factory paint share the index in config.car, while swatches follow
 * the order of PaintJobs.all. The builder holds only constants, so a second call makes a second,
 * separate screen.
 */
using System.Globalization;
using System.Numerics;
using NearMiss.Game.Content.Models.Cars;
using NearMiss.Game.Core;
using NearMiss.Game.UI;
using NearMiss.Platform;

namespace NearMiss.Game.Content.UI;

/// <summary>
/// Builds the car selection screen over the display stand (see <see cref="CarShowroom"/>): the title top left,
/// a column of car tabs in one toggle group on the left, a hint while a locked car is selected, the selected
/// car's description at the bottom, and the confirm or close button bottom right (one place, one shown).
/// </summary>
public static class CarScreenBuilder
{
    /// <summary>
    /// Anchors are fractions of the parent with y running downwards, so 0 is the top and 1 the
    /// bottom. Offsets run the same way: from BottomRight, (-28, -70) lies 28 in from the right
    /// edge and 70 up.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 0f);
    private static readonly Vector2 Bottom = new(0.5f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 0f);
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Right = new(1f, 0.5f);
    private static readonly Vector2 BottomRight = new(1f, 1f);
    private static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>
    /// ColumnMargin is shared by the header, the tab column and the confirm button, so changing it
    /// moves all three.
    /// </summary>
    public const float TabWidth = 300, TabHeight = 92, TabGap = 12, ColumnMargin = 28;

    /// <summary>
    /// Needs a non-null config.car; an empty one gives no tabs, an empty description and no factory
    /// paints.
    /// </summary>
    public static UICarView Build(UiKit kit, Transform parent, GameConfig config)
    {
        var root = kit.Layer("carView", parent);
        var view = root.AddComponent<UICarView>();
        // The stand fills the window behind; this layer only catches the pointer so nothing under it steers.
        kit.Image(root, Color.clear, raycast: true);

        var header = kit.Element("Header", root.transform, TopLeft, new Vector2(620, 110), new Vector2(ColumnMargin, 62));
        kit.Animate(header, UIClip.SlideUp, 0.35f);
        var title = kit.Label("CarTitle", header.transform, "GARAGE", 58, TopLeft, new Vector2(620, 66), Vector2.Zero, TextAlign.Left, UiKit.Accent);
        title.bold = true;
        title.shadow = 4;
        kit.Label("CarSubtitle", header.transform, "Pick your car. More cars come with the daily reward.", 20, TopLeft,
            new Vector2(620, 28), new Vector2(2, 70), TextAlign.Left, UiKit.Text);

        // The view goes in as well, since each tab item keeps a reference back to it.
        view.toggList = BuildTabs(kit, root.transform, view, config);

        // The sideways 150 is the same as for the info and paint panels, which puts all three on
        // one centre line, right of the screen's middle.
        var hint = kit.Element("lockedHint", root.transform, Top, new Vector2(460, 46), new Vector2(150, 150));
        kit.Image(hint, new Color(0.55f, 0.1f, 0.08f, 0.88f), 23, raycast: false).outlineColor = new Color(1f, 0.5f, 0.4f, 0.7f);
        // The line above has just put the image on the hint, so this lookup finds it.
        hint.GetComponent<UIImage>()!.outlineWidth = 1.5f;
        var hintIcon = kit.Element("HintLock", hint.transform, Left, new Vector2(24, 24), new Vector2(18, 0));
        kit.Image(hintIcon, UiKit.Text).texture = IconTextures.Lock();
        kit.Label("HintText", hint.transform, "LOCKED  -  claim it from the daily reward", 19, Center, new Vector2(460, 46), new Vector2(14, 0), TextAlign.Center, UiKit.Text).bold = true;
        kit.Animate(hint, UIClip.Pop, 0.3f);
        hint.SetActive(false);
        view.lockedHint = hint;

        // Its bottom edge is 150 above the screen's and it is 60 high, so it ends at 210; the
        // paint panel starts at 222, a gap of 12.
        var info = kit.PanelAt("InfoPanel", root.transform, Bottom, new Vector2(900, 60), new Vector2(150, -150), 16);
        kit.Animate(info, UIClip.SlideUp, 0.35f);
        // Starts with the first car's whole description, not the short form that NameOf cuts out
        // for the tab.
        view.txtInfo = kit.Label("txtInfo", info.transform, config.car.Length > 0 ? config.car[0].info : "", 21, Center,
            new Vector2(880, 60), Vector2.Zero, TextAlign.Center, UiKit.Text);

        BuildPaints(kit, root.transform, view, config.car.Length);

        // The two buttons differ in size but share a centre: 28 + 280 / 2 and 58 + 220 / 2 are
        // both 168 from the right, 70 + 72 / 2 and 74 + 64 / 2 both 106 from the bottom. Change a
        // size and its offset together. Build hides neither; the view gets both.
        view.btnOK = kit.Button("btnOK", root.transform, "DRIVE THIS", BottomRight, new Vector2(280, 72), new Vector2(-ColumnMargin, -70), primary: true, fontSize: 32);
        kit.Animate(view.btnOK.sceneObject, UIClip.Pop, 0.3f);
        view.btnClose = kit.Button("btnClose", root.transform, "BACK", BottomRight, new Vector2(220, 64), new Vector2(-ColumnMargin - 30, -74), fontSize: 28);
        kit.Animate(view.btnClose.sceneObject, UIClip.Pop, 0.3f);
        return view;
    }

    /// <summary>
    /// The paint row above the description: a round swatch per paint job (its body colour, a bar for its stripe, a
    /// lower half for its second colour, a lock while it is locked) and the worn paint's name.
    /// </summary>
    private static void BuildPaints(UiKit kit, Transform parent, UICarView view, int cars)
    {
        // Only the count is used here. The swatch images get fixed starting colours and go into
        // the view's arrays, where they can be recoloured per job.
        var jobs = Career.Paints.PaintJobs.all;
        int n = jobs.Count;
        const float size = 48, gap = 12;
        var row = kit.PanelAt("PaintPanel", parent, Bottom, new Vector2(900, 68), new Vector2(150, -222), 16);
        kit.Animate(row, UIClip.SlideUp, 0.35f);
        kit.Label("PaintCaption", row.transform, "PAINT", 18, Left, new Vector2(80, 68), new Vector2(18, 0), TextAlign.Left, UiKit.TextDim).bold = true;
        // The swatch, stripe, lower and lock arrays run in step by paint index; factoryPaints
        // alone is indexed by car.
        view.paintSwatches = new UIButton[n];
        view.factoryPaints = new Color[cars];
        for (int i = 0; i < cars; i++) view.factoryPaints[i] = PlayerCarStyles.ForCar(i).defaultPaint;
        view.paintStripes = new UIImage[n];
        view.paintLowers = new UIImage[n];
        view.paintLocks = new SceneObject[n];
        var lockTexture = IconTextures.Lock();
        for (int i = 0; i < n; i++)
        {
            // Swatches step by 60 from x = 96, past the caption that ends at 98 in its box but is
            // much shorter: the third starts at 96 + 2 * 60 = 216.
            var o = kit.Element("paint" + i, row.transform, Left, new Vector2(size, size), new Vector2(96 + i * (size + gap), 0));
            // A corner radius of half the size turns the square into a disc.
            var img = kit.Image(o, UiKit.Secondary, size * 0.5f, raycast: true);
            var btn = o.AddComponent<UIButton>();
            btn.targetGraphic = img;
            view.paintSwatches[i] = btn;
            // 40 wide and about 17 high, lifted 5 from the bottom edge to stay within the disc;
            // its radius is half its height, which rounds the ends fully.
            var lower = kit.Element("paintLower" + i, o.transform, Bottom, new Vector2(size - 8, size * 0.36f), new Vector2(0, -5));
            view.paintLowers[i] = kit.Image(lower, Color.black, size * 0.18f);
            var stripe = kit.Element("paintStripe" + i, o.transform, Center, new Vector2(9, size - 8), Vector2.Zero);
            view.paintStripes[i] = kit.Image(stripe, Color.white, 4);
            var lockIcon = kit.Element("paintLock" + i, o.transform, Center, new Vector2(26, 26), Vector2.Zero);
            kit.Image(lockIcon, new Color(1f, 0.84f, 0.5f)).texture = lockTexture;
            view.paintLocks[i] = lockIcon;
        }
        // The name takes the width the swatches leave. With 8 jobs it starts at 580 and is 310
        // wide, ending 10 short of the panel's edge; the width stays positive up to 13 jobs.
        view.txtPaint = kit.Label("txtPaint", row.transform, "PAINT  FACTORY", 18, Left, new Vector2(900 - 110 - n * (size + gap), 68),
            new Vector2(100 + n * (size + gap), 0), TextAlign.Left, UiKit.Text);
        view.txtPaint.bold = true;
    }

    /// <summary>
    /// Returns the tabs in config.car order, with item.index equal to the position in the array.
    /// </summary>
    private static UICarTabItem[] BuildTabs(UiKit kit, Transform parent, UICarView view, GameConfig config)
    {
        int n = config.car.Length;
        // Tabs start at 48 and step by 104, so the column grows with the number of cars. For 3
        // cars it is 370 high and the last tab ends at 348, which leaves 22 below it.
        float height = 58 + n * (TabHeight + TabGap);
        var column = kit.PanelAt("CarTabs", parent, Left, new Vector2(TabWidth + 28, height), new Vector2(ColumnMargin - 4, 20), 22);
        kit.Animate(column, UIClip.SlideUp, 0.3f);
        kit.Label("CarTabsCaption", column.transform, "CARS", 18, Top, new Vector2(TabWidth, 26), new Vector2(0, 14), TextAlign.Center, UiKit.TextDim).bold = true;
        var group = column.AddComponent<UIToggleGroup>();
        // Keeps a click on the selected tab from leaving the group with no car chosen.
        group.allowSwitchOff = false;

        var lockTexture = IconTextures.Lock();
        var discTexture = IconTextures.Disc();
        var tabs = new UICarTabItem[n];
        for (int i = 0; i < n; i++)
        {
            var car = config.car[i];
            var tab = kit.Element("carTab" + i, column.transform, Top, new Vector2(TabWidth, TabHeight), new Vector2(0, 48 + i * (TabHeight + TabGap)));
            var back = kit.Image(tab, UiKit.Secondary, 16, raycast: true);
            back.outlineColor = UiKit.PanelLine;
            back.outlineWidth = 1.5f;

            // A translucent overlay of the tab's own size, handed to the toggle as its graphic;
            // the plain image below serves as the background.
            var on = kit.Element("Selected", tab.transform, Center, new Vector2(TabWidth, TabHeight), Vector2.Zero);
            var onImg = kit.Image(on, new Color(1f, 0.71f, 0f, 0.16f), 16);
            onImg.outlineColor = UiKit.Accent;
            onImg.outlineWidth = 3f;

            var swatch = kit.Element("Paint", tab.transform, Left, new Vector2(30, 30), new Vector2(18, 0));
            kit.Image(swatch, PlayerCarStyles.ForCar(i).defaultPaint).texture = discTexture;

            kit.Label("Name", tab.transform, NameOf(car.info, i), 28, TopLeft, new Vector2(190, 36), new Vector2(62, 14), TextAlign.Left, UiKit.Text).bold = true;
            kit.Label("Stats", tab.transform, StatsOf(car), 16, TopLeft, new Vector2(200, 24), new Vector2(62, 52), TextAlign.Left, UiKit.TextDim);

            var lockIcon = kit.Element("lockIcon", tab.transform, Right, new Vector2(34, 34), new Vector2(-18, 0));
            kit.Image(lockIcon, new Color(1f, 0.84f, 0.5f)).texture = lockTexture;
            lockIcon.SetActive(false);

            var toggle = tab.AddComponent<UIToggle>();
            toggle.background = back;
            toggle.graphic = onImg;
            toggle.group = group;
            // All tabs start unmarked, and no toggle is switched on here.
            on.SetActive(false);

            var item = tab.AddComponent<UICarTabItem>();
            item.index = i;
            item.carView = view;
            item.lockIcon = lockIcon.transform;
            tabs[i] = item;
        }
        return tabs;
    }

    /// <summary>The car's name: its description up to the first " - " (else "CAR n").</summary>
    public static string NameOf(string info, int index)
    {
        // Ordinal search keeps the match independent of the player's culture. The test dash > 0
        // turns down both a missing separator (-1) and one at the very start (0).
        int dash = info.IndexOf(" - ", StringComparison.Ordinal);
        var name = (dash > 0 ? info[..dash] : "").Trim();
        // "Comet - light and quick" gives "Comet"; a text without " - ", a blank name or one over
        // 12 characters gives the number counted from one, so index 2 reads "CAR 3".
        return name.Length > 0 && name.Length <= 12 ? name : "CAR " + (index + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Rounds to whole numbers, so 79.6 shows as 80, and formats them the same way in any locale.
    /// </summary>
    private static string StatsOf(CarConfig car) => string.Create(CultureInfo.InvariantCulture,
        $"SPEED {car.前进速度:0}   HEALTH {car.MaxHP1:0}");
}

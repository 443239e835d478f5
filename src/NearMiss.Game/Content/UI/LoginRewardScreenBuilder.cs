/*
 * Assembles the login reward screen through calls on the UI kit and returns the view with its
 * labels, buttons and day items filled in. Build lays down the dim, the panel and the header, then
 * calls DayCard for each day it has room for. DayCard asks Place for the card's spot and width,
 * and reads the big prize off that width. The today and claimed overlays are built hidden, with
 * their references stored on the item. Positions are plain numbers in panel units, so the panel
 * size, card sizes and vertical offsets have to change together.
 */
using System.Numerics;
using NearMiss.Game.Core;
using NearMiss.Game.UI;
using NearMiss.Platform;

namespace NearMiss.Game.Content.UI;

/// <summary>
/// Builds the login reward screen: up to seven day cards in two rows (the seventh, the big prize, twice as wide),
/// each with its number, an icon for what it grants, its text and a claimed mark; a status line and the claim
/// and close buttons in one place (only one of them shows).
/// </summary>
public static class LoginRewardScreenBuilder
{
    /// <summary>
    /// Place has room for eight card widths in two rows, and the wide seventh card takes up the
    /// last two of them.
    /// </summary>
    public const int MaxDays = 7;
    /// <summary>
    /// Four cards and three gaps make 4 * 210 + 3 * 14 = 882, leaving 29 free on either side of the
    /// 940 wide panel. PerRow is a float only through this shared declaration, so Place casts when
    /// it needs a count.
    /// </summary>
    private const float CardW = 210, CardH = 170, Gap = 14, PerRow = 4;
    private static readonly Vector2 PanelSize = new(940, 600);

    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 0f);
    private static readonly Vector2 TopLeft = new(0f, 0f);
    private static readonly Vector2 TopRight = new(1f, 0f);
    private static readonly Vector2 Bottom = new(0.5f, 1f);

    private static readonly Color Slot = new(0.1f, 0.11f, 0.15f, 0.92f);
    private static readonly Color Lit = new(0.2f, 0.23f, 0.31f, 1f);
    private static readonly Color Claimed = new(0.02f, 0.03f, 0.05f, 0.62f);
    private static readonly Color Green = Color.FromHex(0x3DDC84);

    /// <summary>
    /// Needs a non-null reward array in the config; an empty one gives a panel without cards.
    /// </summary>
    public static UILoginRewardView Build(UiKit kit, UiIcons icons, Transform parent, GameConfig config)
    {
        var root = kit.Layer("loginRewardViewView", parent);
        var view = root.AddComponent<UILoginRewardView>();
        var shade = kit.Layer("Dim", root.transform);
        // The dim takes pointer hits itself, so clicks beside the panel land on it and not on what
        // lies behind.
        kit.Image(shade, new Color(0, 0, 0, 0.5f), raycast: true);
        var panel = kit.PanelAt("RewardPanel", root.transform, Center, PanelSize, Vector2.Zero, 26);
        panel.GetComponent<UIImage>()!.color = UiKit.Panel.WithAlpha(0.95f);
        kit.Animate(panel, UIClip.ScaleIn, 0.3f);
        kit.Icon("RewardIcon", panel.transform, icons.gift, Top, new Vector2(46, 46), new Vector2(-200, 22), UiKit.Accent);
        kit.Label("RewardTitle", panel.transform, "DAILY REWARD", 44, Top, new Vector2(PanelSize.X, 60), new Vector2(20, 14), TextAlign.Center, UiKit.Accent).bold = true;
        kit.Label("RewardSubtitle", panel.transform, "Drive on a new day, collect the next reward", 20, Top, new Vector2(PanelSize.X, 28),
            new Vector2(0, 72), TextAlign.Center, UiKit.TextDim);

        var days = config.七日登陆奖励;
        // Days past the seventh in the config get no card.
        int count = Math.Min(MaxDays, days.Length);
        // Cards are added in day order, so index i of dayItemList is day i + 1.
        for (int i = 0; i < count; i++)
            view.dayItemList.Add(DayCard(kit, icons, panel.transform, i, count, days[i]));

        // The second row ends at 114 + 170 + 14 + 170 = 468, so this line at 478 sits just below
        // it. It starts empty.
        view.txtInfo = kit.Label("txtInfo", panel.transform, "", 22, Top, new Vector2(PanelSize.X, 30), new Vector2(0, 478), TextAlign.Center, UiKit.Text);
        view.btnGet = kit.IconButton("btnGet", panel.transform, "CLAIM", icons.gift, Bottom, new Vector2(260, 66), new Vector2(0, -20), primary: true, fontSize: 32);
        kit.Animate(view.btnGet.sceneObject, UIClip.Pulse, 1.1f, loop: true);
        // Shares its anchor and offset with btnGet, so the two overlap whenever both are active.
        view.btnClose = kit.Button("btnClose", panel.transform, "CLOSE", Bottom, new Vector2(220, 66), new Vector2(0, -20), primary: true, fontSize: 28);
        return view;
    }

    /// <summary>Where card i of <paramref name="count"/> sits in the panel, and how wide it is.</summary>
    private static (Vector2 offset, float width) Place(int i, int count)
    {
        // The top row fills first: 7 days split into 4 and 3, 5 days into 4 and 1, and 3 days use
        // the top row alone.
        int topRow = (int)Math.Min(PerRow, count);
        bool first = i < topRow;
        int inRow = first ? topRow : count - topRow;
        int k = first ? i : i - topRow;
        // A short second row of three ends with the big prize, twice as wide, so both rows line up.
        bool wide = !first && inRow == PerRow - 1 && k == inRow - 1;
        // With three cards in the second row, the row counts as four columns for all of them, not
        // just the wide one; otherwise the first two would be centred differently and miss the
        // columns above. Shorter rows are centred on their own width: a lone fifth card gives 210.
        float rowW = (first ? inRow : (wide || inRow == PerRow - 1 ? PerRow : inRow)) * (CardW + Gap) - Gap;
        // Measured from the panel's middle line. For the seventh card, k is 2 and x = -441 + 448 =
        // 7, so it starts at 477 and, 434 wide, ends at 911, level with the top row.
        float x = -rowW * 0.5f + k * (CardW + Gap);
        float y = first ? 114 : 114 + CardH + Gap;
        return (new Vector2(PanelSize.X * 0.5f + x, y), wide ? 2 * CardW + Gap : CardW);
    }

    private static UILoginRewardItem DayCard(UiKit kit, UiIcons icons, Transform panel, int i, int count, LoginRewardConfig day)
    {
        var (offset, width) = Place(i, count);
        var size = new Vector2(width, CardH);
        // Only the seventh card of seven is wider than CardW, so with fewer days no card gets the
        // big prize's look.
        bool big = width > CardW;
        // The slot is the card's frame; the item on it carries the day's own background image.
        var slot = kit.Element("DaySlot" + (i + 1), panel, TopLeft, size, offset);
        var frame = kit.Image(slot, Slot, 16);
        frame.outlineColor = UiKit.PanelLine;
        frame.outlineWidth = 1.5f;

        var o = kit.Layer("day" + (i + 1), slot.transform);
        kit.Image(o, Lit, 16);
        var item = o.AddComponent<UILoginRewardItem>();

        kit.Label("DayCaption", o.transform, "DAY", 16, TopLeft, new Vector2(60, 20), new Vector2(16, 12), TextAlign.Left, UiKit.TextDim).bold = true;
        item.txtDay = kit.Label("txtDay", o.transform, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 44,
            TopLeft, new Vector2(70, 50), new Vector2(14, 30), TextAlign.Left, UiKit.Accent);
        item.txtDay.bold = true;
        // A car reward wins over the big prize for icon and tint, while size and position below
        // still follow the card's width. A seventh day with a cardId thus shows a large, centred
        // car.
        var icon = day.cardId >= 1 ? icons.car : big ? icons.gift : icons.heart;
        var tint = day.cardId >= 1 ? UiKit.Cool : big ? UiKit.Accent : new Color(1f, 0.42f, 0.42f);
        float iconSize = big ? 96 : 72;
        kit.Icon("RewardIcon", o.transform, icon, big ? Center : TopRight, new Vector2(iconSize, iconSize),
            big ? new Vector2(40, -14) : new Vector2(-14, 14), tint);
        item.txtDesc = kit.Label("txtDesc", o.transform, day.desc, 18, Bottom, new Vector2(width - 16, 26), new Vector2(0, -14), TextAlign.Center, UiKit.Text);

        // Covers the whole card, and its tag, outline and pulse are all children or parts of it,
        // so switching this one object shows or hides the complete highlight.
        var today = kit.Element("today", o.transform, Center, size, Vector2.Zero);
        var glow = kit.Image(today, new Color(1, 0.7f, 0, 0.08f), 16);
        glow.outlineColor = UiKit.Accent;
        glow.outlineWidth = 3f;
        var tag = kit.Element("TodayTag", today.transform, Top, new Vector2(92, 24), new Vector2(0, -12));
        kit.Image(tag, UiKit.Accent, 12);
        var tagText = kit.Label("TodayTagText", tag.transform, "TODAY", 15, Center, new Vector2(92, 24), Vector2.Zero, TextAlign.Center, new Color(0.12f, 0.08f, 0.02f));
        tagText.bold = true;
        tagText.shadow = 0;
        kit.Animate(today, UIClip.Pulse, 1.2f, loop: true);
        today.SetActive(false);
        item.today = today;

        var got = kit.Element("got", o.transform, Center, size, Vector2.Zero);
        kit.Image(got, Claimed, 16);
        kit.Icon("GotCheck", got.transform, icons.check, Center, new Vector2(58, 58), new Vector2(0, -22), Green);
        var gotText = kit.Label("GotText", got.transform, "CLAIMED", 18, Center, new Vector2(width, 24), new Vector2(0, 22), TextAlign.Center, Green);
        gotText.bold = true;
        var ani = kit.Animate(got, UIClip.ScaleIn, 0.4f);
        // Both the animation and its object start switched off, so building a card does not play
        // the claim mark's scale-in.
        ani.enabled = false;
        got.SetActive(false);
        item.got = got.transform;
        return item;
    }
}

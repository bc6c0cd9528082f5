/*
 * Builds the daily gift window with its seven day cards, the note and the claim button. Build
 * works out where each card goes and how large it is, and Cell puts one card together and gathers
 * its changeable pieces in a DayCell. Pieces that depend on the player's progress (today's frame,
 * the reward rows, the check mark) start hidden, and the note starts empty.
 */
using System.Numerics;
using Glimmerday.Economy;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Typography;
using Glimmerday.Engine.UI;
using Glimmerday.UI;

namespace Glimmerday.Prefabs;

/// <summary>The daily gift calendar: a window with seven day cards (the seventh twice as wide), a note and the claim button.</summary>
public static class DailyGiftPanelTemplate
{
    private const float CellW = 290f, CellH = 430f;

    public static GameObject Build()
    {
        var root = PanelBuilder.Root<DailyGiftPanel>(PanelType.PopUp);
        var panel = root.GetComponent<DailyGiftPanel>()!;
        var window = PanelBuilder.Window(root, new Vector2(0f, -20f), new Vector2(1340f, 1760f));
        // The ribbon stands above the window's top edge; the whole window shrinks to fit a short canvas.
        window.AddComponent<FitToCanvasHeight>().height = 1900f;
        PanelBuilder.TitleRibbon(window, new Vector2(0f, 840f), new Vector2(900f, 190f), "Daily Gift", 70, "DailyGiftTitle");

        var close = PanelBuilder.Node("closeBtn", window, new Vector2(610f, 820f), new Vector2(130f, 130f));
        PanelBuilder.Picture(close, UiSkin.Close, PanelBuilder.Rose);
        PanelBuilder.Bind(close, nameof(DailyGiftPanel.OnClickBtnClose));

        // Column centres 310 apart; with cards 290 wide that leaves a gap of 20, the same 20 that
        // is added to the wide card's width below.
        float[] xs = { -465f, -155f, 155f, 465f };
        for (int day = 1; day <= 7; day++)
        {
            bool wide = day == 7;
            // Days 1 to 4 take the four columns of the upper row; days 5 and 6 start again at the
            // first column (day 5 reads xs[0] = -465). Day 7 is centred at 310, halfway between
            // columns 155 and 465, and is 2 * 290 + 20 = 600 wide, so it covers exactly those two
            // columns.
            var at = day <= 4 ? new Vector2(xs[day - 1], 430f) : new Vector2(wide ? 310f : xs[day - 5], -30f);
            Cell(window, day, at, new Vector2(wide ? CellW * 2 + 20f : CellW, CellH), wide);
        }

        var tip = PanelBuilder.Node("tip", window, new Vector2(0f, -390f), new Vector2(1160f, 150f));
        panel.tipText = PanelBuilder.Label(tip, "text", "", 46, PanelBuilder.Ink);

        var claim = PanelBuilder.Node("claimBtn", window, new Vector2(0f, -620f), new Vector2(620f, 180f));
        panel.claimImage = PanelBuilder.Picture(claim, UiSkin.ButtonGreen, PanelBuilder.Mint);
        PanelBuilder.Bind(claim, nameof(DailyGiftPanel.OnClickBtnClaim));
        PanelBuilder.Default(claim);
        panel.claimText = PanelBuilder.Label(claim, "text", "Claim", 64, PanelBuilder.Ink);
        panel.claimBtn = claim;
        return root;
    }

    private static DailyGiftPanel.DayCell Cell(GameObject window, int day, Vector2 at, Vector2 size, bool wide)
    {
        var cell = new DailyGiftPanel.DayCell();
        var obj = PanelBuilder.Node("day" + day, window, at, size);
        cell.root = obj;
        cell.background = PanelBuilder.Picture(obj, UiSkin.Inner, Color.white);
        cell.background.raycastTarget = false;

        // Today's card stands on a golden plate a little larger than itself.
        var frame = PanelBuilder.Node("today", obj, Vector2.Zero, size + new Vector2(30f, 30f));
        PanelBuilder.Picture(frame, "UI/btn_big_yellow", Color.white).raycastTarget = false;
        // The frame is a child of the card and so is drawn over the card's own background. This
        // lighter face restores a surface to read on and leaves a golden rim 18 wide on each side
        // (30 larger against 6 smaller, halved).
        var face = PanelBuilder.Node("face", frame, Vector2.Zero, size - new Vector2(6f, 6f));
        PanelBuilder.Picture(face, UiSkin.Inner, new Color(1f, 0.95f, 0.80f)).raycastTarget = false;
        frame.SetActive(false);
        cell.todayFrame = frame;

        // Made after the frame because later siblings are drawn on top; made earlier, the day's
        // name would vanish under the face once the frame is shown.
        var label = PanelBuilder.Node("dayLabel", obj, new Vector2(0f, size.Y / 2f - 50f), new Vector2(size.X - 20f, 70f));
        cell.dayText = PanelBuilder.Label(label, "text", "Day " + day, 46, PanelBuilder.Berry);

        // Up to three lines; the wide seventh day sets them side by side in two columns.
        for (int k = 0; k < 3; k++)
        {
            // On a narrow card the rows stand at y = 50, -55 and -160, which leaves 9 between rows
            // 96 high. On the wide card the first two share a line at x = -150 and 150, and the
            // third is centred below them.
            Vector2 rowAt = wide
                ? new Vector2(k == 2 ? 0f : (k == 0 ? -150f : 150f), k == 2 ? -120f : 20f)
                : new Vector2(0f, 50f - 105f * k);
            var row = PanelBuilder.Node("part" + k, obj, rowAt, new Vector2(270f, 96f));
            var iconObj = PanelBuilder.Node("icon", row, new Vector2(-80f, 0f), new Vector2(88f, 88f));
            var icon = PanelBuilder.Picture(iconObj, null, Color.white);
            icon.raycastTarget = false;
            icon.preserveAspect = true;
            var amountObj = PanelBuilder.Node("amount", row, new Vector2(45f, 0f), new Vector2(170f, 80f));
            var amount = PanelBuilder.Label(amountObj, "text", "", 44, PanelBuilder.Ink);
            amount.alignment = TextAnchor.MiddleLeft;
            // A row starts hidden with no sprite and no text, so filling one means switching it on
            // as well; unused rows simply stay off.
            row.SetActive(false);
            cell.parts.Add((row, icon, amount));
        }

        // Placed 60 in from the right and bottom edges of whatever size the card has: (85, -155)
        // on a narrow card, (240, -155) on the wide one.
        var check = PanelBuilder.Node("checkMark", obj, new Vector2(size.X / 2f - 60f, -size.Y / 2f + 60f), new Vector2(110f, 110f));
        PanelBuilder.Picture(check, "UI/check_mark", PanelBuilder.Mint).raycastTarget = false;
        check.SetActive(false);
        cell.checkMark = check;
        return cell;
    }
}

/*
 * Draws the gift calendar held by DailyGift and passes the claim click to it; the panel keeps no
 * claim state of its own. Init gathers the day cards into cells, and Refresh fills them from the
 * table, the claim count and the last claim day, so Init has to run before Refresh has cards to
 * fill. Show refreshes on opening, and a click refreshes again whether or not the claim succeeded.
 * Parts turns a gift into the icon and amount lines that Refresh spreads over a card's rows.
 */
using System.Globalization;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;
using Glimmerday.Core;
using Glimmerday.UI;

namespace Glimmerday.Economy;

/// <summary>
/// The seven-day gift calendar reached from home: each day's gift, the days of this week already claimed ticked off,
/// today's gift lit, and one claim button.
/// </summary>
public class DailyGiftPanel : UIPanel
{
    public const string PanelName = "DailyGiftPanel";

    /// <summary>One day's cell: its day, up to three lines of icon and amount, a tick once claimed, a frame today.</summary>
    public sealed class DayCell
    {
        public GameObject? root;
        public Image? background;
        public Text? dayText;
        /// <summary>
        /// Filled in the order part0, part1 and so on; Refresh puts line k of the gift into row k.
        /// </summary>
        public readonly List<(GameObject row, Image icon, Text amount)> parts = new();
        public GameObject? checkMark;
        public GameObject? todayFrame;
    }

    public readonly List<DayCell> cells = new();
    public GameObject? claimBtn;
    public Text? claimText;
    public Image? claimImage;
    public Text? tipText;

    /// <summary>Home hears of a claim to refresh its badge.</summary>
    public Action? claimed;

    /// <summary>
    /// The day cards are found by name in this copy of the panel: a list of plain records would still point at the
    /// template's objects after the copy.
    /// </summary>
    public override void Init()
    {
        base.Init();
        // Emptied first so that a repeated Init does not list the cards twice.
        cells.Clear();
        for (int day = 1; day <= DailyGift.Days; day++)
        {
            var obj = FindDeep(transform, "day" + day);
            if (obj == null)
            {
                Debug.LogError("DailyGiftPanel: no card for day " + day);
                continue;
            }
            var cell = new DayCell
            {
                root = obj.gameObject,
                background = obj.GetComponent<Image>(),
                dayText = obj.Find("dayLabel/text")?.GetComponent<Text>(),
                checkMark = obj.Find("checkMark")?.gameObject,
                todayFrame = obj.Find("today")?.gameObject,
            };
            // Rows are numbered from 0 without gaps: the first missing number ends the search, so
            // part3 is not found if part2 is absent.
            for (int k = 0; obj.Find("part" + k) is { } part; k++)
            {
                var icon = part.Find("icon")?.GetComponent<Image>();
                var amount = part.Find("amount/text")?.GetComponent<Text>();
                if (icon != null && amount != null) cell.parts.Add((part.gameObject, icon, amount));
            }
            cells.Add(cell);
        }
    }

    /// <summary>
    /// Searches depth first, finishing one child's whole subtree before its next sibling, and
    /// returns the first match. The parent itself is not tested; null means no descendant has the
    /// name.
    /// </summary>
    private static Transform? FindDeep(Transform parent, string name)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.name == name) return child;
            var deeper = FindDeep(child, name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    public override void Show()
    {
        base.Show();
        Refresh();
    }

    public void Refresh()
    {
        var table = DailyGift.Table;
        // The claim count modulo 7 is 0 both before a week's first claim and just after its
        // seventh. On the day of the seventh claim this shows 7, so the full week stays ticked;
        // the next day ClaimedToday is false and the ticks clear.
        int claimedThisWeek = DailyGift.ClaimedToday && DailyGift.ClaimedThisWeek == 0 ? DailyGift.Days : DailyGift.ClaimedThisWeek;
        int next = DailyGift.NextDay;
        bool canClaim = DailyGift.CanClaim;
        for (int i = 0; i < cells.Count && i < table.Count; i++)
        {
            var cell = cells[i];
            var gift = table[i];
            int day = i + 1;
            if (cell.dayText != null) cell.dayText.text = string.Format(CultureInfo.InvariantCulture, Text("DailyGiftDay", "Day {0}"), day);
            var lines = Parts(gift);
            for (int k = 0; k < cell.parts.Count; k++)
            {
                var (row, icon, amount) = cell.parts[k];
                // A gift of stars only yields one line, so row 0 is shown and the later rows are
                // hidden. Lines beyond the card's rows are not drawn.
                row.SetActive(k < lines.Count);
                if (k >= lines.Count) continue;
                icon.sprite = Resources.Load<Sprite>(lines[k].icon);
                amount.text = lines[k].amount;
            }
            bool done = day <= claimedThisWeek;
            // While a claim is open, next is one past the claimed days: after 3 claims, days 1 to
            // 3 are ticked and day 4 is lit. Once today is claimed no card is lit.
            bool today = canClaim && day == next;
            cell.checkMark?.SetActive(done);
            cell.todayFrame?.SetActive(today);
            if (cell.background != null) cell.background.color = done ? new Color(0.93f, 0.90f, 0.90f) : today ? new Color(1f, 0.95f, 0.80f) : Color.white;
        }
        if (claimText != null) claimText.text = canClaim ? Text("DailyGiftClaim", "Claim") : Text("DailyGiftTomorrow", "Come back tomorrow");
        // Gray is only a picture here; a click still reaches OnClickBtnClaim, where
        // DailyGift.Claim refuses it.
        if (claimImage != null) claimImage.sprite = Resources.Load<Sprite>(canClaim ? "UI/btn_big_green" : "UI/btn_big_gray");
        if (tipText != null) tipText.text = Text("DailyGiftTip", "A gift every day. Miss a day and the next gift still waits for you.");
    }

    /// <summary>What a day's gift holds, as lines of picture and amount (energy in minutes of unlimited energy).</summary>
    public static List<(string icon, string amount)> Parts(DailyGiftDay gift)
    {
        var parts = new List<(string, string)>();
        if (gift.coin > 0) parts.Add(("UI/icon_star", "×" + gift.coin));
        if (gift.diamond > 0) parts.Add(("UI/icon_diamond", "×" + gift.diamond));
        if (gift.energyMinutes > 0) parts.Add(("UI/icon_energy_infinite", string.Format(CultureInfo.InvariantCulture, Text("DailyGiftMinutes", "{0} min"), gift.energyMinutes)));
        if (gift.prop > 0) parts.Add(("UI/icon_matchprop", "×" + gift.prop));
        return parts;
    }

    private static string Text(string key, string fallback)
    {
        // The fallback covers a missing language manager as well as a null or empty translation.
        var text = LanaguageManager.Instance?.GetLocalizedValue(key) ?? "";
        return string.IsNullOrEmpty(text) ? fallback : text;
    }

    public void OnClickBtnClaim()
    {
        PlayBtnSound();
        // A refusal means today is claimed already or the clock reads before the last claim;
        // redrawing brings a stale button back in line.
        if (!DailyGift.Claim())
        {
            Refresh();
            return;
        }
        // The claim is already stored here, so this redraw ticks the new day; listeners are told
        // only after a successful claim.
        Refresh();
        claimed?.Invoke();
    }

    public void OnClickBtnClose() => ClickHideBtn();
}

using System.Globalization;
using System.Text.Json;
using Glimmerday.Core;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Storage;
using Glimmerday.Game;
using Glimmerday.Match;
using Glimmerday.Sdk;

namespace Glimmerday.Economy;

/// <summary>One day of the gift calendar: what a claim on that day pays.</summary>
public sealed class DailyGiftDay
{
    public int day { get; set; }
    public int coin { get; set; }
    public int diamond { get; set; }
    /// <summary>Minutes of unlimited energy: a gift that is never lost to a full energy bar.</summary>
    public int energyMinutes { get; set; }
    /// <summary>Match props (the clear prop).</summary>
    public int prop { get; set; }
}

/// <summary>
/// The seven-day gift calendar. One claim per day of the player's local calendar (read through the game's clock);
/// each claim pays the next day of the week, so a missed day does not reset it, and after the seventh the week
/// starts again. A claim and its payment reach the save in one commit: a game killed during the claim has either
/// claimed and been paid, or neither.
/// </summary>
public static class DailyGift
{
    public const string Resource = "Config/DailyGift";
    public const string EventName = "daily_gift";
    public const int Days = 7;
    private const string DayFormat = "yyyy-MM-dd";

    /// <summary>Runs inside the claim's commit, after the payment is written (a test stops the process there).</summary>
    public static Action? DuringClaim;

    private static List<DailyGiftDay>? _table;

    /// <summary>Today in the player's local calendar, through the game's clock.</summary>
    public static DateTime Today => Clock.Today;

    /// <summary>The calendar as shipped: seven rows, day 1 to 7. A damaged table falls back to a plain one.</summary>
    public static IReadOnlyList<DailyGiftDay> Table => _table ??= Load(Resources.Load<TextAsset>(Resource)?.text);

    public static List<DailyGiftDay> Load(string? json)
    {
        List<DailyGiftDay>? rows = null;
        try
        {
            if (!string.IsNullOrWhiteSpace(json)) rows = JsonSerializer.Deserialize<List<DailyGiftDay>>(json);
        }
        catch (JsonException e)
        {
            Debug.LogError("DailyGift: the calendar is not a JSON array of days: " + e.Message);
        }
        if (rows != null && rows.Count == Days && rows.Select(r => r.day).SequenceEqual(Enumerable.Range(1, Days))
            && rows.All(r => r.coin >= 0 && r.diamond >= 0 && r.energyMinutes >= 0 && r.prop >= 0))
            return rows;
        if (json != null) Debug.LogError("DailyGift: the calendar needs days 1 to 7 with no negative amounts; a plain calendar of 50 stars a day stands in");
        return Enumerable.Range(1, Days).Select(d => new DailyGiftDay { day = d, coin = 50 }).ToList();
    }

    /// <summary>Claims made so far, over every week.</summary>
    public static int Claims => Math.Max(0, SaveKeys.DailyGiftClaims.Get());

    /// <summary>The day of the week (1 to 7) the next claim pays.</summary>
    public static int NextDay => Claims % Days + 1;

    /// <summary>Days of the current week already claimed (0 to 6; a finished week shows as the start of the next).</summary>
    public static int ClaimedThisWeek => Claims % Days;

    public static DateTime? LastClaimDay => ReadDay(SaveKeys.DailyGiftLastDay);

    /// <summary>
    /// True when today (local calendar) is later than the day of the last claim. A clock set back to or before
    /// that day gives nothing until the calendar has passed it again.
    /// </summary>
    public static bool CanClaim
    {
        get
        {
            var last = LastClaimDay;
            return last == null || Today > last.Value;
        }
    }

    public static bool ClaimedToday => LastClaimDay == Today;

    /// <summary>Pays today's gift; false (and nothing paid) when today has been claimed or the clock reads earlier.</summary>
    public static bool Claim()
    {
        var today = Today;
        var last = LastClaimDay;
        if (last != null && today <= last.Value)
        {
            if (today < last.Value)
                Debug.Log("DailyGift: the clock reads " + today.ToString(DayFormat, CultureInfo.InvariantCulture) + ", before the last claim on "
                    + last.Value.ToString(DayFormat, CultureInfo.InvariantCulture) + "; no gift until that day has passed");
            return false;
        }
        int day = NextDay;
        var gift = Table[day - 1];
        using (PlayerPrefs.Atomic())
        {
            if (gift.coin > 0) GameSystem.instance.PurchaseMonetary(MoneyType.goldCoinsMoney, gift.coin);
            if (gift.diamond > 0) GameSystem.instance.PurchaseMonetary(MoneyType.diamondsMoney, gift.diamond);
            if (gift.prop > 0) StageData.AddStage(stageType.Clear, gift.prop);
            if (gift.energyMinutes > 0) AddUnlimitedEnergy(gift.energyMinutes * 60);
            SaveKeys.DailyGiftClaims.Set(Claims + 1);
            SaveKeys.DailyGiftLastDay.Set(today.ToString(DayFormat, CultureInfo.InvariantCulture));
            PlayerPrefs.Save();
            DuringClaim?.Invoke();
        }
        new TGAEventObject(EventName).addInt("day", day).SentEvent();
        Debug.Log("DailyGift: day " + day + " claimed: " + gift.coin + " stars, " + gift.diamond + " diamonds, "
            + gift.energyMinutes + " minutes of energy, " + gift.prop + " props");
        return true;
    }

    /// <summary>The panel opens by itself once a local day, and only while there is something to claim.</summary>
    public static bool DueToOpenItself => CanClaim && ReadDay(SaveKeys.DailyGiftShownDay) != Today;

    public static void MarkShownToday() => SaveKeys.DailyGiftShownDay.Set(Today.ToString(DayFormat, CultureInfo.InvariantCulture));

    private static void AddUnlimitedEnergy(int seconds)
    {
        var timer = TimerSystem.Instance;
        if (timer != null)
        {
            timer.UnlimitedTime += seconds;
            return;
        }
        // Without the clock service (a claim before it starts) the end time is written the way it writes it.
        var end = TimerSystem.GetTime(StaticTimeKey.unlimitedTimeKey);
        var now = TimerSystem.currentTime;
        TimerSystem.SaveTime(StaticTimeKey.unlimitedTimeKey, (end > now ? end : now).AddSeconds(seconds));
    }

    private static DateTime? ReadDay(TextKey key)
    {
        var text = key.Get();
        if (text.Length == 0) return null;
        if (DateTime.TryParseExact(text, DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)) return day;
        Debug.LogError("DailyGift: " + key.Name + " holds \"" + text + "\", not a day; it counts as never");
        return null;
    }

    /// <summary>Forgets the loaded calendar (tests load their own).</summary>
    public static void Reset() => _table = null;
}

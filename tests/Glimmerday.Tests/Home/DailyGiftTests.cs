using Glimmerday.Core;
using Glimmerday.Economy;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Storage;
using Glimmerday.Game;
using Glimmerday.Match;
using Glimmerday.Protection;
using Glimmerday.Story;
using Glimmerday.Tests.Economy;
using Glimmerday.Tutorial;
using Glimmerday.UI;

namespace Glimmerday.Tests.Home;

/// <summary>The seven-day gift: one claim per local day, the week kept over missed days, and when it opens by itself.</summary>
public sealed class DailyGiftTests : IDisposable
{
    public DailyGiftTests() => DailyGift.Reset();

    public void Dispose() => DailyGift.Reset();

    /// <summary>Stops the host's clock at a local moment: only the test moves it from day to day.</summary>
    private static void At(Glimmerday.Engine.Hosting.ManualClock clock, DateTime local)
    {
        clock.FollowsFrames = false;
        clock.SetLocal(local);
    }

    private static (int coins, int diamonds, int props, float unlimited) Purse() =>
        (GameSystem.instance.GetMonetary(MoneyType.goldCoinsMoney), GameSystem.instance.GetMonetary(MoneyType.diamondsMoney),
         StageData.StagesDic.GetValueOrDefault("Clear"), TimerSystem.Instance?.UnlimitedTime ?? 0f);

    [Fact]
    public void Each_local_day_pays_the_next_gift_of_the_week_once_a_missed_day_keeps_the_week_and_a_clock_set_back_pays_nothing()
    {
        using var eco = new EconomyHost();
        new GameObject("TimerSystem").AddComponent<TimerSystem>();
        At(eco.Host.Clock, new DateTime(2027, 3, 1, 9, 30, 0));
        eco.Host.Step();
        var table = DailyGift.Table;
        Assert.Equal(Enumerable.Range(1, 7), table.Select(d => d.day));
        // Every kind of gift is in the week.
        Assert.Contains(table, d => d.coin > 0);
        Assert.Contains(table, d => d.diamond > 0);
        Assert.Contains(table, d => d.energyMinutes > 0);
        Assert.Contains(table, d => d.prop > 0);

        // The day claimed, in order, for each moment of the clock: a second claim the same day, a missed day, a day
        // just after midnight and a clock turned back all follow the calendar, never the hours since the last claim.
        var steps = new (DateTime at, int? paidDay)[]
        {
            (new(2027, 3, 1, 9, 30, 0), 1),
            (new(2027, 3, 1, 23, 59, 0), null),
            (new(2027, 3, 2, 0, 1, 0), 2),
            (new(2027, 3, 5, 12, 0, 0), 3),      // two days missed: the week goes on at day 3
            (new(2027, 3, 4, 12, 0, 0), null),   // the clock set back a day
            (new(2027, 3, 5, 18, 0, 0), null),   // back to the day of the last claim
            (new(2027, 3, 6, 8, 0, 0), 4),
            (new(2027, 3, 7, 8, 0, 0), 5),
            (new(2027, 3, 8, 8, 0, 0), 6),
            (new(2027, 3, 9, 8, 0, 0), 7),
            (new(2027, 3, 10, 8, 0, 0), 1),      // a finished week starts again
        };
        foreach (var (at, paidDay) in steps)
        {
            At(eco.Host.Clock, at);
            var before = Purse();
            int events = eco.Events.Count(e => e.name == DailyGift.EventName);
            Assert.Equal(paidDay != null, DailyGift.CanClaim);
            Assert.Equal(paidDay != null, DailyGift.Claim());
            var after = Purse();
            int newEvents = eco.Events.Count(e => e.name == DailyGift.EventName) - events;
            if (paidDay == null)
            {
                Assert.Equal((before.coins, before.diamonds, before.props), (after.coins, after.diamonds, after.props));
                Assert.Equal(0, newEvents);
                continue;
            }
            var gift = table[paidDay.Value - 1];
            Assert.Equal(before.coins + gift.coin, after.coins);
            Assert.Equal(before.diamonds + gift.diamond, after.diamonds);
            Assert.Equal(before.props + gift.prop, after.props);
            if (gift.energyMinutes > 0) Assert.InRange(after.unlimited - before.unlimited, gift.energyMinutes * 60 - 2, gift.energyMinutes * 60 + 2);
            Assert.Equal(1, newEvents);
            Assert.Equal("{\"day\":" + paidDay + "}", eco.Events.Last(e => e.name == DailyGift.EventName).json);
            Assert.True(DailyGift.ClaimedToday);
        }
        Assert.True(eco.Game.Logged("before the last claim on 2027-03-05"));
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("not json")]
    [InlineData("""[{"day":1,"coin":-5},{"day":2},{"day":3},{"day":4},{"day":5},{"day":6},{"day":7}]""")]
    public void A_damaged_calendar_is_logged_and_a_plain_one_stands_in(string json)
    {
        using var eco = new EconomyHost();
        var table = DailyGift.Load(json);
        Assert.Equal(7, table.Count);
        Assert.All(table, d => Assert.Equal(50, d.coin));
        Assert.True(eco.Game.Logged("DailyGift: the calendar"));
    }

    private static MainSceneState Begin(HomeFixture f)
    {
        var state = new MainSceneState(f.Driver.Controller);
        f.Driver.Controller.setState(state, "MainScene", false);
        Assert.True(f.Game.Host.StepUntil(() => f.Driver.Controller.HasBegun, 2f));
        return state;
    }

    private static bool GiftUp() => UIPanelMgr.Instance.getPanel(DailyGiftPanel.PanelName) is { } p && p.gameObject.activeInHierarchy;

    [Fact]
    public void The_calendar_opens_by_itself_once_a_day_into_a_quiet_home_and_never_over_the_tutorial_or_the_protection_notice()
    {
        using var f = new HomeFixture();
        At(f.Game.Host.Clock, new DateTime(2027, 3, 1, 9, 30, 0));
        // A new player in the home tutorial: the gift waits, though the button shows there is one.
        PlayerSaving.setString(MainSceneState.TutorPhaseKey, "1");
        PlayerSaving.setInteger("zenMatchLevel", 1);
        var state = Begin(f);
        f.Game.Host.StepSeconds(3f);
        Assert.False(GiftUp());
        Assert.True(TutorMgr.instance!.InTutor);
        Assert.True(state.mainScenePanel!.giftBadge!.activeSelf);

        // Past the tutorial, arriving with the minor-protection notice up: nothing, and not later either, when the
        // notice has gone (the calendar would pop up under the player's finger).
        TutorMgr.instance.HideTutor();
        state.StateEnd();
        PlayerSaving.setString(MainSceneState.TutorPhaseKey, "3");
        PlayerSaving.setInteger("zenMatchLevel", 5);
        state = Begin(f);
        var protection = new GameObject("AntiAddictionMgr").AddComponent<AntiAddictionMgr>();
        // Only its notice matters here: its own checks (web time, holidays) stay off.
        protection.enabled = false;
        protection.warning = new GameObject("warning");
        EngineObject.DontDestroyOnLoad(protection.gameObject);
        EngineObject.DontDestroyOnLoad(protection.warning);
        f.Game.Host.StepSeconds(3f);
        Assert.False(GiftUp());
        protection.warning.SetActive(false);
        f.Game.Host.StepSeconds(3f);
        Assert.False(GiftUp());

        // The next visit home, quiet: after a second the calendar opens, once.
        state.StateEnd();
        state = Begin(f);
        f.Game.Host.StepSeconds(1.5f);
        Assert.True(GiftUp());
        Assert.True(f.Game.Logged("DailyGift: opened by itself on day 1"));
        var panel = Assert.IsType<DailyGiftPanel>(UIPanelMgr.Instance.getPanel(DailyGiftPanel.PanelName));
        Assert.True(panel.cells[0].todayFrame!.activeSelf);
        panel.OnClickBtnClose();
        f.Game.Host.StepSeconds(2f);
        Assert.False(GiftUp());

        // Closed without a claim, it does not come back the same day; the button opens it and the claim clears the badge.
        state.StateEnd();
        state = Begin(f);
        f.Game.Host.StepSeconds(3f);
        Assert.False(GiftUp());
        state.mainScenePanel!.OnClickBtnGift();
        f.Game.Host.StepSeconds(0.5f);
        panel = Assert.IsType<DailyGiftPanel>(UIPanelMgr.Instance.getPanel(DailyGiftPanel.PanelName));
        int coins = f.Coins;
        // Enter presses the claim, the panel's default button.
        new GameObject("backKey").AddComponent<BackKey>();
        f.Game.Host.KeyPress(Glimmerday.Engine.Hosting.Key.Enter);
        f.Game.Host.StepSeconds(0.3f);
        Assert.Equal(coins + DailyGift.Table[0].coin, f.Coins);
        Assert.False(state.mainScenePanel.giftBadge!.activeSelf);
        Assert.True(panel.cells[0].checkMark!.activeSelf);
        panel.OnClickBtnClaim();
        Assert.Equal(coins + DailyGift.Table[0].coin, f.Coins);

        // The next morning it opens by itself again, on day 2.
        panel.OnClickBtnClose();
        state.StateEnd();
        At(f.Game.Host.Clock, new DateTime(2027, 3, 2, 8, 0, 0));
        Begin(f);
        f.Game.Host.StepSeconds(3f);
        Assert.True(GiftUp());
        Assert.True(f.Game.Logged("DailyGift: opened by itself on day 2"));
    }
}

/*
 * Drives purchases from the tap on an offer to the grant, its stored flags and its analytics
 * event. Most tests build a Run, one start of the game over a data folder; they tap an offer, step
 * frames until the payment sheet is up, choose an outcome and read balances back from the stored
 * preferences. Disposing a Run and building another over the same folder plays a restart, which is
 * how late payments, renewals and receipts are checked. The last test needs no game and feeds
 * receipt strings straight to the subscription check.
 */
using Corbel;
using Glimmerday.NativeSdk.Desktop;
using Glimmerday.Core;
using Glimmerday.Economy;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Storage;
using Glimmerday.Engine.UI;
using Glimmerday.Game;
using Glimmerday.Match;

namespace Glimmerday.Tests.Economy;

/// <summary>Purchases through the desktop purchase service and its payment sheet, over the shipped catalogue.</summary>
public sealed class PurchaseTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance of this class for each test case, so the GUID gives
    /// each case a folder of its own, while the successive runs inside one test share it.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gd-iap-" + Guid.NewGuid().ToString("N"));

    public PurchaseTests() => Directory.CreateDirectory(_data);

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException is left in the temp directory
        // and does not fail the test.
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    /// <summary>
    /// One start of the game. Dispose it before building the next Run over the same folder, as the
    /// using blocks below do, so that the second start reads what the first one left on disk.
    /// </summary>
    private sealed class Run : IDisposable
    {
        public readonly EconomyHost Eco;
        public readonly IAPManager Iap;
        public readonly ShopDataMgr Shop;
        public readonly List<(string offer, int stat)> Results = new();

        /// <param name="ahead">how far the game's clock is set ahead of the machine's before anything starts</param>
        public Run(string dataDir, TimeSpan ahead = default)
        {
            Eco = new EconomyHost(dataDir: dataDir);
            // The shift comes before any component exists, so the purchase service already sees
            // the later date when it looks for renewals at its start. The default is zero and
            // leaves the clock alone.
            if (ahead != default) Eco.Host.Clock.Advance(ahead);
            new GameObject("TimerSystem").AddComponent<TimerSystem>();
            Iap = new GameObject(IAPManager.ObjectName).AddComponent<IAPManager>();
            Shop = new GameObject("ShopDataMgr").AddComponent<ShopDataMgr>();
            // The service starts over several frames, so the wait is bounded at 3 seconds and
            // fails with a message instead of hanging.
            Assert.True(Eco.Host.StepUntil(() => Iap.IsInitialized(), 3f), "the purchase service did not start");
            // Tests read balances straight after construction and expect deliveries left over from
            // an earlier run to be in them already; these frames come before that first read.
            Eco.Host.Step(2);
        }

        /// <summary>
        /// The balance falls back to the game's starting amount because a new installation may have
        /// no stored key yet. Coins does the same.
        /// </summary>
        public int Diamonds => PlayerPrefs.GetInt("diamondsMoney", GameSystem.instance.DefaultDiamonds);
        public int Coins => PlayerPrefs.GetInt("goldCoinsMoney", GameSystem.instance.DefaultGoldCoin);
        public int Clear => StageData.StagesDic.GetValueOrDefault("Clear");

        /// <summary>
        /// Keeps the offer id and the status and drops the third callback argument. The tests below
        /// see status 1 for a purchase, 0 for a cancel and -1 when another product than the one
        /// asked for arrives.
        /// </summary>
        public void Tap(string offerId) =>
            Iap.BuyProduct(Shop.dictShop[offerId], 0, (offer, stat, _) => Results.Add((offer.itemId, stat)), null);

        public PaymentSheet[] Sheets => GameObject.FindObjectsOfType<PaymentSheet>();

        public void Choose(PaymentSheet.Choice choice)
        {
            // Assert.Single both requires exactly one open sheet and returns it, so a duplicate
            // sheet or a missing one fails here. Step at least one frame after a tap before
            // calling this.
            Assert.Single(Sheets).Choose(choice);
            Eco.Host.Step(3);
        }

        public void Dispose() => Eco.Dispose();
    }

    /// <summary>
    /// Three taps are made, one before and two after a frame, but one sheet opens and one result
    /// arrives. The starter bundle adds 300 diamonds, 500 coins and 3 clear props to the balances
    /// read at the beginning, so a double grant would show as 600, 1000 and 6.
    /// </summary>
    [Fact]
    public void A_bundle_bought_through_the_sheet_grants_once_and_a_second_tap_meanwhile_does_nothing()
    {
        using var run = new Run(_data);
        int diamonds = run.Diamonds, coins = run.Coins, clear = run.Clear;
        int refreshed = 0;
        run.Iap.RefreshShopPanel += () => refreshed++;
        var starter = run.Shop.dictShop["starter"];
        Assert.True(StorePanel.IsOffered(starter));

        run.Tap("starter");
        run.Eco.Host.Step();
        run.Tap("starter");
        // A different offer is held back as well: the pending item stays the starter, as the
        // nowItem check shows.
        run.Tap("daily");
        run.Eco.Host.Step();
        Assert.Single(run.Sheets);
        Assert.Same(starter, run.Iap.nowItem);
        run.Choose(PaymentSheet.Choice.Buy);

        Assert.Equal(new[] { ("starter", 1) }, run.Results);
        Assert.Equal((diamonds + 300, coins + 500, clear + 3), (run.Diamonds, run.Coins, run.Clear));
        Assert.Equal(1, refreshed);
        Assert.Equal(1, PlayerPrefs.GetInt("starter", 0));
        // The purchase is flagged under two keys, the offer's catalogue id and the product id held
        // in starter.id. Once bought, this offer is no longer shown.
        Assert.Equal(1, PlayerPrefs.GetInt(starter.id, 0));
        Assert.False(StorePanel.IsOffered(starter));
        Assert.Contains(("store_buy", """{"id":"starter"}"""), run.Eco.Events);
        // The flag also reads true after a cancel and after a choice to pay later, the other ways
        // a sheet ends in these tests.
        Assert.True(run.Iap.return_complete);

        // The next tap after the delivery opens a sheet again.
        run.Tap("daily");
        run.Eco.Host.Step();
        Assert.Single(run.Sheets);
    }

    /// <summary>
    /// Built by hand instead of through Run, because Run creates the shop data at once and waits
    /// for success, while this test needs the service to fail first.
    /// </summary>
    [Fact]
    public void A_purchase_service_that_failed_to_start_is_started_again_by_the_next_catalogue_load()
    {
        using var eco = new EconomyHost(dataDir: _data);
        var iap = new GameObject(IAPManager.ObjectName).AddComponent<IAPManager>();
        eco.Host.Step();
        // Asked before any catalogue is there: the service has no products and refuses to start.
        iap.InitPurchasing();
        Assert.True(eco.Host.StepUntil(() => eco.Game.Logged("OnInitializeFailed"), 2f));
        Assert.False(iap.IsInitialized());

        new GameObject("TimerSystem").AddComponent<TimerSystem>();
        // Creating the shop data is what triggers the second start; InitPurchasing is not called
        // again here.
        var shop = new GameObject("ShopDataMgr").AddComponent<ShopDataMgr>();
        Assert.True(eco.Host.StepUntil(() => iap.IsInitialized(), 3f), "the purchase service was not started again");
        int diamonds = PlayerPrefs.GetInt("diamondsMoney", GameSystem.instance.DefaultDiamonds);
        // Only the diamond balance is checked afterwards, so the offer must be one whose items
        // include diamonds; which one does not matter.
        var offer = shop.dictShop.Values.First(o => o.propItems.Any(p => p.propItemName == "Diamonds"));
        iap.BuyProduct(offer, 0, null, null);
        eco.Host.Step();
        Assert.Single(GameObject.FindObjectsOfType<PaymentSheet>()).Choose(PaymentSheet.Choice.Buy);
        eco.Host.Step(3);
        // The fallback is 0 here and not the starting amount, so a balance that was never stored
        // cannot pass for a grant.
        Assert.True(PlayerPrefs.GetInt("diamondsMoney", 0) > diamonds);
    }

    /// <summary>
    /// A cancel still calls back, with status 0, so the caller can tell it from a payment left for
    /// later, which gives no result at all.
    /// </summary>
    [Fact]
    public void A_cancelled_purchase_reports_zero_and_grants_nothing()
    {
        using var run = new Run(_data);
        int diamonds = run.Diamonds;
        run.Tap("diamonds1");
        run.Eco.Host.Step();
        run.Choose(PaymentSheet.Choice.Cancel);
        Assert.Equal(new[] { ("diamonds1", 0) }, run.Results);
        Assert.Equal(diamonds, run.Diamonds);
        Assert.True(run.Iap.return_complete);
        Assert.DoesNotContain(run.Eco.Events, e => e.name == "store_buy");
    }

    /// <summary>
    /// Three starts over one folder: the first leaves the payment open, the second delivers 550
    /// diamonds and sends the event, the third finds the same balance and sends nothing. No store
    /// panel is opened, so delivery has to come from the service's own start.
    /// </summary>
    [Fact]
    public void A_purchase_left_to_pay_later_is_delivered_once_at_the_next_start_without_a_store_open()
    {
        int before;
        using (var run = new Run(_data))
        {
            GameSystem.instance.GetMonetary(MoneyType.diamondsMoney);
            GameSystem.instance.PurchaseMonetary(MoneyType.diamondsMoney, 0);
            before = run.Diamonds;
            run.Tap("diamonds2");
            run.Eco.Host.Step();
            run.Choose(PaymentSheet.Choice.PayLater);
            Assert.Empty(run.Results);
            Assert.Equal(before, run.Diamonds);
            Assert.True(run.Iap.return_complete);     // later taps are not held up by a payment still to come
        }
        using (var run = new Run(_data))
        {
            Assert.Equal(before + 550, run.Diamonds);
            Assert.Contains(("store_buy", """{"id":"diamonds2"}"""), run.Eco.Events);
        }
        using (var run = new Run(_data))
        {
            Assert.Equal(before + 550, run.Diamonds);
            Assert.DoesNotContain(run.Eco.Events, e => e.name == "store_buy");
        }
    }

    [Fact]
    public void Two_purchases_left_to_pay_later_are_both_delivered_at_the_next_start()
    {
        int before;
        using (var run = new Run(_data))
        {
            before = run.Diamonds;
            // The second tap opens a sheet although the first payment is still outstanding, so two
            // purchases wait side by side for the next start.
            foreach (var offer in new[] { "diamonds2", "diamonds1" })
            {
                run.Tap(offer);
                run.Eco.Host.Step();
                run.Choose(PaymentSheet.Choice.PayLater);
            }
            Assert.Equal(before, run.Diamonds);
        }
        int grant2 = GrantOf("diamonds2"), grant1 = GrantOf("diamonds1");
        using (var run = new Run(_data))
        {
            Assert.Equal(before + grant2 + grant1, run.Diamonds);
            Assert.Contains(("store_buy", """{"id":"diamonds2"}"""), run.Eco.Events);
            Assert.Contains(("store_buy", """{"id":"diamonds1"}"""), run.Eco.Events);
        }
        using (var run = new Run(_data))
        {
            Assert.Equal(before + grant2 + grant1, run.Diamonds);
            Assert.DoesNotContain(run.Eco.Events, e => e.name == "store_buy");
        }

        // Reads the diamond amount from the catalogue so that the sums follow the data. Each call
        // starts a game in a subfolder of its own; starting one over the shared folder would
        // deliver the waiting purchases before the run that is meant to check them.
        int GrantOf(string offerId)
        {
            using var run = new Run(Path.Combine(_data, "catalogue-" + offerId));
            return run.Shop.dictShop[offerId].GrantMap()["Diamonds"];
        }
    }

    /// <summary>
    /// The offer adds 60 minutes, 3600 s, to whatever positive time is left: 600 + 3600 = 4200. A
    /// remainder of -900 is taken as 0, giving 3600 and not 2700.
    /// </summary>
    [Theory]
    [InlineData(600f, 4200f)]        // 10 minutes left + 60 bought
    [InlineData(0f, 3600f)]
    [InlineData(-900f, 3600f)]       // a period that ended counts as none
    public void Unlimited_minutes_add_to_what_is_left(float left, float after)
    {
        using var run = new Run(_data);
        run.Eco.Host.Step();
        // The clock stands at a whole second, so the stored ends (kept to the second) give exact remainders.
        run.Eco.Host.Clock.SetLocal(new DateTime(2026, 3, 14, 10, 0, 0));
        // With the clock detached from the frames, the steps below use up none of the unlimited
        // time and the result can be compared exactly.
        run.Eco.Host.Clock.FollowsFrames = false;
        TimerSystem.Instance!.UnlimitedTime = left;
        run.Tap("energy");
        run.Eco.Host.Step();
        run.Choose(PaymentSheet.Choice.Buy);
        Assert.Equal(after, TimerSystem.Instance.UnlimitedTime);
        // Unlike the starter bundle, this offer stays on sale after it is bought.
        Assert.True(StorePanel.IsOffered(run.Shop.dictShop["energy"]));
    }

    /// <summary>
    /// The limit goes by calendar day and not by 24 hours: bought at 23:59:59, the offer is hidden
    /// in that second and back one second later. The clock is frozen so that stepping through the
    /// sheet cannot cross midnight early.
    /// </summary>
    [Fact]
    public void A_daily_offer_bought_in_the_last_second_of_a_day_comes_back_at_midnight()
    {
        using var run = new Run(_data);
        run.Eco.Host.Clock.SetLocal(new DateTime(2026, 3, 14, 23, 59, 59));
        run.Eco.Host.Clock.FollowsFrames = false;
        var daily = run.Shop.dictShop["daily"];
        Assert.True(StorePanel.IsOffered(daily));
        run.Tap("daily");
        run.Eco.Host.Step();
        run.Choose(PaymentSheet.Choice.Buy);
        Assert.Equal("2026-03-14 23:59:59", PlayerPrefs.GetString("Purchase_DayOnce_daily", ""));
        Assert.False(StorePanel.IsOffered(daily));

        run.Eco.Host.Clock.SetLocal(new DateTime(2026, 3, 15, 0, 0, 0));
        Assert.True(StorePanel.IsOffered(daily));
    }

    /// <summary>
    /// The second run buys nothing, so the subscription state it shows must have been restored
    /// during the start.
    /// </summary>
    [Fact]
    public void A_subscription_is_recorded_and_read_back_from_its_receipt_at_the_next_start()
    {
        using (var run = new Run(_data))
        {
            Assert.False(run.Iap.beSub);
            run.Tap("club");
            run.Eco.Host.Step();
            run.Choose(PaymentSheet.Choice.Buy);
            Assert.True(run.Iap.beSub);
            Assert.Equal("club", run.Iap.nowSub);
            Assert.Equal(1, PlayerPrefs.GetInt("sub", 0));
        }
        using (var run = new Run(_data))
        {
            Assert.True(run.Iap.beSub);
            Assert.Equal("club", run.Iap.nowSub);
            // This dictionary is keyed by the store's product id, whereas nowSub holds the offer
            // id.
            Assert.True(run.Iap.subscriptionDict["gd.club.monthly"]);
        }
    }

    /// <summary>
    /// Each period grants 600 diamonds, so the balance goes up by 600, 1200 and 1800 in all. The
    /// offsets avoid month lengths: 27 days is below the shortest month and 32 above the longest,
    /// so the outcome does not depend on the date the test runs.
    /// </summary>
    [Fact]
    public void The_club_renews_with_each_month_of_the_clock_and_each_renewal_is_granted_once()
    {
        int before;
        using (var run = new Run(_data))
        {
            before = run.Diamonds;
            run.Tap("club");
            run.Eco.Host.Step();
            run.Choose(PaymentSheet.Choice.Buy);
            Assert.Equal(before + 600, run.Diamonds);
        }
        // Less than the shortest month later: nothing yet.
        using (var run = new Run(_data, TimeSpan.FromDays(27))) Assert.Equal(before + 600, run.Diamonds);
        // A month later: the renewal is a purchase of its own, granted at the start and only once.
        using (var run = new Run(_data, TimeSpan.FromDays(32)))
        {
            Assert.Equal(before + 1200, run.Diamonds);
            Assert.Single(run.Eco.Events, e => e.name == "store_buy" && e.json == """{"id":"club"}""");
        }
        // The same 32 days again must add nothing. Advancing 31 more makes 63, past two months of
        // any length (at most 62 days) and short of a third, so exactly one further renewal falls
        // due.
        using (var run = new Run(_data, TimeSpan.FromDays(32)))
        {
            Assert.Equal(before + 1200, run.Diamonds);
            // Left open across the next month's day: the renewal comes while playing.
            run.Eco.Host.Clock.Advance(TimeSpan.FromDays(31));
            // Renewals are looked for at an interval while the game runs; one second more than
            // that interval makes sure a check has taken place.
            run.Eco.Host.StepSeconds(DesktopPurchaseService.RenewalCheckSeconds + 1f);
            Assert.Equal(before + 1800, run.Diamonds);
        }
        // An empty list shows that the purchase and its renewals were all confirmed, with none
        // left to be delivered again.
        Assert.Equal("[]", File.ReadAllText(Path.Combine(_data, "iap", "pending.json")));
    }

    /// <summary>
    /// Calls ProcessPurchase directly, as the service would on a delivery. Pending tells the
    /// service to keep the purchase, so nothing that was paid for is lost when the game cannot
    /// match it.
    /// </summary>
    [Fact]
    public void A_delivery_of_a_product_the_catalogue_lacks_stays_pending_and_grants_nothing()
    {
        using var run = new Run(_data);
        int diamonds = run.Diamonds;
        var answer = run.Iap.ProcessPurchase(new IAPProduct { id = "gd.not.sold" });
        Assert.Equal(PurchaseProcessingResult.Pending, answer);
        Assert.True(run.Eco.Game.Logged("nowItem null - ProcessPurchase3. gd.not.sold"));
        Assert.Equal(diamonds, run.Diamonds);

        // Another product than the one asked for: the caller hears −1 and the purchase stays pending.
        run.Tap("diamonds1");
        run.Eco.Host.Step();
        Assert.Equal(PurchaseProcessingResult.Pending, run.Iap.ProcessPurchase(new IAPProduct { id = run.Shop.dictShop["diamonds3"].id }));
        Assert.Equal(new[] { ("diamonds1", -1) }, run.Results);
        Assert.Equal(diamonds, run.Diamonds);
    }

    /// <summary>
    /// Receipts paired with whether the check should accept them. The GooglePlay ones nest JSON as
    /// strings inside JSON: the payload holds a json string, which in turn holds the
    /// developerPayload string.
    /// </summary>
    public static TheoryData<string, bool> Receipts
    {
        get
        {
            static string Google(string developerPayload) =>
                System.Text.Json.JsonSerializer.Serialize(new
                {
                    Store = "GooglePlay",
                    Payload = System.Text.Json.JsonSerializer.Serialize(new { json = System.Text.Json.JsonSerializer.Serialize(new { developerPayload }) }),
                });
            // A GooglePlay receipt passes only with both trial fields there; their value does not
            // matter, since both are false in the first row, and the second row fails for lack of
            // one. The two other named stores pass with a plain payload. An unknown store, an
            // empty payload, a missing store and text that is not JSON are all refused without an
            // exception.
            return new TheoryData<string, bool>
            {
                { Google("""{"is_free_trial":false,"has_introductory_price_trial":false}"""), true },
                { Google("""{"is_free_trial":false}"""), false },
                { """{"Store":"GooglePlay","Payload":"{\"json\":\"{}\"}"}""", false },
                { """{"Store":"GooglePlay","Payload":"{}"}""", false },
                { """{"Store":"AppleAppStore","Payload":"x"}""", true },
                { """{"Store":"AmazonApps","Payload":"x"}""", true },
                { """{"Store":"Somewhere","Payload":"x"}""", false },
                { """{"Store":"GooglePlay","Payload":""}""", false },
                { """{"Payload":"x"}""", false },
                { "not a receipt", false },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Receipts))]
    public void The_receipt_check_needs_every_level_of_the_subscription_details(string receipt, bool passes)
    {
        Assert.Equal(passes, IAPManager.checkIfProductIsAvailableForSubscriptionManager(receipt));
    }
}

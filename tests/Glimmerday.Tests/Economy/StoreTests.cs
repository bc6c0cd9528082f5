/*
 * Checks the store from catalogue text to laid-out panel. Offer and Catalogue build the JSON, Shop
 * creates the loader in a running engine, and LoadStoreJsonConfig fills two indexes over the same
 * objects: dictShop by offer id and dictShopGID by product id. The first tests cover what is
 * indexed, what a broken catalogue leaves behind and whether purchasing is started. The later ones
 * check StorePanel, which hides offers according to markers kept in the saved preferences and
 * fills its large and small slots from the rest. Shop must come before a test's own load, because
 * the loader's start reads a catalogue too.
 */
using Glimmerday.Tests.Core;
using Corbel;
using Glimmerday.Core;
using Glimmerday.Economy;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Storage;
using Glimmerday.Engine.UI;
using Glimmerday.Game;
using Glimmerday.Prefabs;
using Glimmerday.UI;

namespace Glimmerday.Tests.Economy;

public class StoreTests
{
    /// <summary>
    /// The price list always begins with an iOS entry priced $9, so a correct reader has to pass
    /// over it to reach the second entry at $1.99. With pt set to "ios" the offer has no Google
    /// entry at all. The grants text goes unescaped between the brackets of propItems, so it may
    /// hold several objects separated by commas.
    /// </summary>
    private static string Offer(string id, string product, int itemType = 1, int purchase = 0, string pt = "google", string grants = """{"propItemName":"Diamonds","propItemQuantity":50}""")
        => "{\"id\":\"" + id + "\",\"item_name\":\"Shop_" + id + "\",\"type\":0,\"storeImg\":1,\"itemType\":" + itemType + ",\"PurchaseType\":" + purchase
           + ",\"propsStr\":\"p\",\"list\":[{\"pt\":\"ios\",\"id\":\"ios." + product + "\",\"price\":\"$9\"},{\"pt\":\"" + pt + "\",\"id\":\"" + product
           + "\",\"adjust\":\"a\",\"price\":\"$1.99\",\"original_price\":\"$3\",\"describeBG\":1,\"describe_name\":\"d\"}],\"propItems\":[" + grants + "]}";

    /// <summary>
    /// The offers are joined in argument order, and that order matters: a load that stops early
    /// keeps the ones before the fault.
    /// </summary>
    private static string Catalogue(params string[] offers) => """{"stores":[""" + string.Join(",", offers) + "]}";

    /// <summary>The catalogue loader after its own start (which loads the shipped catalogue here: no downloader).</summary>
    private static ShopDataMgr Shop(EconomyHost eco)
    {
        // The step lets the component's start run now. Left for a later frame, its load would
        // replace the catalogue a test had put in.
        var shop = new GameObject("ShopDataMgr").AddComponent<ShopDataMgr>();
        eco.Host.Step();
        return shop;
    }

    [Fact]
    public void Offers_are_indexed_by_id_and_product_id_from_their_first_google_entry_and_others_are_left_out()
    {
        using var eco = new EconomyHost();
        var shop = Shop(eco);
        // "apple" lists iOS entries only, so it must appear in neither index, while "b" after it
        // is still read.
        shop.LoadStoreJsonConfig(Catalogue(Offer("a", "gd.a"), Offer("apple", "gd.apple", pt: "ios"), Offer("b", "gd.b", itemType: 2)));
        Assert.Equal(new[] { "a", "b" }, shop.dictShop.Keys);
        Assert.Equal(new[] { "gd.a", "gd.b" }, shop.dictShopGID.Keys);
        var a = shop.dictShop["a"];
        // After loading, id holds the product id of the chosen entry; the offer's own id is kept
        // in itemId. The price $1.99 shows that the second list entry was taken, not the $9 one.
        Assert.Equal(("google", "gd.a", "$1.99", "a", 1, "d", "Shop_a", 1), (a.pt, a.id, a.price, a.adjust, a.describeBG, a.describe_name, a.item_name, a.storeImg));
        Assert.Same(a, shop.dictShopGID["gd.a"]);
    }

    /// <summary>
    /// The number is how many of the two offers loaded first remain. Text that does not parse, or a
    /// stores value that is not a list, leaves both; an object without stores empties the index.
    /// Each case must log an error.
    /// </summary>
    [Theory]
    [InlineData("not json", 2)]                     // the catalogue before stays
    [InlineData("""{"stores":"none"}""", 2)]
    [InlineData("""{"other":[]}""", 0)]
    public void An_unreadable_catalogue_keeps_what_it_can(string text, int left)
    {
        using var eco = new EconomyHost();
        var shop = Shop(eco);
        shop.LoadStoreJsonConfig(Catalogue(Offer("a", "gd.a"), Offer("b", "gd.b")));
        shop.LoadStoreJsonConfig(text);
        Assert.Equal(left, shop.dictShop.Count);
        Assert.True(eco.Game.Errors.Count > 0);
    }

    /// <summary>
    /// The load does not skip the bad offer and carry on: "a" before it stays, while "b" itself and
    /// the valid "c" after it are missing.
    /// </summary>
    [Theory]
    [InlineData(-50)]
    [InlineData(2147483647)]   // minutes of unlimited energy that overflow the end time
    public void An_offer_granting_a_quantity_out_of_range_stops_the_load_there(int quantity)
    {
        using var eco = new EconomyHost();
        var shop = Shop(eco);
        var bad = "{\"propItemName\":\"UnlimitedTime\",\"propItemQuantity\":" + quantity + "}";
        shop.LoadStoreJsonConfig(Catalogue(Offer("a", "gd.a"), Offer("b", "gd.b", grants: bad), Offer("c", "gd.c")));
        Assert.Equal(new[] { "a" }, shop.dictShop.Keys);
        Assert.True(eco.Game.Errors.Count > 0);
    }

    [Fact]
    public void Two_offers_with_one_id_stop_the_load_there_and_the_purchase_service_is_not_started()
    {
        using var eco = new EconomyHost();
        // The manager has to exist before Shop steps the engine, because the loader's start is
        // what starts the purchase service.
        var iap = new GameObject(Corbel.IAPManager.ObjectName).AddComponent<Corbel.IAPManager>();
        var shop = Shop(eco);
        // Its own start loaded the shipped catalogue and started the service; a fresh manager shows a load that does not.
        EngineObject.DestroyImmediate(iap.gameObject);
        iap = new GameObject(Corbel.IAPManager.ObjectName).AddComponent<Corbel.IAPManager>();
        // Logged searches everything collected so far, so lines from the start-up load must go
        // before the checks for InitPurchasing below.
        eco.Game.Infos.Clear();
        // The third offer repeats id "a" under a new product, which ends the load: "d" is never
        // indexed, and the first "a" and "b" stay.
        shop.LoadStoreJsonConfig(Catalogue(Offer("a", "gd.a"), Offer("b", "gd.b"), Offer("a", "gd.c"), Offer("d", "gd.d")));
        Assert.Equal(new[] { "a", "b" }, shop.dictShop.Keys);
        Assert.False(eco.Game.Logged("InitPurchasing"));
        // Here the ids differ but the product id repeats. Offer "b" must then be in neither index,
        // so the two never disagree about which offers exist.
        shop.LoadStoreJsonConfig(Catalogue(Offer("a", "gd.a"), Offer("b", "gd.a")));
        Assert.Equal(new[] { "a" }, shop.dictShop.Keys);
        Assert.Equal(new[] { "gd.a" }, shop.dictShopGID.Keys);
        Assert.False(eco.Game.Logged("InitPurchasing"));
        Assert.Null(iap.controller);
    }

    [Fact]
    public void The_shipped_catalogue_offers_every_kind_and_reads_cleanly()
    {
        using var eco = new EconomyHost();
        new GameObject(Corbel.IAPManager.ObjectName).AddComponent<Corbel.IAPManager>();
        var shop = Shop(eco);
        // Only errors from the explicit load below should count, not those logged while the host
        // and loader started.
        eco.Game.Errors.Clear();
        shop.LoadStoreJsonConfig(File.ReadAllText(Path.Combine(FoundationHost.AssetsDir, "Resources/Config/GameStore.json")));
        Assert.True(eco.Game.Errors.Count == 0, string.Join("\n", eco.Game.Errors));
        var offers = shop.dictShop.Values.ToList();
        Assert.Contains(offers, o => o.itemType == 1);
        Assert.Contains(offers, o => o.itemType == 2);
        Assert.Contains(offers, o => o.type == 2);
        foreach (var kind in new[] { 0, 1, 2 }) Assert.Contains(offers, o => o.PurchaseType == kind);
        // The shipped file and the copy under content must stay identical in text, so an edit to
        // one has to be made in the other.
        Assert.Equal(File.ReadAllText(Path.Combine(FoundationHost.AssetsDir, "Resources/Config/GameStore.json")),
            File.ReadAllText(Path.Combine(FoundationHost.RepoRoot, "content/config/GameStore.db")));
        // The panel has a fixed number of slots of each size. A catalogue with more offers of a
        // kind than slots would have nowhere to show them.
        Assert.True(offers.Count <= StorePanelTemplate.LargeSlots + StorePanelTemplate.SmallSlots);
        Assert.True(offers.Count(o => o.itemType == 1) <= StorePanelTemplate.LargeSlots);
        Assert.True(offers.Count(o => o.itemType == 2) <= StorePanelTemplate.SmallSlots);
    }

    [Theory]
    [InlineData(0, null, true)]
    [InlineData(1, null, true)]
    [InlineData(1, "bought", false)]                 // a one-time offer, once bought, stays hidden
    [InlineData(2, null, true)]
    [InlineData(2, "today", false)]
    [InlineData(2, "yesterday", true)]
    [InlineData(2, "garbage", true)]
    [InlineData(3, null, false)]                     // an unknown purchase rule is not shown
    public void Large_offers_follow_their_purchase_rule(int purchase, string? marker, bool shown)
    {
        using var eco = new EconomyHost();
        var today = new DateTime(2026, 3, 14);
        // The clock stands at the last second of the day. The "today" marker is that day's
        // midnight, almost 24 hours back, and still hides a daily offer; "yesterday" is one second
        // before that midnight and no longer does. A marker that is not a time counts as not
        // bought.
        eco.Host.Clock.SetLocal(today.AddHours(23).AddMinutes(59).AddSeconds(59));
        var offer = new ShopXML { itemId = "x", itemType = 1, PurchaseType = purchase };
        switch (marker)
        {
            case "bought": PlayerPrefs.SetInt("Purchase_OnlyOnce_x", 1); break;
            case "today": PlayerSaving.setString("Purchase_DayOnce_x", PlayerSaving.FormatTime(today)); break;
            case "yesterday": PlayerSaving.setString("Purchase_DayOnce_x", PlayerSaving.FormatTime(today.AddSeconds(-1))); break;
            case "garbage": PlayerSaving.setString("Purchase_DayOnce_x", "soon"); break;
        }
        // IsOffered reads the marker through the offer's itemId, so the "_x" ending of the keys
        // above must match it.
        Assert.Equal(shown, StorePanel.IsOffered(offer));
    }

    [Fact]
    public void The_panel_lays_out_the_offers_on_sale_and_shows_the_diamond_balance()
    {
        using var eco = new EconomyHost();
        PlayerPrefs.SetInt("diamondsMoney", 42);
        var shop = Shop(eco);
        shop.LoadStoreJsonConfig(Catalogue(
            Offer("once", "gd.once", purchase: 1, grants: """{"propItemName":"GoldCoins","propItemQuantity":500},{"propItemName":"Diamonds","propItemQuantity":30}"""),
            Offer("coins", "gd.coins", grants: """{"propItemName":"GoldCoins","propItemQuantity":900}"""),
            Offer("gems", "gd.gems", itemType: 2)));
        // The marker is set before the panel is first opened, so "once" is already missing from
        // the first layout.
        PlayerPrefs.SetInt("Purchase_OnlyOnce_once", 1);
        var store = (StorePanel)UIMgr.Instance!.getPanel("StorePanel")!;
        eco.Host.Step(2);
        var large = Active(store.rectangleItemParent!);
        var small = Active(store.SquareItemParent!);
        Assert.Equal(new[] { "coins" }, large.Select(i => i.myItem!.itemId));
        Assert.Equal(new[] { "gems" }, small.Select(i => i.myItem!.itemId));
        Assert.Equal("42", store.MonetaryText!.text);
        var slot = large[0];
        Assert.Equal("$1.99", slot.price!.text);
        // "coins" grants only gold, so the coin part is on with 900 and the diamond part is off.
        Assert.True(slot.coinsGo!.activeSelf);
        Assert.False(slot.diamondsGo!.activeSelf);
        Assert.Equal("900", slot.coinsGo.GetComponentInChildren<Text>()!.text);
        Assert.True(slot.describeGO!.activeSelf);
        Assert.Same(store.titleSprite[1], slot.titleImg!.sprite);
        Assert.Equal("50", small[0].diamondsGo!.GetComponentInChildren<Text>()!.text);

        // A gold-coin change leaves the diamond label alone; a diamond change counts it up.
        GameSystem.instance.PurchaseMonetary(MoneyType.goldCoinsMoney, 10);
        // The label counts up over time, so 2.2 seconds are stepped before reading it. Gold must
        // leave it at 42; the 8 diamonds added next take it to 50.
        eco.Host.StepSeconds(2.2f);
        Assert.Equal("42", store.MonetaryText.text);
        GameSystem.instance.PurchaseMonetary(MoneyType.diamondsMoney, 8);
        eco.Host.StepSeconds(2.2f);
        Assert.Equal("50", store.MonetaryText.text);

        // Once the one-time offer is no longer bought, a refresh brings it back, in catalogue order.
        PlayerPrefs.DeleteKey("Purchase_OnlyOnce_once");
        store.RefreshShopPanel();
        Assert.Equal(new[] { "once", "coins" }, Active(store.rectangleItemParent!).Select(i => i.myItem!.itemId));
    }

    /// <summary>
    /// The bar keeps the proportion 250 to 2560: at a height of 3200 it is 3200 * 250 / 2560 =
    /// 312.5, which leaves 2887.5 for the list.
    /// </summary>
    [Theory]
    [InlineData(2560, 250f, 2310f)]
    [InlineData(3200, 312.5f, 2887.5f)]
    public void The_title_bar_takes_its_share_of_the_screen_height_and_the_list_the_rest(int height, float bar, float list)
    {
        using var eco = new EconomyHost();
        // The engine with the default height is shut down first, so that the panel is built
        // against the tall screen only.
        eco.Game.Host.Dispose();
        using var tall = new Glimmerday.Tests.Game.GameTestHost(height: height);
        tall.CreatePanelCanvas();
        var store = (StorePanel)UIMgr.Instance!.getPanel("StorePanel")!;
        var title = store.storeTitleGO!.rectTransform!;
        var scroll = store.scrollViewGo!.rectTransform!;
        Assert.Equal(bar, title.sizeDelta.Y, 3);
        Assert.Equal(list, scroll.sizeDelta.Y, 3);
        // Positions are measured from the screen centre. At 2560 the bar sits at 1155, so it spans
        // 1030 to 1280 and touches the top; the list sits at -125 and spans -1280 to 1030, meeting
        // the bar without a gap.
        Assert.Equal((height - bar) / 2f, title.anchoredPosition.Y, 3);
        Assert.Equal(-bar / 2f, scroll.anchoredPosition.Y, 3);
    }

    /// <summary>
    /// Slots stay in the hierarchy when unused and are only switched off, so inactive children are
    /// skipped. Child order is kept, which lets callers check the order of offers.
    /// </summary>
    private static List<ShopItem> Active(RectTransform parent)
    {
        var list = new List<ShopItem>();
        for (int i = 0; i < parent.childCount; i++)
            if (parent.GetChild(i).gameObject.activeSelf) list.Add(parent.GetChild(i).GetComponent<ShopItem>()!);
        return list;
    }
}

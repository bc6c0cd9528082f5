using Corbel;
using Glimmerday.Core;
using Glimmerday.Economy;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Storage;
using Glimmerday.Match;
using Glimmerday.NativeSdk.Desktop;
using Glimmerday.Tests.Economy;

namespace Glimmerday.Tests.Child;

/// <summary>The store's purchase path in a child process: buy and be killed, or start and tell the balances.</summary>
public static class PurchaseChild
{
    public const string BuyAndHang = "iap-buy-hang";
    public const string Balances = "iap-balances";

    private static (EconomyHost eco, IAPManager iap, ShopDataMgr shop) StartUp(string dataDir)
    {
        var eco = new EconomyHost(dataDir: dataDir);
        new GameObject("TimerSystem").AddComponent<TimerSystem>();
        var iap = new GameObject(IAPManager.ObjectName).AddComponent<IAPManager>();
        var shop = new GameObject("ShopDataMgr").AddComponent<ShopDataMgr>();
        if (!eco.Host.StepUntil(() => iap.IsInitialized(), 5f)) throw new InvalidOperationException("the purchase service did not start");
        // Purchases left pending are delivered right after the start.
        eco.Host.Step(30);
        return (eco, iap, shop);
    }

    /// <summary>Buys through the sheet; at the store refresh (the grants are made, the service not yet told) it hangs.</summary>
    public static int RunBuyAndHang(string dataDir, string offerId)
    {
        var (eco, iap, shop) = StartUp(dataDir);
        iap.RefreshShopPanel += () => ChildProgram.SayAndHang("GRANTED");
        iap.BuyProduct(shop.dictShop[offerId], 0, null, null);
        eco.Host.Step();
        GameObject.FindObjectsOfType<PaymentSheet>().Single().Choose(PaymentSheet.Choice.Buy);
        eco.Host.Step(10);
        Console.WriteLine("NOT GRANTED");
        return 1;
    }

    public static int RunBalances(string dataDir)
    {
        var (eco, _, _) = StartUp(dataDir);
        using (eco)
        {
            var coins = PlayerPrefs.GetInt("goldCoinsMoney", GameSystem.instance.DefaultGoldCoin);
            var diamonds = PlayerPrefs.GetInt("diamondsMoney", GameSystem.instance.DefaultDiamonds);
            var clear = StageData.StagesDic.GetValueOrDefault("Clear");
            bool dropped = eco.Game.Logged("was already delivered; the pending copy is dropped");
            Console.WriteLine($"BALANCES {coins} {diamonds} {clear} {(dropped ? "dropped" : "none-dropped")}");
        }
        return 0;
    }
}

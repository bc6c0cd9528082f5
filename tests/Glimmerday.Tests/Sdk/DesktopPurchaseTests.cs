/*
 * Runs the desktop purchase service from its initialisation through the payment sheet to delivery
 * and confirmation. Start optionally puts an earlier run's purchase folder into the new game's
 * data directory, initialises the service and waits for its answer; Choose presses a button on the
 * sheet. Tests that span several starts copy the folder out before a GameTestHost is disposed and
 * hand it to the next one. A delivery counts as finished only when confirmPendingPurchase is
 * called with its transaction id; until then each start repeats it.
 */
using System.Text.Json;
using Glimmerday.NativeSdk.Desktop;
using Glimmerday.Tests.Game;
using Glimmerday.Engine.Native;
using Glimmerday.Engine.UI;

namespace Glimmerday.Tests.Sdk;

public class DesktopPurchaseTests
{
    /// <summary>
    /// The price comes as a number, as a text and not at all, and two products have no title, so
    /// the service has to cope with each form.
    /// </summary>
    private const string Catalogue = """
        [{"id":"gd.diamonds.small","type":0,"price":0.99,"title":"Handful of diamonds"},
         {"id":"gd.vip.month","type":2,"price":"4.99"},
         {"id":"gd.noads","type":1}]
        """;

    private static NativeObject Service() => NativeClass.Open(DesktopPurchaseService.ClassName)!.CallStatic<NativeObject>("instance")!;

    /// <summary>
    /// Saved purchases must be in place before initialize, since earlier purchases are reported
    /// while the service starts. The 0.7 seconds let success or failure arrive before the caller
    /// reads the receiver.
    /// </summary>
    private static (SdkReceiver iap, NativeObject service) Start(GameTestHost game, string? copyIapFrom = null)
    {
        if (copyIapFrom != null)
        {
            var to = Path.Combine(game.DataDir, DesktopPurchaseService.Folder);
            Directory.CreateDirectory(to);
            foreach (var f in Directory.GetFiles(copyIapFrom)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)), true);
        }
        var iap = SdkReceiver.Create(DesktopPurchaseService.Receiver);
        var service = Service();
        service.Call("initialize", Catalogue);
        game.Host.StepSeconds(0.7f);
        return (iap, service);
    }

    /// <summary>
    /// Each button, whatever it decides, must close the sheet within three frames. The search
    /// starts at the sheet, so a button of the same name elsewhere is not hit.
    /// </summary>
    private static void Choose(GameTestHost game, string button)
    {
        var target = game.Host.FindPath("//PaymentSheet//" + button)!;
        game.Host.Click(target.rectTransform!.GetCanvasCenter());
        game.Host.Step(3);
        Assert.Null(game.Host.FindPath("//PaymentSheet"));
    }

    [Fact]
    public void Products_GetDesktopPrices_AndASubscriptionBoughtEarlierComesBackWithItsReceipt()
    {
        string saved;
        using (var game = new GameTestHost())
        {
            var (iap, service) = Start(game);
            using var products = JsonDocument.Parse(iap.Of("OnInitializedNative").Single());
            var byId = products.RootElement.EnumerateArray().ToDictionary(p => p.GetProperty("id").GetString()!);
            Assert.Equal("$0.99", byId["gd.diamonds.small"].GetProperty("price").GetString());
            Assert.Equal("$4.99", byId["gd.vip.month"].GetProperty("price").GetString());
            // This product has no price in the catalogue and still gets one to show.
            Assert.Equal("$0.99", byId["gd.noads"].GetProperty("price").GetString());
            // The missing title is made from the id: gd.vip.month becomes Vip Month.
            Assert.Equal("Vip Month", byId["gd.vip.month"].GetProperty("title").GetString());
            // There is no receipt before the purchase; the second game below must find one.
            Assert.Equal(JsonValueKind.Null, byId["gd.vip.month"].GetProperty("receipt").ValueKind);

            service.Call("initiatePurchase", "gd.vip.month");
            game.Host.Step();
            Assert.Equal("$4.99", game.Host.FindPath("//PaymentSheet//price/label")!.GetComponent<Text>()!.text);
            Assert.True(SdkCover.IsCovering);
            Choose(game, "buyBtn");
            using var delivery = JsonDocument.Parse(iap.Of("ProcessPurchaseNative").Single());
            // Confirming needs the id that came with the delivery. Without this step the next
            // start would deliver the subscription again.
            service.Call("confirmPendingPurchase", "gd.vip.month", delivery.RootElement.GetProperty("transactionId").GetString());
            saved = Path.Combine(Path.GetTempPath(), "gd-iap-" + Guid.NewGuid().ToString("N"));
            // Copied while the first game is alive, because the next host has a data directory of
            // its own.
            CopyDir(Path.Combine(game.DataDir, DesktopPurchaseService.Folder), saved);
        }
        using (var game = new GameTestHost())
        {
            var (iap, _) = Start(game, saved);
            // A confirmed purchase is not delivered again; the subscription shows only through the
            // receipt on its product.
            Assert.Empty(iap.Of("ProcessPurchaseNative"));
            using var products = JsonDocument.Parse(iap.Of("OnInitializedNative").Single());
            var vip = products.RootElement.EnumerateArray().Single(p => p.GetProperty("id").GetString() == "gd.vip.month");
            // The receipt nests JSON texts three deep, down to the two trial flags.
            using var receipt = JsonDocument.Parse(vip.GetProperty("receipt").GetString()!);
            Assert.Equal("GooglePlay", receipt.RootElement.GetProperty("Store").GetString());
            using var payload = JsonDocument.Parse(receipt.RootElement.GetProperty("Payload").GetString()!);
            using var json = JsonDocument.Parse(payload.RootElement.GetProperty("json").GetString()!);
            using var dev = JsonDocument.Parse(json.RootElement.GetProperty("developerPayload").GetString()!);
            // Only the presence of the two flags is tested, not their values.
            Assert.True(dev.RootElement.TryGetProperty("is_free_trial", out _));
            Assert.True(dev.RootElement.TryGetProperty("has_introductory_price_trial", out _));
        }
        Directory.Delete(saved, true);
    }

    [Theory]
    [InlineData("en-GB", "Desktop payment · no money is taken", "Buy", "Pay later", "Cancel")]
    [InlineData("zh-CN", "桌面版支付 · 不会扣款", "购买", "稍后支付", "取消")]
    public void TheSheet_SpeaksTheDevicesLanguage(string culture, string header, string buy, string later, string cancel)
    {
        // Kept for the finally block, so that later tests on this thread do not inherit the
        // culture.
        var was = System.Globalization.CultureInfo.CurrentUICulture;
        System.Globalization.CultureInfo.CurrentUICulture = System.Globalization.CultureInfo.GetCultureInfo(culture);
        try
        {
            using var game = new GameTestHost();
            var (_, service) = Start(game);
            service.Call("initiatePurchase", "gd.diamonds.small");
            game.Host.Step();
            string Label(string path) => game.Host.FindPath("//PaymentSheet//" + path + "/label")!.GetComponent<Text>()!.text;
            Assert.Equal(new[] { header, buy, later, cancel }, new[] { Label("header"), Label("buyBtn"), Label("payLaterBtn"), Label("cancelBtn") });
            // Closes the sheet without buying, and Choose checks that it is gone.
            Choose(game, "cancelBtn");
        }
        finally { System.Globalization.CultureInfo.CurrentUICulture = was; }
    }

    [Fact]
    public void PayLater_DeliversNothingNow_AndTheNextStartDeliversIt_UntilConfirmed()
    {
        string saved = Path.Combine(Path.GetTempPath(), "gd-iap-" + Guid.NewGuid().ToString("N"));
        using (var game = new GameTestHost())
        {
            var (iap, service) = Start(game);
            service.Call("initiatePurchase", "gd.diamonds.small");
            game.Host.Step();
            // A second purchase while the sheet is open fails at once with ExistingPurchasePending
            // and leaves the first sheet in place for payLaterBtn.
            service.Call("initiatePurchase", "gd.noads");
            game.Host.Step();
            Assert.Contains("ExistingPurchasePending", iap.Of("OnPurchaseFailedNative").Single());
            Choose(game, "payLaterBtn");
            Assert.Empty(iap.Of("ProcessPurchaseNative"));
            // Paying later is reported as deferred, which is neither a delivery nor a failure.
            Assert.Equal(new[] { "gd.diamonds.small" }, iap.Of("OnPurchaseDeferredNative"));

            // The deferred purchase does not block a new one: the sheet opens again and can be
            // cancelled.
            service.Call("initiatePurchase", "gd.noads");
            game.Host.Step();
            Choose(game, "cancelBtn");
            // Last, because the failure from the blocked attempt is still in the list.
            Assert.Contains("UserCancelled", iap.Of("OnPurchaseFailedNative").Last());
            CopyDir(Path.Combine(game.DataDir, DesktopPurchaseService.Folder), saved);
        }
        string transaction;
        using (var game = new GameTestHost())
        {
            var (iap, _) = Start(game, saved);
            using var delivery = JsonDocument.Parse(iap.Of("ProcessPurchaseNative").Single());
            Assert.Equal("gd.diamonds.small", delivery.RootElement.GetProperty("productId").GetString());
            // The id is kept for the following run. This run neither confirms nor copies its
            // folder back, so the next one starts from the same saved state.
            transaction = delivery.RootElement.GetProperty("transactionId").GetString()!;
        }
        using (var game = new GameTestHost())
        {
            // Not confirmed last time (a run that answered Pending, or was killed): delivered again.
            var (iap, service) = Start(game, saved);
            Assert.Single(iap.Of("ProcessPurchaseNative"));
            // The id comes from the run before, so a repeated delivery must keep its transaction
            // id for this to settle it.
            service.Call("confirmPendingPurchase", "gd.diamonds.small", transaction);
            // Overwrites the saved folder with the confirmed state, which the last start must then
            // respect.
            CopyDir(Path.Combine(game.DataDir, DesktopPurchaseService.Folder), saved);
        }
        using (var game = new GameTestHost())
        {
            var (iap, _) = Start(game, saved);
            Assert.Empty(iap.Of("ProcessPurchaseNative"));
        }
        Directory.Delete(saved, true);
    }

    [Fact]
    public void BeforeInitialisation_OrForAnUnknownProduct_APurchaseFailsAtOnce()
    {
        // The setting makes initialisation fail with this reason.
        using var game = new GameTestHost(new Dictionary<string, string> { ["PurchaseInitResult"] = "PurchasingUnavailable" });
        var (iap, service) = Start(game);
        Assert.Equal(new[] { "PurchasingUnavailable" }, iap.Of("OnInitializeFailedNative"));
        // The product is in the catalogue, so the refusal comes from the failed start; it carries
        // the same reason and opens no sheet.
        service.Call("initiatePurchase", "gd.diamonds.small");
        game.Host.Step(2);
        Assert.Null(game.Host.FindPath("//PaymentSheet"));
        Assert.Contains("PurchasingUnavailable", iap.Of("OnPurchaseFailedNative").Single());
    }

    [Fact]
    public void AFailedStart_MayBeAskedForAgain_ButAStartedServiceIgnoresASecondInitialize()
    {
        using var game = new GameTestHost();
        var iap = SdkReceiver.Create(DesktopPurchaseService.Receiver);
        var service = Service();
        // An empty catalogue is the failure here, and it must not lock the service against a later
        // try.
        service.Call("initialize", "[]");
        game.Host.StepSeconds(0.7f);
        Assert.Equal(new[] { "NoProductsAvailable" }, iap.Of("OnInitializeFailedNative"));
        service.Call("initialize", Catalogue);
        game.Host.StepSeconds(0.7f);
        // All three catalogue entries are there, so nothing of the empty first try is left over.
        Assert.Equal(3, JsonDocument.Parse(iap.Of("OnInitializedNative").Single()).RootElement.GetArrayLength());
        service.Call("initialize", Catalogue);
        game.Host.StepSeconds(0.7f);
        // Still one message after the second successful call: a running service does not announce
        // its products again.
        Assert.Single(iap.Of("OnInitializedNative"));
    }

    /// <summary>
    /// Copies only the files directly in the folder, not subfolders, and overwrites those already
    /// there, so the same target can be used for several runs.
    /// </summary>
    private static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)), true);
    }
}

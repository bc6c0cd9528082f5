/*
 * Runs purchases as a round trip of JSON messages with a native service. InitPurchasing sends the
 * catalogue; the answer reaches OnInitializedNative, and OnInitialized stores the controller and
 * extensions that buying and restoring need. BuyProductCom records the offer and callback, clears
 * return_complete and starts the purchase; the report comes back through ProcessPurchaseNative to
 * ProcessPurchase, which grants through ProductSuccess. A purchase is confirmed to the service
 * after its grant is saved, and a Pending result leaves it unconfirmed. Those shared purchase
 * fields describe one purchase at a time, so return_complete must be true before another starts.
 */
using System.Text.Json.Nodes;
using System.Text.Json;
using Glimmerday.Core;
using Glimmerday.Economy;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Native;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Storage;
using Glimmerday.Game;
using Glimmerday.Match;
using Glimmerday.Sdk;

namespace Corbel;

/// <summary>
/// Connects the store catalogue to the platform's purchase service: registers the offers as products, starts
/// purchases and delivers each completed one as grants, purchase markers, a store refresh and an event. It
/// also records whether the player holds a subscription. Purchases grant goods only.
/// </summary>
public class IAPManager : Behaviour
{
    public const string ServiceClass = "com.wrenfold.iap.PurchaseService";

    /// <summary>The object the purchase service addresses its messages to.</summary>
    public const string ObjectName = "IAPManager";

    public static IAPManager? instance;

    public static IAPManager? inst
    {
        get
        {
            EngineObject? current = instance;
            return current == null ? null : instance;
        }
    }

    public IAPController? controller;
    public IAPExtensions? extensions;
    public bool m_IsGooglePlayStoreSelected;
    /// <summary>
    /// Emptied when a start is attempted, then filled from receipts in OnInitialized and from
    /// deliveries in subscriptInsert.
    /// </summary>
    public Dictionary<string, bool> subscriptionDict = new();

    private bool _beSub;
    private string _sub = "";
    private bool _inited;

    public bool beSub { get => _beSub; set => _beSub = value; }
    public string nowSub { get => _sub; set => _sub = value; }
    public bool Inited { get => _inited; set => _inited = value; }

    /// <summary>
    /// Stays set after its purchase ends, so a non-null value does not mean a purchase is running;
    /// return_complete tells that.
    /// </summary>
    public ShopXML? nowItem;
    /// <summary>
    /// Receives the offer, a result and nowCallbackValues. The result is 1 for delivered, 0 for
    /// failed and -1 when another product arrived than the one asked for. It is set to null after
    /// the call so that a later report does not call it again.
    /// </summary>
    public CallBackFun? nowCallback;
    public object[]? nowCallbackValues;
    public int reasonType;
    public int payMent;
    /// <summary>
    /// False from the moment BuyProductCom starts a purchase until a delivery, failure or deferral
    /// is reported. While it is false, BuyProductCom refuses further purchases.
    /// </summary>
    public bool return_complete = true;

    public Action? OnInitFinished;
    public event Action? RefreshShopPanel;

    private NativeObject? _service;
    /// <summary>
    /// True once the catalogue has been sent. OnInitializeFailed clears it, which lets a later call
    /// send the catalogue again.
    /// </summary>
    private bool _initRequested;

    static IAPManager()
    {
        // The static field would otherwise keep its reference to the manager after the application
        // detaches.
        Application.detaching += () => instance = null;
    }

    protected override void Awake()
    {
        // An object that fails to claim the slot stops here, before it is made persistent or reads
        // the save.
        if (!SingleInstance.Claim(ref instance, this)) return;
        DontDestroyOnLoad(gameObject);
        // The saved flag stands in until the service answers; OnInitialized then works the value
        // out again from the receipts.
        _beSub = SaveKeys.Subscription.Get() == 1;
    }

    protected override void OnDestroy()
    {
        SingleInstance.Release(ref instance, this);
    }

    /// <summary>
    /// The service object is kept after the first success. A null result is not kept, so the next
    /// access tries to open the class again.
    /// </summary>
    private NativeObject? Service => _service ??= NativeClass.Open(ServiceClass)?.CallStatic<NativeObject>("instance");

    public void InitPurchasing()
    {
        Debug.Log("InitPurchasing");
        if (controller == null) InitializePurchasing();
    }

    public void InitializePurchasing()
    {
        // A second catalogue load while the service is still answering the first must not start it twice.
        if (_initRequested) return;
        subscriptionDict = new Dictionary<string, bool>();
        // Google Play is an Android store; a desktop never selects it.
        m_IsGooglePlayStoreSelected = false;
        var service = Service;
        // This return comes before _initRequested is set, so a later call can try again.
        if (service == null)
        {
            Debug.LogError("IAPManager: no purchase service on this device");
            return;
        }
        var shop = ShopDataMgr.Instance;
        var products = new JsonArray();
        if (shop != null)
        {
            foreach (var offer in shop.dictShop.Values)
            {
                // Any type other than 1 or 2 is sent as 0, so a type of 5 is registered as a
                // consumable. The numbers match IAPProductType.
                int kind = offer.type == 2 ? 2 : offer.type == 1 ? 1 : 0;
                var title = LanaguageManager.Instance?.GetLocalizedValue(offer.item_name) ?? "";
                var product = new JsonObject { ["id"] = offer.id, ["type"] = kind, ["price"] = offer.price };
                // Without a localized name the title is left out of the message, not sent as an
                // empty string.
                if (title.Length > 0) product["title"] = title;
                products.Add(product);
            }
        }
        // Set before the call, so that a failure reported while the call is still running can
        // clear it. Set afterwards, it would overwrite that reset and block the next attempt.
        _initRequested = true;
        service.Call("initialize", products.ToJsonString());
    }

    /// <summary>
    /// OnInitialized sets both fields together. BuyProductCom and RestoreButtonClick rely on this
    /// check for their null-forgiving access.
    /// </summary>
    public bool IsInitialized() => controller != null && extensions != null;

    // Messages from the purchase service.

    public void OnInitializedNative(string json)
    {
        var service = Service;
        if (service == null) return;
        var products = new List<IAPProduct>();
        try
        {
            // The whole text is parsed before the loop begins, so malformed JSON leaves the list
            // empty and not half filled.
            if (JsonNode.Parse(json) is JsonArray list)
            {
                foreach (var node in list)
                {
                    if (node is not JsonObject o) continue;
                    // A missing or wrongly typed field falls back to a default: an empty string,
                    // false, a null receipt or type 0. A type outside the range is clamped, so 7
                    // becomes 2 (Subscription) and -1 becomes 0 (Consumable).
                    products.Add(new IAPProduct
                    {
                        id = Str(o, "id"),
                        storeSpecificId = Str(o, "storeSpecificId"),
                        type = (IAPProductType)Math.Clamp(o["type"] is JsonValue t && t.TryGetValue<int>(out var ti) ? ti : 0, 0, 2),
                        availableToPurchase = o["availableToPurchase"] is JsonValue a && a.TryGetValue<bool>(out var av) && av,
                        localizedTitle = Str(o, "title"),
                        localizedDescription = Str(o, "description"),
                        localizedPriceString = Str(o, "price"),
                        receipt = o["receipt"] is JsonValue r && r.TryGetValue<string>(out var rs) ? rs : null,
                    });
                }
            }
            else
            {
                Debug.LogError("IAPManager: the product list is not a JSON array");
            }
        }
        catch (JsonException e)
        {
            Debug.LogError("IAPManager: the product list could not be read: " + e.Message);
        }
        OnInitialized(new IAPController(service, products), new IAPExtensions(service));
    }

    /// <summary>
    /// Returns an empty string when the field is absent, null or not a string; a numeric 5, for
    /// instance, gives "" and not "5".
    /// </summary>
    private static string Str(JsonObject o, string name) => o[name] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    public void OnInitializeFailedNative(string reason) => OnInitializeFailed(reason);

    public void ProcessPurchaseNative(string json)
    {
        string productId, transactionId;
        try
        {
            // JSON that is valid but not an object is turned into a JsonException, so it takes the
            // same path as unreadable text: logged, with nothing granted or confirmed.
            var o = JsonNode.Parse(json) as JsonObject ?? throw new JsonException("not an object");
            productId = Str(o, "productId");
            transactionId = Str(o, "transactionId");
        }
        catch (JsonException e)
        {
            Debug.LogError("IAPManager: a purchase report could not be read: " + e.Message);
            return;
        }
        var listed = controller?.WithID(productId);
        // The delivery works on a copy, because transactionID belongs to this one purchase and
        // must not remain on the listed product. A product the controller does not list gets a
        // bare record with its id, which is enough for the catalogue lookup in ProcessPurchase.
        var product = listed == null ? new IAPProduct { id = productId, storeSpecificId = productId } : new IAPProduct
        {
            id = listed.id, storeSpecificId = listed.storeSpecificId, type = listed.type, availableToPurchase = listed.availableToPurchase,
            localizedTitle = listed.localizedTitle, localizedDescription = listed.localizedDescription,
            localizedPriceString = listed.localizedPriceString, receipt = listed.receipt,
        };
        product.transactionID = transactionId;
        // Confirmation comes last because ProcessPurchase has by then committed the grant and its
        // transaction id. Confirming first could lose the goods if the game were killed in
        // between.
        if (ProcessPurchase(product) == PurchaseProcessingResult.Complete)
            controller?.ConfirmPendingPurchase(productId, transactionId);
    }

    public void OnPurchaseFailedNative(string json)
    {
        // Both values start empty so that an unreadable report still reaches OnPurchaseFailed,
        // which frees return_complete and answers the waiting callback.
        string productId = "", reason = "";
        try
        {
            if (JsonNode.Parse(json) is JsonObject o)
            {
                productId = Str(o, "productId");
                reason = Str(o, "reason");
            }
        }
        catch (JsonException e)
        {
            Debug.LogError("IAPManager: a purchase failure could not be read: " + e.Message);
        }
        OnPurchaseFailed(controller?.WithID(productId) ?? new IAPProduct { id = productId }, reason);
    }

    public void OnPurchaseDeferredNative(string productId)
    {
        // nowItem and nowCallback stay set. If the purchase is delivered later in this run, before
        // another is started, ProcessPurchase matches it to nowItem and the callback still gets
        // its 1.
        Debug.Log("Purchase deferred: " + productId);
        // A purchase to be paid later arrives at a later start; it must not hold the buy buttons until then.
        return_complete = true;
    }

    public void OnRestoreResultNative(string result) => Debug.Log("RestorePurchases continuing: " + result + ". If no further messages, no purchases available to restore.");

    // The listener of the purchase service.

    public void OnInitialized(IAPController controller, IAPExtensions extensions)
    {
        this.controller = controller;
        this.extensions = extensions;
        // The subscription state is rebuilt from the receipts below, so the value loaded in Awake
        // must not carry over.
        beSub = false;
        Inited = true;
        nowSub = "";
        var shop = ShopDataMgr.Instance;
        foreach (var product in controller.all)
        {
            if (product == null)
            {
                Debug.LogError("IAPManager: the service listed an empty product");
                continue;
            }
            // The service's products are matched to offers through dictShopGID. One without an
            // offer is logged and skipped, and the rest are still processed.
            if (shop == null || !shop.dictShopGID.TryGetValue(product.id, out var offer))
            {
                Debug.LogError("IAPManager: product " + product.id + " is not in the store catalogue");
                continue;
            }
            // An unavailable product keeps its catalogue texts, and its receipt is not examined
            // for a subscription.
            if (!product.availableToPurchase) continue;
            // Writes into the shared catalogue offer, so whatever reads the offer afterwards sees
            // the store's localized name, description and price.
            offer.name = product.localizedTitle;
            offer.desc = product.localizedDescription;
            offer.price = product.localizedPriceString;
            if (product.hasReceipt && product.type == IAPProductType.Subscription && checkIfProductIsAvailableForSubscriptionManager(product.receipt!))
            {
                subscriptionDict[product.id] = true;
                beSub = true;
                // If several subscriptions are held, the last one in the list decides nowSub.
                nowSub = offer.itemId;
                SaveKeys.Subscription.Set(1);
                Debug.Log("subscription held: " + offer.itemId);
            }
        }
        // Also writes 0 when no valid receipt was found, so a subscription that is no longer held
        // does not come back through Awake at the next start.
        SaveKeys.Subscription.Set(beSub ? 1 : 0);
        // Called last, so listeners find the controller, the localized prices and the subscription
        // state already in place.
        OnInitFinished?.Invoke();
    }

    public void OnInitializeFailed(string reason)
    {
        // The readable text is used for the log alone; an unknown reason is logged as it came.
        string why = reason switch
        {
            "PurchasingUnavailable" => "purchasing is unavailable on this device",
            "NoProductsAvailable" => "no products are available for purchase",
            "AppNotKnown" => "the store does not know this app",
            _ => reason,
        };
        Debug.Log("OnInitializeFailed InitializationFailureReason:" + why);
        // No controller came, so the next catalogue load starts the service again instead of leaving the
        // store's buy buttons dead for the rest of the run.
        _initRequested = false;
    }

    /// <summary>Whether a receipt carries the subscription details the subscription reader needs.</summary>
    public static bool checkIfProductIsAvailableForSubscriptionManager(string receipt)
    {
        try
        {
            // A GooglePlay receipt is JSON nested in strings: the root's Payload holds an object
            // whose "json" string holds the purchase, whose "developerPayload" string holds the
            // two trial fields. Each level must be parsed before the next can be read, and a parse
            // error at any of them ends in the catch below.
            if (JsonNode.Parse(receipt) is not JsonObject root) return Fail("the receipt is not a JSON object");
            var store = root["Store"] is JsonValue sv && sv.TryGetValue<string>(out var s) ? s : "";
            var payload = root["Payload"] is JsonValue pv && pv.TryGetValue<string>(out var p) ? p : "";
            if (store.Length == 0 || payload.Length == 0) return Fail("the receipt has no Store or Payload");
            // For these stores a non-empty Payload is enough; its content is not parsed.
            if (store is "AppleAppStore" or "AmazonApps" or "MacAppStore") return true;
            if (store != "GooglePlay") return Fail("the receipt is from an unknown store " + store);
            if (JsonNode.Parse(payload) is not JsonObject payloadObj || payloadObj["json"] is not JsonValue jv || !jv.TryGetValue<string>(out var jsonText))
                return Fail("the GooglePlay payload has no \"json\"");
            if (JsonNode.Parse(jsonText) is not JsonObject purchase || purchase["developerPayload"] is not JsonValue dv || !dv.TryGetValue<string>(out var devText))
                return Fail("the purchase has no \"developerPayload\"");
            // The fields only have to be present and not null. A value of false passes, since the
            // question is whether the details exist and not whether there is a trial.
            if (JsonNode.Parse(devText) is not JsonObject dev || dev["is_free_trial"] == null || dev["has_introductory_price_trial"] == null)
                return Fail("the developer payload lacks is_free_trial or has_introductory_price_trial");
            return true;
        }
        catch (JsonException e)
        {
            return Fail("the receipt could not be read: " + e.Message);
        }
    }

    private static bool Fail(string why)
    {
        // Returns false so that the check above can log its reason and leave in a single
        // statement.
        Debug.Log("The product receipt does not contain enough information: " + why);
        return false;
    }

    public void BuyProduct(ShopXML offer, int reason, CallBackFun? callback, object[]? values) => BuyProductCom(0, offer, reason, callback, values);

    public void BuyProductCom(int payType, ShopXML offer, int reason, CallBackFun? callback, object[]? values)
    {
        // Both values are stored before the checks, so a refused purchase changes them too.
        reasonType = reason;
        payMent = payType;
        Debug.Log("BuyProductID: initialised " + IsInitialized());
        // This refusal and the two below only write to the log: the callback is not called, and
        // nowItem and nowCallback are untouched.
        if (!IsInitialized())
        {
            Debug.Log("BuyProductID FAIL. Not initialized.");
            return;
        }
        var product = controller!.WithID(offer.id);
        if (product == null || !product.availableToPurchase)
        {
            Debug.Log("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
            return;
        }
        // Checked before the fields below are written; otherwise a second tap would replace the
        // offer and callback of the purchase already running.
        if (!return_complete)
        {
            Debug.Log("BuyProductID: a purchase is in progress");
            return;
        }
        // All purchase state is in place before InitiatePurchase, so a report that arrives during
        // that call finds the offer and callback it belongs to.
        nowCallbackValues = values;
        nowItem = offer;
        return_complete = false;
        nowCallback = callback;
        Debug.Log("Purchasing product asychronously: " + product.id);
        controller.InitiatePurchase(product);
    }

    public PurchaseProcessingResult ProcessPurchase(IAPProduct product)
    {
        Debug.Log("ProcessPurchase: " + product.id);
        // Read before the flag is reset on the next line; it tells a purchase asked for in this
        // run from one the service delivers by itself.
        bool requested = !return_complete;
        return_complete = true;
        // A game killed after granting but before the service heard back gets the same purchase again at the
        // next start; the grant went to disk with its transaction id, so the copy is only confirmed.
        if (product.transactionID.Length > 0 && WasDelivered(product.transactionID))
        {
            Debug.Log("ProcessPurchase: transaction " + product.transactionID + " of " + product.id + " was already delivered; the pending copy is dropped");
            // The waiting caller still gets a 1 if it asked for this very product, since the goods
            // are already in the save.
            if (requested && nowItem != null && nowItem.id == product.id)
            {
                nowCallback?.Invoke(nowItem, 1, nowCallbackValues);
                nowCallback = null;
            }
            return PurchaseProcessingResult.Complete;
        }
        // With no purchase in progress, the offer of an earlier one says nothing about this delivery: several
        // purchases left pending by an earlier run arrive one after another and each is matched by its product.
        if (nowItem == null || (!requested && product.id != nowItem.id))
        {
            var shop = ShopDataMgr.Instance;
            // Example: nowItem is still offer A from a finished purchase and product B arrives
            // unasked. B's offer is looked up and replaces A, so the comparison below matches.
            if (shop != null && shop.dictShopGID.TryGetValue(product.id, out var offer)) nowItem = offer;
            else
            {
                Debug.LogError("nowItem null - ProcessPurchase3. " + product.id);
                // Pending keeps the purchase unconfirmed, because no offer says what to grant.
                return PurchaseProcessingResult.Pending;
            }
        }
        if (product.id == nowItem.id)
        {
            // The local keeps hold of the delivered offer, so the callback receives it even if a
            // RefreshShopPanel listener changes nowItem.
            var offer = nowItem;
            if (offer.type == 2) subscriptInsert(offer.itemId);
            ProductSuccess(offer, product.transactionID);
            nowCallback?.Invoke(offer, 1, nowCallbackValues);
            nowCallback = null;
            return PurchaseProcessingResult.Complete;
        }
        // Reached when a purchase was asked for but the report names another product. Nothing is
        // granted, the caller gets -1 and the purchase stays unconfirmed.
        Debug.LogError("ProcessPurchase: delivered " + product.id + " while " + nowItem.id + " was asked for");
        nowCallback?.Invoke(nowItem, -1, nowCallbackValues);
        nowCallback = null;
        return PurchaseProcessingResult.Pending;
    }

    public void OnPurchaseFailed(IAPProduct product, string reason)
    {
        Debug.Log("OnPurchaseFailed: " + product.id + ", " + reason);
        return_complete = true;
        if (nowItem != null)
        {
            // A differing id is only logged; the callback is still told 0 for the offer that was
            // asked for, so its caller is not left waiting.
            if (nowItem.id != product.id) Debug.LogError("OnPurchaseFailed: " + product.id + " failed while " + nowItem.id + " was asked for");
            nowCallback?.Invoke(nowItem, 0, nowCallbackValues);
            nowCallback = null;
        }
        else
        {
            Debug.LogError("OnPurchaseFailed: no purchase was asked for");
        }
    }

    public void OnPurchaseResultCN(string productId)
    {
        return_complete = true;
        var shop = ShopDataMgr.Instance;
        if (shop == null || !shop.dictShopGID.TryGetValue(productId, out var offer))
        {
            Debug.LogError("OnPurchaseResultCN: " + productId + " is not in the store catalogue");
            return;
        }
        // This report carries no transaction id, so none is added to DeliveredPurchases.
        ProductSuccess(offer);
        nowCallback?.Invoke(offer, 1, nowCallbackValues);
        nowCallback = null;
    }

    public void RestoreButtonClick()
    {
        if (!IsInitialized())
        {
            Debug.Log("RestorePurchases FAIL. Not initialized.");
            return;
        }
        // The Google Play flag affects the log text here and not the call that follows.
        Debug.Log("RestorePurchases started" + (m_IsGooglePlayStoreSelected ? " through Google Play" : ""));
        extensions!.RestoreTransactions();
    }

    public void subscriptInsert(string key)
    {
        // A key already recorded changes nothing, so nowSub keeps its present value.
        if (subscriptionDict.ContainsKey(key)) return;
        subscriptionDict[key] = true;
        beSub = true;
        nowSub = key;
        SaveKeys.Subscription.Set(1);
    }

    /// <summary>
    /// Changes the save alone; beSub and nowSub keep their values in memory.
    /// </summary>
    public void SetSubscrition(int value) => SaveKeys.Subscription.Set(value);

    /// <summary>Transaction ids whose grants are in the save, kept so a purchase reported twice is granted once.</summary>
    public static string DeliveredKey => SaveKeys.DeliveredPurchases.Name;

    /// <summary>
    /// The comparison with true turns a list that was never saved (null) into false.
    /// </summary>
    public static bool WasDelivered(string transactionId) =>
        SaveKeys.DeliveredPurchases.Get()?.Contains(transactionId) == true;

    /// <summary>Delivers an offer: markers, grants in a fixed order, the store refresh and the event.</summary>
    public void ProductSuccess(ShopXML offer) => ProductSuccess(offer, "");

    /// <summary>
    /// The markers, the grants and the transaction id reach the save in one commit, so a kill leaves either the
    /// whole delivery on disk (and the id says so) or none of it.
    /// </summary>
    public void ProductSuccess(ShopXML offer, string transactionId)
    {
        using (PlayerPrefs.Atomic())
        {
            if (transactionId.Length > 0)
            {
                // Nothing has been saved before the first delivery, so the list may have to be
                // created.
                var delivered = SaveKeys.DeliveredPurchases.Get() ?? new List<string>();
                delivered.Add(transactionId);
                SaveKeys.DeliveredPurchases.Set(delivered);
            }
            // The purchase is marked under both the itemId and the id, so either one finds it.
            SaveKeys.Bought.Of(offer.itemId).Set(1);
            SaveKeys.Bought.Of(offer.id).Set(1);
            MultipleProps(offer);
            // A once-a-day offer stores the time of purchase and a once-only offer stores 1; other
            // purchase types get no marker beyond the two above.
            if (offer.PurchaseType == (int)StorePurchaseType.Purchase_DayOnce)
                SaveKeys.BoughtToday.Of(offer.itemId).Set(PlayerSaving.FormatTime(Clock.Now));
            else if (offer.PurchaseType == (int)StorePurchaseType.Purchase_OnlyOnce)
                SaveKeys.BoughtOnce.Of(offer.itemId).Set(1);
        }
        // Raised after the atomic block has closed, so listeners redraw from balances and markers
        // that are already committed.
        RefreshShopPanel?.Invoke();
        new TGAEventObject("store_buy").addString("id", offer.itemId).SentEvent();
    }

    private static void MultipleProps(ShopXML offer)
    {
        var grants = offer.GrantMap();
        var money = GameSystem.instance;
        // A grant whose key is missing from the map is skipped, so an offer may hold any mix of
        // them.
        if (grants.TryGetValue("GoldCoins", out var coins)) money.PurchaseMonetary(MoneyType.goldCoinsMoney, coins);
        if (grants.TryGetValue("Diamonds", out var diamonds)) money.PurchaseMonetary(MoneyType.diamondsMoney, diamonds);
        if (grants.TryGetValue("Clear", out var clear)) StageData.AddStage(stageType.Clear, clear);
        if (grants.TryGetValue("UnlimitedTime", out var minutes))
        {
            Debug.Log("UnlimitedTime  addTime: " + minutes);
            var timer = TimerSystem.Instance;
            if (timer == null)
            {
                // The return skips the rest of the method, so a grant added below this block would
                // be lost when there is no timer. The grants above have been made by then.
                Debug.LogError("IAPManager: no timer service; " + minutes + " unlimited minutes cannot be added");
                return;
            }
            // A negative remainder counts as zero so that it does not eat into the purchase. Ten
            // minutes give 600 seconds when -30 is left, and 720 when 120 are left.
            float left = Math.Max(0f, timer.UnlimitedTime);
            timer.UnlimitedTime = left + minutes * 60f;
        }
    }
}

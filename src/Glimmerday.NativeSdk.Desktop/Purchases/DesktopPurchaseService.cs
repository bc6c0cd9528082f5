/*
 * Simulates a store for one catalogue of products, from registration to confirmed purchase. The
 * game calls initialize, a scheduled FinishInitialise answers with the products, and
 * initiatePurchase then opens a PaymentSheet whose choice comes back to Chosen. Results leave
 * through Send as messages to the receiver object, not as return values. Three JSON files carry
 * state between runs: purchases awaiting confirmation, receipts of owned products, and
 * subscriptions with their renewal counts. A purchase or renewal is written to the pending file
 * before it is sent, and leaves it when confirmPendingPurchase names it. A check that reschedules
 * itself adds subscription renewals while the game runs.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Glimmerday.Engine.Native;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Storage;

namespace Glimmerday.NativeSdk.Desktop;

/// <summary>
/// The in-app purchase service: the game registers its catalogue's products, the service answers after a short
/// delay with desktop prices, and a purchase goes through the payment sheet. A purchase stays pending on disk
/// until the game confirms it, so one left unconfirmed or paid later is delivered again at the next start.
/// </summary>
public sealed class DesktopPurchaseService
{
    public const string ClassName = "com.wrenfold.iap.PurchaseService";
    public const string Receiver = "IAPManager";
    public const string Folder = "iap";

    /// <summary>
    /// Type steers what a purchase leaves behind: 0 is only pending, any other value also keeps an
    /// owned receipt, and 2 also starts a subscription that renews monthly.
    /// </summary>
    public sealed record Product(string Id, int Type, string Title, string Description, string Price);

    /// <summary>
    /// Ids are compared by exact characters, so two that differ only in case are two products.
    /// </summary>
    private readonly Dictionary<string, Product> _products = new(StringComparer.Ordinal);
    private bool _initialised;
    /// <summary>
    /// Set from the first initialize call until a failure is reported; after a success it stays
    /// set, so the catalogue can't be replaced in that run.
    /// </summary>
    private bool _initStarted;
    private PaymentSheet? _sheet;

    /// <summary>
    /// A record of the messages sent, in order, each as "method:text".
    /// </summary>
    public List<string> Sent { get; } = new();
    public IReadOnlyDictionary<string, Product> Products => _products;
    public PaymentSheet? Sheet => _sheet != null ? _sheet : null;

    public DesktopPurchaseService instance() => this;

    private static string Dir => Path.Combine(Application.persistentDataPath, Folder);
    private static string PendingPath => Path.Combine(Dir, "pending.json");
    private static string OwnedPath => Path.Combine(Dir, "owned.json");
    private static string SubscriptionsPath => Path.Combine(Dir, "subscriptions.json");

    /// <summary>How often a running game is checked for a subscription month that has come round.</summary>
    public const float RenewalCheckSeconds = 60f;

    /// <summary>A subscription bought here: its first transaction, when it began, and how many renewals were issued.</summary>
    public sealed record Subscription(string transactionId, DateTime startUtc, int renewals);

    public void initialize(string? productsJson)
    {
        if (_initStarted)
        {
            Debug.Log("purchases: initialize again ignored");
            return;
        }
        _initStarted = true;
        if (!ReadProducts(productsJson))
        {
            // Even an immediate failure goes through the scheduler, and _initStarted stays set
            // until it is reported, so a retry made before then is ignored.
            SdkHost.Schedule(0f, () => InitialiseFailed("NoProductsAvailable"));
            return;
        }
        float delay = DesktopSdkSettings.Number(DesktopSdkSettings.PurchaseInitSeconds, 0f, 60f);
        SdkHost.Schedule(delay, FinishInitialise);
    }

    /// <summary>A start that failed may be asked for again (a later catalogue), as a phone's store allows.</summary>
    private void InitialiseFailed(string reason)
    {
        _initStarted = false;
        Send("OnInitializeFailedNative", reason);
    }

    private bool ReadProducts(string? productsJson)
    {
        // A retry after a failed start begins from an empty catalogue, so products of the earlier
        // attempt don't linger.
        _products.Clear();
        JsonArray? list = null;
        // A null argument becomes empty text, which isn't valid JSON, so null, malformed text and
        // JSON that isn't an array all end in the same error below.
        try { list = JsonNode.Parse(productsJson ?? "") as JsonArray; }
        catch (JsonException) { }
        if (list == null)
        {
            Debug.LogError("purchases: the product list is not a JSON array");
            return false;
        }
        foreach (var node in list)
        {
            if (node is not JsonObject o || o["id"] is not JsonValue idValue || !idValue.TryGetValue<string>(out var id) || id.Length == 0)
            {
                Debug.LogError("purchases: a product without an id is skipped");
                continue;
            }
            // A type that is missing or isn't a whole number counts as 0, so such a product leaves
            // no owned receipt and never renews.
            int type = o["type"] is JsonValue t && t.TryGetValue<int>(out var ti) ? ti : 0;
            var title = Str(o, "title") ?? TitleFromId(id);
            var desc = Str(o, "description") ?? "";
            // Assigning by key means a repeated id keeps its last entry instead of throwing.
            _products[id] = new Product(id, type, title, desc, PriceText(o["price"]));
        }
        // An array in which no entry has a usable id fails the start just as unreadable text does.
        return _products.Count > 0;
    }

    /// <summary>
    /// Missing, non-text and empty values all give null, so the callers' ?? fallbacks cover the
    /// three cases alike.
    /// </summary>
    private static string? Str(JsonObject o, string name) => o[name] is JsonValue v && v.TryGetValue<string>(out var s) && s.Length > 0 ? s : null;

    /// <summary>
    /// Turns the catalogue's price into display text: 1.5 gives "$1.50", the text " 2 " gives
    /// "$2.00", and text that isn't a plain number, such as "3 EUR", is shown trimmed as it stands.
    /// A missing price, blank text or a negative JSON number falls through to the configured
    /// default.
    /// </summary>
    private static string PriceText(JsonNode? price)
    {
        if (price is JsonValue v)
        {
            if (v.TryGetValue<double>(out var d) && d >= 0) return "$" + d.ToString("0.00", CultureInfo.InvariantCulture);
            if (v.TryGetValue<string>(out var s) && s.Trim().Length > 0)
            {
                s = s.Trim();
                return double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) ? "$" + n.ToString("0.00", CultureInfo.InvariantCulture) : s;
            }
        }
        return DesktopSdkSettings.Text(DesktopSdkSettings.PurchaseDefaultPrice);
    }

    /// <summary>"gd.diamonds.small" reads "Diamonds Small".</summary>
    public static string TitleFromId(string id)
    {
        var words = id.Split('.', '_', '-').Where(w => w.Length > 0).ToList();
        // The leading word is dropped only when another follows, so "coins" still gives "Coins"
        // and not an empty title.
        if (words.Count > 1) words.RemoveAt(0);
        return string.Join(' ', words.Select(w => char.ToUpperInvariant(w[0]) + w[1..]));
    }

    private void FinishInitialise()
    {
        // Any text in this setting makes the start fail with that text as the reason, which lets a
        // run try the game's failure path.
        var failure = DesktopSdkSettings.Text(DesktopSdkSettings.PurchaseInitResult).Trim();
        if (failure.Length > 0)
        {
            InitialiseFailed(failure);
            return;
        }
        // Set before the answer is sent, because initiatePurchase refuses with
        // "PurchasingUnavailable" until then.
        _initialised = true;
        var owned = ReadOwned();
        var answer = new JsonArray();
        foreach (var p in _products.Values)
        {
            // The receipt is filled only for a product whose type isn't 0 and which the owned file
            // lists; otherwise it is null.
            answer.Add(new JsonObject
            {
                ["id"] = p.Id,
                ["storeSpecificId"] = p.Id,
                ["type"] = p.Type,
                ["availableToPurchase"] = true,
                ["title"] = p.Title,
                ["description"] = p.Description,
                ["price"] = p.Price,
                ["receipt"] = p.Type != 0 && owned.TryGetValue(p.Id, out var receipt) ? receipt : null,
            });
        }
        // The product answer goes out ahead of the deliveries below, so the game is told of its
        // products before purchases of them arrive.
        Send("OnInitializedNative", answer.ToJsonString());
        // The returned list is left unused on purpose: new renewals are now in the pending file,
        // which the loop below reads, so sending them here too would deliver them twice.
        RenewSubscriptions();
        SdkHost.Schedule(RenewalCheckSeconds, CheckRenewals);
        // Whatever was bought but not confirmed, renewed meanwhile, or left to pay later, is delivered now.
        foreach (var pending in ReadPending())
        {
            Debug.Log($"purchases: delivering the pending purchase of {pending.productId}");
            // Delivery doesn't remove the entry, so an unconfirmed purchase is sent again at each
            // successful start, under the same transaction id.
            Send("ProcessPurchaseNative", Delivery(pending.productId, pending.transactionId, pending.receipt));
        }
    }

    public void initiatePurchase(string? productId)
    {
        // A null id becomes the empty one, which ReadProducts never registers, so after a
        // successful start it is answered with "ProductUnavailable".
        productId ??= "";
        if (!_initialised) { Failed(productId, "PurchasingUnavailable"); return; }
        if (!_products.TryGetValue(productId, out var product)) { Failed(productId, "ProductUnavailable"); return; }
        // Only one sheet may be open; Chosen clears the field when the player decides.
        if (_sheet != null) { Failed(productId, "ExistingPurchasePending"); return; }
        var host = SdkHost.Current;
        if (host == null) return;
        _sheet = PaymentSheet.Show(host, product.Title, product.Description, product.Price, choice => Chosen(product, choice));
    }

    private void Chosen(Product product, PaymentSheet.Choice choice)
    {
        // Cleared before any message goes out, so a purchase the game starts in reply isn't
        // refused as "ExistingPurchasePending".
        _sheet = null;
        if (choice == PaymentSheet.Choice.Cancel)
        {
            Failed(product.Id, "UserCancelled");
            return;
        }
        // The 32 hex digits of the Guid are cut to the first 20.
        var transaction = "GPA.desktop-" + Guid.NewGuid().ToString("N")[..20];
        var receipt = Receipt(product, transaction);
        var pending = ReadPending();
        pending.Add((product.Id, transaction, receipt));
        // Written before the game hears of the purchase, so a run that stops in between still
        // delivers it at the next start.
        WritePending(pending);
        if (product.Type != 0)
        {
            var owned = ReadOwned();
            // Buying the same product again replaces the receipt kept here, which later starts
            // hand out in the product answer.
            owned[product.Id] = receipt;
            WriteJson(OwnedPath, JsonSerializer.Serialize(owned));
        }
        if (product.Type == 2)
        {
            var subscriptions = ReadSubscriptions();
            // The start time anchors the later renewal dates and the count starts at 0. Buying the
            // subscription again overwrites both, so its months run from the new purchase.
            subscriptions[product.Id] = new Subscription(transaction, Clock.UtcNow, 0);
            WriteJson(SubscriptionsPath, JsonSerializer.Serialize(subscriptions));
        }
        if (choice == PaymentSheet.Choice.PayLater)
        {
            Debug.Log($"purchases: {product.Id} is to be paid later; it is delivered at the next start");
            Send("OnPurchaseDeferredNative", product.Id);
            return;
        }
        Send("ProcessPurchaseNative", Delivery(product.Id, transaction, receipt));
    }

    /// <summary>A running game: renewals that came due are delivered as they come, without waiting for a restart.</summary>
    private void CheckRenewals()
    {
        // Sends only the renewals added by this check, not the whole pending list, so a purchase
        // left to pay later still waits for the next start.
        foreach (var (productId, transactionId, receipt) in RenewSubscriptions())
            Send("ProcessPurchaseNative", Delivery(productId, transactionId, receipt));
        SdkHost.Schedule(RenewalCheckSeconds, CheckRenewals);
    }

    /// <summary>
    /// A subscription renews on the day of the month it was bought (the clock's universal time), and each renewal is
    /// a purchase of its own: it goes to the pending list, so the game grants it like any other, once. Renewal ids
    /// follow the store's form (the first transaction, "..", the renewal's number from 0), so a renewal issued
    /// twice by a run killed half way is still the same transaction. Gives the renewals added now.
    /// </summary>
    public List<(string productId, string transactionId, string receipt)> RenewSubscriptions()
    {
        var added = new List<(string, string, string)>();
        var subscriptions = ReadSubscriptions();
        if (subscriptions.Count == 0) return added;
        var now = Clock.UtcNow;
        var pending = ReadPending();
        var changed = new Dictionary<string, Subscription>();
        foreach (var (productId, sub) in subscriptions)
        {
            // A subscription whose product isn't in this catalogue keeps its count, so the months
            // it missed are issued once the product is listed again.
            if (!_products.TryGetValue(productId, out var product)) continue;
            // Months are counted from the start date, not from the last renewal, so a short month
            // doesn't shift later ones. Bought on 31 January with 0 renewals and checked on 1
            // April of a common year, it finds 28 February and 31 March passed and 30 April ahead:
            // due is 2, and the loop issues numbers 0 and 1.
            int due = sub.renewals;
            while (sub.startUtc.AddMonths(due + 1) <= now) due++;
            if (due == sub.renewals) continue;
            for (int k = sub.renewals; k < due; k++)
            {
                var id = sub.transactionId + ".." + k;
                // This id was saved by a run that stopped before it saved the count. It isn't
                // added or returned again, yet due still includes it, so the count catches up.
                if (pending.Any(p => p.transactionId == id)) continue;
                var item = (product.Id, id, Receipt(product, id));
                pending.Add(item);
                added.Add(item);
                // The purchase itself covers month 1, which makes renewal 0 month 2.
                Debug.Log($"purchases: {product.Id} renews for month {k + 2} ({id})");
            }
            // Collected apart from the loaded list and merged only after the pending list has been
            // written.
            changed[productId] = sub with { renewals = due };
        }
        if (changed.Count == 0) return added;
        // The renewals are pending before they count as issued: a kill between the two writes issues them again
        // under the same ids, which the game takes once.
        WritePending(pending);
        foreach (var (id, sub) in changed) subscriptions[id] = sub;
        WriteJson(SubscriptionsPath, JsonSerializer.Serialize(subscriptions));
        return added;
    }

    /// <summary>
    /// A missing file and a JSON null both read as no subscriptions. The property names in the file
    /// are the record's parameter names, so renaming one would lose that value from files already
    /// saved.
    /// </summary>
    private static Dictionary<string, Subscription> ReadSubscriptions()
    {
        try
        {
            if (File.Exists(SubscriptionsPath))
                return JsonSerializer.Deserialize<Dictionary<string, Subscription>>(File.ReadAllText(SubscriptionsPath)) ?? new();
        }
        catch (Exception e) when (e is JsonException or IOException or NotSupportedException)
        {
            Debug.LogError($"purchases: the subscription list is unreadable ({e.Message}); no renewal is issued this run");
        }
        return new();
    }

    /// <summary>The game has granted the purchase: it leaves the pending list.</summary>
    public void confirmPendingPurchase(string? productId, string? transactionId)
    {
        var pending = ReadPending();
        // Both ids must match, because a subscription can have several renewals pending under one
        // product id and confirming one must leave the others.
        int removed = pending.RemoveAll(p => p.productId == productId && p.transactionId == transactionId);
        if (removed == 0)
        {
            Debug.Log($"purchases: nothing pending for {productId} {transactionId}");
            return;
        }
        WritePending(pending);
    }

    /// <summary>
    /// Reports only whether the start has succeeded; no purchase is delivered from here.
    /// </summary>
    public void restoreTransactions() => Send("OnRestoreResultNative", _initialised ? "true" : "false");

    private void Failed(string productId, string reason)
    {
        Debug.Log($"purchases: {productId} failed: {reason}");
        Send("OnPurchaseFailedNative", JsonSerializer.Serialize(new { productId, reason }));
    }

    /// <summary>
    /// The names of these parameters become the JSON keys the game reads, so renaming one changes
    /// the message.
    /// </summary>
    private static string Delivery(string productId, string transactionId, string receipt) =>
        JsonSerializer.Serialize(new { productId, transactionId, receipt });

    /// <summary>A receipt as the store's purchase library hands it over: the payload nests three JSON texts.</summary>
    public static string Receipt(Product product, string transactionId)
    {
        // Built from the inside out, each text going as a string into the next: developerPayload
        // into purchase, purchase and skuDetails into payload, payload into the receipt. A reader
        // has to parse again at each layer.
        var developerPayload = JsonSerializer.Serialize(new { is_free_trial = false, has_introductory_price_trial = false, is_updated = false });
        // The time and the token are made per call: a renewal bears the time it was issued, not
        // the day it fell due, and one issued twice shares its orderId but not its purchaseToken.
        var purchase = JsonSerializer.Serialize(new
        {
            orderId = transactionId,
            packageName = DesktopDeviceSettings.Package,
            productId = product.Id,
            purchaseTime = Clock.Current.GetUtcNow().ToUnixTimeMilliseconds(),
            purchaseState = 0,
            developerPayload,
            purchaseToken = Guid.NewGuid().ToString("N"),
            autoRenewing = product.Type == 2,
        });
        var skuDetails = JsonSerializer.Serialize(new
        {
            productId = product.Id,
            type = product.Type == 2 ? "subs" : "inapp",
            price = product.Price,
            title = product.Title,
            description = product.Description,
            subscriptionPeriod = product.Type == 2 ? "P1M" : "",
        });
        var payload = JsonSerializer.Serialize(new { json = purchase, signature = "", skuDetails });
        return JsonSerializer.Serialize(new { Store = "GooglePlay", TransactionID = transactionId, Payload = payload });
    }

    /// <summary>
    /// Entries lacking a product or transaction id are dropped, and a missing receipt becomes empty
    /// text. A value of the wrong kind throws and stops the reading, but entries read before it are
    /// still returned.
    /// </summary>
    private static List<(string productId, string transactionId, string receipt)> ReadPending()
    {
        var list = new List<(string, string, string)>();
        try
        {
            if (!File.Exists(PendingPath)) return list;
            if (JsonNode.Parse(File.ReadAllText(PendingPath)) is not JsonArray items) throw new JsonException("not an array");
            foreach (var item in items)
            {
                var p = item?["productId"]?.GetValue<string>();
                var t = item?["transactionId"]?.GetValue<string>();
                var r = item?["receipt"]?.GetValue<string>() ?? "";
                if (p != null && t != null) list.Add((p, t, r));
            }
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
        {
            Debug.LogError($"purchases: the pending list is unreadable ({e.Message}); it is set aside");
            // Moving the file keeps its content for inspection, since the next WritePending would
            // otherwise overwrite it; an older ".broken" file is replaced.
            try { File.Move(PendingPath, PendingPath + ".broken", true); } catch (IOException) { }
        }
        return list;
    }

    /// <summary>
    /// The tuples are copied into anonymous objects because the serializer skips tuple fields by
    /// default and would write empty objects. The names must match the keys ReadPending looks up.
    /// </summary>
    private static void WritePending(List<(string productId, string transactionId, string receipt)> pending) =>
        WriteJson(PendingPath, JsonSerializer.Serialize(pending.Select(p => new { p.productId, p.transactionId, p.receipt })));

    /// <summary>
    /// Maps product id to its latest receipt; a missing or unreadable file counts as nothing owned,
    /// so the start goes on without receipts.
    /// </summary>
    private static Dictionary<string, string> ReadOwned()
    {
        try
        {
            if (File.Exists(OwnedPath))
                return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(OwnedPath)) ?? new();
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Debug.LogError($"purchases: the owned list is unreadable ({e.Message})");
        }
        return new();
    }

    private static void WriteJson(string path, string json)
    {
        // The folder doesn't exist before the first purchase of a fresh data path, so it is made
        // on demand; an existing one is left as it is.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        FileReplace.WriteAllText(path, json);
    }

    private void Send(string method, string text)
    {
        Sent.Add(method + ":" + text);
        NativeMessages.Send(Receiver, method, text);
    }
}

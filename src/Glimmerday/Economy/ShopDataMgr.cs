using System.Text.Json;
using Corbel;
using Glimmerday.Config;
using Glimmerday.Core;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Economy;

/// <summary>
/// Loads and indexes the store catalogue (by offer id and by product id), then starts the purchase service and
/// the currency configuration.
/// </summary>
public class ShopDataMgr : Behaviour
{
    public const string CacheFile = "GameStore.db";
    public const string ShippedCatalogue = "Config/GameStore";

    /// <summary>The most of anything (coins, diamonds, props, minutes) one offer may grant.</summary>
    public const int MaxGrantQuantity = 1_000_000;

    public static ShopDataMgr? Instance;

    public Dictionary<string, ShopXML> dictShop = new();
    public Dictionary<string, ShopXML> dictShopGID = new();

    private static readonly JsonSerializerOptions ReadOptions = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    protected override void Awake()
    {
        SingleInstance.Claim(ref Instance, this);
    }

    protected override void OnDestroy()
    {
        SingleInstance.Release(ref Instance, this);
    }

    protected override void Start()
    {
        if (Instance != this) return;
        DownloadGameStore();
        GameSystem.instance.Init();
    }

    public void DownloadGameStore()
    {
        var downloader = DataDownLoader.instance;
        if (downloader == null)
        {
            Debug.LogError("ShopDataMgr: no downloader, the shipped store catalogue is used");
            LoadStoreJsonConfig(Resources.Load<TextAsset>(ShippedCatalogue)?.text);
            return;
        }
        downloader.DownloadTxt(GameSettings.Get(GameSettings.GameStoreUrl), CacheFile, true, Complete);
    }

    public void Complete(DownloadObj obj)
    {
        if (obj.state == DownloadState.finish)
        {
            Debug.Log("download finish: " + obj.localSaveAddress);
            LoadStoreJsonConfig(obj.content);
        }
        else if (obj.state == DownloadState.fail)
        {
            Debug.Log("download fail");
            LoadStoreJsonConfig(Resources.Load<TextAsset>(ShippedCatalogue)?.text);
        }
    }

    /// <summary>
    /// Rebuilds both indexes from the document. A load that fails part way (not JSON, an offer id or product id
    /// given twice) keeps the offers added so far and does not start the purchase service.
    /// </summary>
    public void LoadStoreJsonConfig(string? text)
    {
        StoreConfig? config;
        try
        {
            config = JsonSerializer.Deserialize<StoreConfig>(text ?? "", ReadOptions);
        }
        catch (JsonException e)
        {
            Debug.LogError("ShopDataMgr: the store catalogue could not be read: " + e.Message);
            return;
        }
        dictShop = new Dictionary<string, ShopXML>();
        dictShopGID = new Dictionary<string, ShopXML>();
        if (config?.stores == null)
        {
            Debug.LogError("ShopDataMgr: the store catalogue has no \"stores\" list");
            return;
        }
        foreach (var item in config.stores)
        {
            if (item == null) continue;
            var google = item.list?.FirstOrDefault(i => i != null && i.pt == "google");
            if (google == null) continue;
            var offer = ShopXML.From(item, google);
            if (offer.itemId.Length == 0 || offer.id.Length == 0)
            {
                Debug.LogError("ShopDataMgr: an offer without an id or product id stops the catalogue load");
                return;
            }
            // A grant below 0 would take from the buyer; one past the bound overflows a balance or an end time.
            var badGrant = offer.propItems.FirstOrDefault(p => p.propItemQuantity is < 0 or > MaxGrantQuantity);
            if (badGrant != null)
            {
                Debug.LogError($"ShopDataMgr: offer {offer.itemId} grants {badGrant.propItemQuantity} {badGrant.propItemName}, outside 0..{MaxGrantQuantity}; the catalogue load stops there");
                return;
            }
            if (!dictShop.TryAdd(offer.itemId, offer))
            {
                Debug.LogError("ShopDataMgr: offer id " + offer.itemId + " given twice; the catalogue load stops there");
                return;
            }
            if (!dictShopGID.TryAdd(offer.id, offer))
            {
                dictShop.Remove(offer.itemId);
                Debug.LogError("ShopDataMgr: product id " + offer.id + " given twice; the catalogue load stops there");
                return;
            }
        }
        var iap = IAPManager.inst;
        if (iap != null) iap.InitPurchasing();
        else Debug.LogError("ShopDataMgr: no purchase manager, the store cannot sell");
    }
}

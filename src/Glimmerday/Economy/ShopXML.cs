/*
 * Flattens a catalogue item and one of its platform entries into a single offer that the store and
 * the purchase code can read without null checks. ShopDataMgr builds it through From and indexes
 * it by itemId and by id, the product id; ShopItem reads the amounts to display through GrantMap.
 */
namespace Glimmerday.Economy;

/// <summary>A usable offer: the catalogue item merged with its first "google" platform entry.</summary>
public class ShopXML
{
    public string itemId = "";
    public int type;
    public string item_name = "";
    public int storeImg;
    public int itemType;
    public int PurchaseType;
    public string propsStr = "";
    public List<StorePropItems> propItems = new();
    public string pt = "";
    public string id = "";
    public string adjust = "";
    public string price = "";
    public string original_price = "";
    public int describeBG;
    public string describe_name = "";
    public string name = "";
    public string desc = "";

    /// <summary>
    /// Missing texts become empty strings, which lets the catalogue load detect an absent id by its
    /// length. Null grants are dropped here because later loops read each entry directly.
    /// </summary>
    public static ShopXML From(StoreItem item, StoreItemInfo info) => new()
    {
        itemId = item.id ?? "",
        type = item.type,
        item_name = item.item_name ?? "",
        storeImg = item.storeImg,
        itemType = item.itemType,
        PurchaseType = item.PurchaseType,
        propsStr = item.propsStr ?? "",
        propItems = item.propItems?.Where(p => p != null).ToList() ?? new(),
        pt = info.pt ?? "",
        id = info.id ?? "",
        adjust = info.adjust ?? "",
        price = info.price ?? "",
        original_price = info.original_price ?? "",
        describeBG = info.describeBG,
        describe_name = info.describe_name ?? "",
    };

    /// <summary>The grants by name; a name given twice keeps its first quantity.</summary>
    public Dictionary<string, int> GrantMap()
    {
        var map = new Dictionary<string, int>(StringComparer.Ordinal);
        // TryAdd ignores repeats: GoldCoins 100 followed by GoldCoins 50 yields 100. Nameless
        // entries are skipped, since a null key would throw.
        foreach (var p in propItems)
            if (!string.IsNullOrEmpty(p.propItemName)) map.TryAdd(p.propItemName, p.propItemQuantity);
        return map;
    }
}

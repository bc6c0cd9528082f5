namespace Glimmerday.Economy;

/// <summary>One offer of the catalogue, with its entry per sales platform and what it grants.</summary>
public class StoreItem
{
    public string? id { get; set; }
    public string? item_name { get; set; }
    public int type { get; set; }
    public int storeImg { get; set; }
    public int itemType { get; set; }
    public int PurchaseType { get; set; }
    public string? propsStr { get; set; }
    public List<StoreItemInfo>? list { get; set; }
    public List<StorePropItems>? propItems { get; set; }
}

namespace Glimmerday.Economy;

/// <summary>An offer on one sales platform: its product id, price text and description.</summary>
public class StoreItemInfo
{
    public string? pt { get; set; }
    public string? id { get; set; }
    public string? adjust { get; set; }
    public string? price { get; set; }
    public string? original_price { get; set; }
    public int describeBG { get; set; }
    public string? describe_name { get; set; }
}

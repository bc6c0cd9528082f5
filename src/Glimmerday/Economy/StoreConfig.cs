namespace Glimmerday.Economy;

/// <summary>The store catalogue document: its offers in order.</summary>
public class StoreConfig
{
    public List<StoreItem>? stores { get; set; }
}

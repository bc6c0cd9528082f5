namespace Glimmerday.Economy;

/// <summary>One grant of an offer: "GoldCoins", "Diamonds", "Clear" or "UnlimitedTime" (minutes) and its quantity.</summary>
public class StorePropItems
{
    public string? propItemName { get; set; }
    public int propItemQuantity { get; set; }
}

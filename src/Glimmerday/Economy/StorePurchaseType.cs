namespace Glimmerday.Economy;

/// <summary>How often a store offer may be bought.</summary>
public enum StorePurchaseType
{
    Purchase_Unlimited = 0,
    Purchase_OnlyOnce = 1,
    Purchase_DayOnce = 2,
}

namespace Corbel;

/// <summary>Product kinds of the purchase service.</summary>
public enum IAPProductType
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}

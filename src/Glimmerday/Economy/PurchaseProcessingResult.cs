namespace Corbel;

/// <summary>The answer to a delivered purchase: granted, or to be delivered again later.</summary>
public enum PurchaseProcessingResult
{
    Complete = 0,
    Pending = 1,
}

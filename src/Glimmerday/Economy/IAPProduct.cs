namespace Corbel;

/// <summary>A product as the purchase service lists it.</summary>
public class IAPProduct
{
    public string id = "";
    public string storeSpecificId = "";
    public IAPProductType type;
    public bool availableToPurchase;
    public string localizedTitle = "";
    public string localizedDescription = "";
    public string localizedPriceString = "";
    public string? receipt;
    /// <summary>The store's id of the purchase being delivered; empty outside a delivery.</summary>
    public string transactionID = "";

    public bool hasReceipt => !string.IsNullOrEmpty(receipt);
}

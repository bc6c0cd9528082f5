/*
 * Holds one product's identifiers, type, availability and display texts, and reports a receipt
 * only when its string is neither null nor empty.
 */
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

    public bool hasReceipt => !string.IsNullOrEmpty(receipt);
}

namespace Glimmerday.Economy;

/// <summary>A prop's name and price.</summary>
public class MonetaryData
{
    public string propsName = "";
    public int propsPrice;
}

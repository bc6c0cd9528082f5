using Glimmerday.Match;

namespace Glimmerday.Economy;

/// <summary>One entry of the prop price list: a bundle of <see cref="Num"/> props for <see cref="Price"/> diamonds.</summary>
public class BuyStageItemData
{
    public string Name;
    public int Price;
    public int Num;

    public BuyStageItemData(string name, int price, int num)
    {
        Name = name;
        Price = price;
        Num = num;
    }
}

namespace Glimmerday.Characters;

/// <summary>One line of a recycling list: the entries it shows side by side and the template it is made from.</summary>
public class lineData
{
    public List<ListItemData> datas = new();
    public int PerRowCount = 1;
    public string lineName = "";
    public int lineType;
}

namespace Glimmerday.Characters;

/// <summary>The editor's list of the items of one dress-up slot.</summary>
public class UIMakeupListViews : MyScrollView
{
    public const string LineName = "UIMakeUpLine";

    public bool isInit;
    public List<MakeUpCellData> makeUpDatas = new();

    public void InitData(List<MakeUpCellData> entries)
    {
        makeUpDatas = entries;
        FillOnePerLine(entries, LineName);
        if (collections != null) InitListView(lines.Count, collections, false);
        isInit = true;
    }
}

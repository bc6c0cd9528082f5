/*
 * Turns slot entries into one-cell lines, then starts the list view with their count if one is
 * assigned.
 */
namespace Glimmerday.Characters;

/// <summary>The editor's list of unlocked dress-up slots.</summary>
public class UISlotListViews : MyScrollView
{
    public const string LineName = "UISlotLine";

    public bool isInit;
    public List<UnLockSlotData> slotDatas = new();

    public void InitData(List<UnLockSlotData> entries)
    {
        slotDatas = entries;
        FillOnePerLine(entries, LineName);
        // Follows the filling because it reads lines.Count.
        if (collections != null) InitListView(lines.Count, collections, true);
        isInit = true;
    }
}

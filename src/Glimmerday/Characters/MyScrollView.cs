/*
 * Supplies rows to the engine's list on demand. InitListView registers MakeLine as the callback,
 * which gets a row by the line's template name and lets its ListLine fill the cells. The lines
 * must be filled first, because MakeLine looks them up by index.
 */
using Glimmerday.Core;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;


namespace Glimmerday.Characters;

/// <summary>A list of lines shown through the engine's recycling list, each line holding a row of cells.</summary>
public class MyScrollView : Behaviour
{
    public ListView? collections;
    public List<lineData> lines = new();

    public void InitListView(int count, ListView listView, bool scroll)
    {
        collections = listView;
        listView.InitListView(count, MakeLine, scroll);
    }

    private ListViewItem? MakeLine(ListView view, int index)
    {
        // The count is given separately from the lines, so an index past their end yields no row.
        if (index < 0 || index >= lines.Count) return null;
        var line = lines[index];
        var item = view.NewListViewItem(line.lineName);
        if (item == null) return null;
        var row = item.GetComponent<ListLine>();
        if (row == null)
        {
            Debug.LogError(name + ": line template " + line.lineName + " has no ListLine");
            return item;
        }
        row.Init(line, this);
        return item;
    }

    public void CleanData()
    {
        collections?.ClearPools();
    }

    public void RefreshCurrentItemList()
    {
        collections?.RefreshAllShownItem();
    }

    public static void setPerRowCount(lineData line, int phoneCount, int padCount)
    {
        // Needed before a row is first built from this line, since ListLine makes its cells only
        // once.
        line.PerRowCount = CommonUtil.isPad() ? padCount : phoneCount;
    }

    /// <summary>One line per entry, all from one template.</summary>
    protected void FillOnePerLine<T>(List<T> entries, string lineName) where T : ListItemData
    {
        // Empties the same list MakeLine reads, so the view needs the new count afterwards.
        lines.Clear();
        foreach (var entry in entries)
        {
            var line = new lineData { lineName = lineName };
            setPerRowCount(line, 1, 1);
            line.datas.Add(entry);
            lines.Add(line);
        }
    }
}

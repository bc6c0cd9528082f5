/*
 * Shows one line's entries in a row of cells. The first Init builds the cells from the template;
 * later calls on the same row only hand them new entries. The number of cells therefore stays what
 * the first line's PerRowCount asked for.
 */
using System.Numerics;
using Glimmerday.Core;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;

namespace Glimmerday.Characters;

/// <summary>One line of a list: a row of cells copied from its cell template under its child "cellparent".</summary>
public class ListLine : Behaviour
{
    public Vector2 itemSize = new(200f, 200f);
    public float phoneLeft, phoneSpacing, padLeft, padSpacing;
    public GameObject? cellTemplate;
    public List<ListCell> cells = new();

    [NonSerialized] private bool _built;

    public void Init(lineData line, MyScrollView view)
    {
        if (!_built) Build(line);
        for (int i = 0; i < cells.Count; i++)
        {
            // With 3 cells and 2 entries, cells 0 and 1 are filled and cell 2 is hidden until a
            // later line has a third entry.
            bool used = i < line.datas.Count;
            cells[i].gameObject.SetActive(used);
            if (used) cells[i].Init(line.datas[i], view);
        }
    }

    private void Build(lineData line)
    {
        // Set before the checks below, so a row lacking its template or parent logs the error
        // once, not at each Init.
        _built = true;
        var rect = gameObject.rectTransform;
        if (rect != null) rect.sizeDelta = new Vector2(rect.sizeDelta.X, itemSize.Y + 30f);
        var parent = transform.Find("cellparent");
        if (parent == null || cellTemplate == null)
        {
            Debug.LogError(name + ": a list line needs a cell template and a child cellparent");
            return;
        }
        var layout = parent.gameObject.GetComponent<HorizontalLayoutGroup>();
        if (layout != null)
        {
            bool pad = CommonUtil.isPad();
            layout.padding.left = (int)(pad ? padLeft : phoneLeft);
            layout.spacing = (int)(pad ? padSpacing : phoneSpacing);
        }
        // Starts at the cells already in the list, so those count toward PerRowCount.
        for (int i = cells.Count; i < line.PerRowCount; i++)
        {
            var copy = Instantiate(cellTemplate, parent);
            copy.SetActive(true);
            var cell = copy.GetComponent<ListCell>();
            if (cell != null) cells.Add(cell);
        }
    }
}

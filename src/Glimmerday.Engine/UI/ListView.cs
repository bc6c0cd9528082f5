using System.Numerics;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.UI;

/// <summary>
/// A vertical list of any length that only keeps the rows on screen alive. Rows come from a per-index factory,
/// which takes a row with <see cref="NewListViewItem"/>: a pooled one of that template when there is one, a new
/// copy otherwise. Rows scrolled out of view go back to their template's pool. Row heights are taken from the
/// rows themselves as they are made (rows not yet made count as the last height seen). A row put back stays active
/// until the refresh ends, so rows reused within one refresh (a jump, a refresh of the shown rows, a new count)
/// are moved and refilled, not switched off and on again.
/// </summary>
public sealed class ListView : Behaviour
{
    // Templates are copied with the list (pointing at the copy's own template children); the rows and pools are not.
    private readonly List<GameObject> _templates = new();
    [NonSerialized] private readonly Dictionary<string, Stack<ListViewItem>> _pools = new();
    [NonSerialized] private readonly List<ListViewItem> _shown = new();
    [NonSerialized] private readonly List<float> _heights = new();
    [NonSerialized] private Func<ListView, int, ListViewItem?>? _factory;
    // Rows whose factory call failed are not asked again every frame, only after the next reset or refresh.
    [NonSerialized] private readonly HashSet<int> _failed = new();
    // Rows put back in a pool during a refresh but not yet switched off, and rows the factory took during it.
    [NonSerialized] private readonly List<ListViewItem> _parked = new();
    [NonSerialized] private readonly List<ListViewItem> _taken = new();
    [NonSerialized] private bool _refreshing;
    private float _defaultHeight = 100f;

    public ScrollRect? scrollRect { get; set; }
    public float itemSpacing { get; set; }
    public float paddingTop { get; set; }
    public float paddingBottom { get; set; }
    public int itemCount { get; private set; }
    /// <summary>How many rows were created from a template (not taken from a pool) so far.</summary>
    public int createdCount { get; private set; }
    public IReadOnlyList<ListViewItem> shownItems => _shown;

    private RectTransform? Content => scrollRect?.content;

    /// <summary>Registers a row template under its object name (templates are usually inactive children or prototypes).</summary>
    public void AddTemplate(GameObject template)
    {
        if (template == null) return;
        _templates.RemoveAll(t => t == null || t.name == template.name);
        _templates.Add(template);
        if (template.transform is RectTransform rt && rt.rect.height > 0) _defaultHeight = rt.rect.height;
    }

    public void InitListView(int count, Func<ListView, int, ListViewItem?> onGetItemByIndex, bool scrollable = true)
    {
        scrollRect ??= GetComponent<ScrollRect>();
        if (scrollRect == null || scrollRect.content == null) { Debug.LogError($"ListView on {name} needs a scroll view with content"); return; }
        _factory = onGetItemByIndex;
        scrollRect.enabled = scrollable;
        var c = scrollRect.content;
        c.anchorMin = new Vector2(0, 1); c.anchorMax = new Vector2(1, 1); c.pivot = new Vector2(0.5f, 1);
        c.anchoredPosition = Vector2.Zero;
        SetListItemCount(count, true);
    }

    public void SetListItemCount(int count, bool resetPos = true)
    {
        count = Math.Max(0, count);
        RecycleAll();
        itemCount = count;
        while (_heights.Count < count) _heights.Add(-1f);
        if (_heights.Count > count) _heights.RemoveRange(count, _heights.Count - count);
        if (resetPos && Content != null) Content.anchoredPosition = Vector2.Zero;
        UpdateContentHeight();
        Refresh();
    }

    /// <summary>Takes a row of the named template from its pool or makes one.</summary>
    public ListViewItem? NewListViewItem(string templateName)
    {
        if (_pools.TryGetValue(templateName, out var pool) && pool.Count > 0)
        {
            var pooled = pool.Pop();
            pooled.Pooled = false;
            pooled.gameObject.SetActive(true);
            if (_refreshing) _taken.Add(pooled);
            return pooled;
        }
        var template = FindTemplate(templateName);
        if (template == null || Content == null)
        {
            Debug.LogError($"ListView on {name}: no row template named '{templateName}'");
            return null;
        }
        var go = Instantiate(template, Content, false);
        go.name = templateName;
        go.SetActive(true);
        var item = go.GetComponent<ListViewItem>() ?? go.AddComponent<ListViewItem>();
        item.ItemTemplateName = templateName;
        item.ParentListView = this;
        createdCount++;
        if (_refreshing) _taken.Add(item);
        return item;
    }

    /// <summary>Asks the factory again for every row on screen.</summary>
    public void RefreshAllShownItem()
    {
        RecycleAll();
        Refresh();
    }

    /// <summary>Destroys the pooled rows (the ones on screen stay).</summary>
    public void ClearPools()
    {
        foreach (var pool in _pools.Values)
            while (pool.Count > 0)
            {
                var row = pool.Pop();
                if (row != null) Destroy(row.gameObject);
            }
    }

    public void MovePanelToItemIndex(int index, float offset = 0f)
    {
        if (Content == null || itemCount == 0) return;
        index = Math.Clamp(index, 0, itemCount - 1);
        float y = paddingTop;
        for (int i = 0; i < index; i++) y += Height(i) + itemSpacing;
        var viewH = (scrollRect!.viewport ?? (RectTransform)scrollRect.transform).rect.height;
        float max = Math.Max(0, Content.rect.height - viewH);
        Content.anchoredPosition = new Vector2(Content.anchoredPosition.X, Math.Clamp(y - offset, 0, max));
        Refresh();
    }

    protected override void LateUpdate() => Refresh();

    private float Height(int i) => i < _heights.Count && _heights[i] >= 0 ? _heights[i] : _defaultHeight;

    private void UpdateContentHeight()
    {
        if (Content == null) return;
        float h = paddingTop + paddingBottom;
        for (int i = 0; i < itemCount; i++) h += Height(i);
        if (itemCount > 1) h += itemSpacing * (itemCount - 1);
        Content.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, h);
    }

    private void RecycleAll()
    {
        _failed.Clear();
        for (int i = _shown.Count - 1; i >= 0; i--) Recycle(_shown[i]);
        _shown.Clear();
    }

    private void Recycle(ListViewItem item)
    {
        if (item == null || item.Pooled) return;
        item.ItemIndex = -1;
        item.Pooled = true;
        _parked.Add(item);
        if (!_pools.TryGetValue(item.ItemTemplateName, out var pool)) _pools[item.ItemTemplateName] = pool = new Stack<ListViewItem>();
        pool.Push(item);
    }

    /// <summary>Keeps exactly the rows that overlap the view alive, in index order.</summary>
    private void Refresh()
    {
        _refreshing = true;
        try { RefreshRows(); }
        finally
        {
            _refreshing = false;
            Settle();
        }
    }

    /// <summary>Rows the factory took but did not hand back go to their pool; pooled rows are switched off.</summary>
    private void Settle()
    {
        for (int i = 0; i < _taken.Count; i++)
        {
            var it = _taken[i];
            if (it != null && !it.Pooled && !_shown.Contains(it)) Recycle(it);
        }
        _taken.Clear();
        for (int i = 0; i < _parked.Count; i++)
        {
            var it = _parked[i];
            if (it != null && it.Pooled) it.gameObject.SetActive(false);
        }
        _parked.Clear();
    }

    private void RefreshRows()
    {
        if (_factory == null || Content == null || scrollRect == null) return;
        var viewH = (scrollRect.viewport ?? (RectTransform)scrollRect.transform).rect.height;
        float top = Content.anchoredPosition.Y;            // how far the content has scrolled up
        float bottom = top + viewH;

        int first = -1, last = -1;
        float y = paddingTop;
        for (int i = 0; i < itemCount; i++)
        {
            float h = Height(i);
            if (y + h >= top && y <= bottom) { if (first < 0) first = i; last = i; }
            else if (y > bottom) break;
            y += h + itemSpacing;
        }

        for (int i = _shown.Count - 1; i >= 0; i--)
        {
            var it = _shown[i];
            if (it == null || it.ItemIndex < first || it.ItemIndex > last) { Recycle(it!); _shown.RemoveAt(i); }
        }
        if (first < 0) return;

        bool heightsChanged = false;
        y = paddingTop;
        for (int i = 0; i < first; i++) y += Height(i) + itemSpacing;
        for (int i = first; i <= last && i < itemCount; i++)
        {
            var item = FindShown(i);
            if (item == null)
            {
                if (_failed.Contains(i)) { y += Height(i) + itemSpacing; continue; }
                try { item = _factory(this, i); }
                catch (Exception e)
                {
                    Debug.LogError($"ListView on {name}: building row {i} failed: {e}");
                    _failed.Add(i);
                    item = null;
                }
                if (item == null) { y += Height(i) + itemSpacing; continue; }
                item.ItemIndex = i;
                item.ParentListView = this;
                if (item.transform.parent != Content) item.transform.SetParent(Content, false);
                InsertShown(item);
                float h = item.rectTransform.rect.height;
                if (_heights[i] != h) { _heights[i] = h; heightsChanged = true; }
                _defaultHeight = h;
            }
            var rt = item.rectTransform;
            var tl = new Vector2(0, 1);
            if (rt.anchorMin != tl) rt.anchorMin = tl;
            if (rt.anchorMax != new Vector2(1, 1)) rt.anchorMax = new Vector2(1, 1);
            var sd = new Vector2(0, Height(i));
            if (rt.sizeDelta != sd) rt.sizeDelta = sd;
            var pos = new Vector2(0, -y - (1 - rt.pivot.Y) * Height(i));
            if (rt.anchoredPosition != pos) rt.anchoredPosition = pos;
            y += Height(i) + itemSpacing;
        }
        if (heightsChanged) UpdateContentHeight();
    }

    private GameObject? FindTemplate(string templateName)
    {
        for (int i = 0; i < _templates.Count; i++)
            if (_templates[i] != null && _templates[i].name == templateName) return _templates[i];
        return null;
    }

    private ListViewItem? FindShown(int index)
    {
        for (int i = 0; i < _shown.Count; i++) if (_shown[i].ItemIndex == index) return _shown[i];
        return null;
    }

    private void InsertShown(ListViewItem item)
    {
        int k = 0;
        while (k < _shown.Count && _shown[k].ItemIndex < item.ItemIndex) k++;
        _shown.Insert(k, item);
    }
}

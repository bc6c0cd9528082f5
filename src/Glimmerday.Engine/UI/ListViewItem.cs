using Glimmerday.Engine.Core;

namespace Glimmerday.Engine.UI;

/// <summary>A row of a recycling list view: which index it shows now and which template it came from.</summary>
public sealed class ListViewItem : Behaviour
{
    public int ItemIndex { get; internal set; } = -1;
    public string ItemTemplateName { get; internal set; } = "";
    public object? UserData { get; set; }
    public ListView? ParentListView { get; internal set; }
    public RectTransform rectTransform => (RectTransform)transform;
    internal bool Pooled { get; set; }
}

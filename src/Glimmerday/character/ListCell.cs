using Glimmerday.Engine;

namespace Glimmerday;

/// <summary>A cell of a list line; each list fills its own kind of entry.</summary>
public abstract class ListCell : Behaviour
{
    public abstract void Init(ListItemData entry, MyScrollView view);
}

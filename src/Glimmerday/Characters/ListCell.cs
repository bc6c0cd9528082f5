using Glimmerday.Engine.Core;


namespace Glimmerday.Characters;

/// <summary>A cell of a list line; each list fills its own kind of entry.</summary>
public abstract class ListCell : Behaviour
{
    public abstract void Init(ListItemData entry, MyScrollView view);
}

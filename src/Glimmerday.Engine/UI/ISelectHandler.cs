namespace Glimmerday.Engine.UI;

/// <summary>An element that takes keyboard focus when pressed (an input field) and lets it go when something else is.</summary>
public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect();
    void OnDeselect();
}

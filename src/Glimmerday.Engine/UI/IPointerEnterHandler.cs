namespace Glimmerday.Engine.UI;

/// <summary>Told when the pointer comes over the object or one of its children (a hover state, a tooltip).</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

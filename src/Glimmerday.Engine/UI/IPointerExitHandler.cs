namespace Glimmerday.Engine.UI;

/// <summary>Told when the pointer leaves the object and all its children (or the object stops taking the pointer).</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}

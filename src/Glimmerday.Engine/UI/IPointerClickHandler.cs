/*
 * Lets a component be told of a click; InputField implements it with an empty body.
 */
namespace Glimmerday.Engine;

public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}

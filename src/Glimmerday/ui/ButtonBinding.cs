using Glimmerday.Engine;

namespace Glimmerday;

/// <summary>
/// Names the panel method a template's button calls. Listeners are not copied with a template, so the panel
/// wires each named method to its button when the panel object is created.
/// </summary>
public class ButtonBinding : Behaviour
{
    public string method = "";
}

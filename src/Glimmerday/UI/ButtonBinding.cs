using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;


namespace Glimmerday.UI;

/// <summary>
/// Names the panel method a template's button calls. Listeners are not copied with a template, so the panel
/// wires each named method to its button when the panel object is created.
/// </summary>
public class ButtonBinding : Behaviour
{
    public string method = "";

    /// <summary>
    /// Wires every binding under <paramref name="owner"/> to the owner's public method of that name; the buttons of
    /// a panel nested inside are left for that panel to wire.
    /// </summary>
    public static void WireAll(Behaviour owner)
    {
        var panel = owner as UIPanel;
        foreach (var binding in owner.GetComponentsInChildren<ButtonBinding>(true))
        {
            if (binding.GetComponentInParent<UIPanel>() != panel) continue;
            var button = binding.GetComponent<Button>() ?? binding.gameObject.AddComponent<Button>();
            var handler = owner.GetType().GetMethod(binding.method, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance, Type.EmptyTypes);
            if (handler == null || handler.ReturnType != typeof(void))
            {
                Debug.LogError(owner.GetType().Name + ": button " + binding.gameObject.name + " names no method " + binding.method);
                continue;
            }
            button.onClick.AddListener((Action)Delegate.CreateDelegate(typeof(Action), owner, handler));
        }
    }
}

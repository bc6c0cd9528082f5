using Glimmerday.Engine.Platform;


namespace Glimmerday.UI;

/// <summary>Registry of the live panels by name.</summary>
public class UIPanelMgr
{
    private static UIPanelMgr? _instance;

    public static UIPanelMgr Instance => _instance ??= new UIPanelMgr();

    public readonly Dictionary<string, UIPanel> UIpanels = new();

    /// <summary>Adds the panel under its name; a name already held by a live panel keeps the first one.</summary>
    public bool registerPanel(UIPanel panel)
    {
        var name = panel.getTypeName();
        if (UIpanels.TryGetValue(name, out var existing) && existing != null && existing != panel)
        {
            Debug.LogError("UIPanelMgr: a panel named " + name + " is already registered");
            return false;
        }
        UIpanels[name] = panel;
        return true;
    }

    public void unRegisterPanel(UIPanel panel)
    {
        var name = panel.getTypeName();
        if (UIpanels.TryGetValue(name, out var existing) && (existing == panel || existing == null))
            UIpanels.Remove(name);
    }

    public UIPanel? getPanel(string name)
    {
        if (!UIpanels.TryGetValue(name, out var panel)) return null;
        // A panel destroyed without unregistering (its scene went away) no longer counts.
        if (panel == null)
        {
            UIpanels.Remove(name);
            return null;
        }
        return panel;
    }

    public bool HasPanel(string name) => getPanel(name) != null;

    /// <summary>Whether a pop-up panel (of either kind) other than <paramref name="except"/> is open.</summary>
    public bool AnyPopUpOpen(UIPanel? except = null)
    {
        foreach (var panel in UIpanels.Values)
            if (panel != null && panel != except && panel.panelType is PanelType.PopUp or PanelType.PopUpQueue
                && panel.gameObject.activeInHierarchy)
                return true;
        return false;
    }

    /// <summary>Forgets every panel; for a fresh engine context.</summary>
    internal static void Reset() => _instance = null;
}

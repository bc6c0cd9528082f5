using Glimmerday.Engine.Platform;
using Glimmerday.UI;

namespace Glimmerday.Story;

/// <summary>One step alternative of a story: opens its panel with its row and reports how the player ended it.</summary>
public class storyShowObject
{
    public string Id = "";
    public UIPanel? showPanel;

    public virtual void Show(Action<int> finish) { }

    public virtual void Hide()
    {
        if (showPanel == null) return;
        if (UIMgr.Instance != null) UIMgr.Instance.hidePanel(showPanel);
        else showPanel.Hide();
    }

    /// <summary>The panel of this kind, created on first use; null (and logged by the manager) when it cannot be built.</summary>
    protected T? OpenPanel<T>(string name) where T : UIPanel
    {
        var panel = UIMgr.Instance?.getPanel(name) as T;
        if (panel == null)
        {
            Glimmerday.Engine.Platform.Debug.LogError("storyShowObject " + Id + ": no panel " + name);
            return null;
        }
        UIMgr.Instance!.ShowPanel(panel);
        showPanel = panel;
        return panel;
    }
}

using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;
using Glimmerday.Scenes;
using Glimmerday.Sdk;
using Glimmerday.Tutorial;
using Glimmerday.UI;

namespace Glimmerday.Game;

/// <summary>
/// Esc is the phone's back button: it presses the close (or back) button of the panel in front; with nothing to
/// close on the home scene it asks whether to leave the game. Panels without such a button (a gift box still
/// closed, a story step, the loading cover) are not closed by it.
/// </summary>
public class BackKey : Behaviour
{
    public static readonly string[] CloseNames = { "closeBtn", "CloseBtn", "closeButton", "backBtn", "noBtn" };

    protected override void Update()
    {
        if (BackButton.EscPressed()) Back();
    }

    /// <summary>What one press of Esc does; true when it acted.</summary>
    public static bool Back()
    {
        // The tutorial leads the player through one door; back must not slam another behind its veil.
        if (TutorMgr.instance != null && TutorMgr.instance.InTutor) return false;
        var ui = UIMgr.Instance;
        if (ui == null) return false;
        for (var layer = PanelType.Tips; layer >= PanelType.MainScene; layer--)
        {
            if (!ui.panelLayers.TryGetValue(layer.ToString(), out var holder)) continue;
            var t = holder.layer.transform;
            for (int i = t.childCount - 1; i >= 0; i--)
            {
                var panel = t.GetChild(i).GetComponent<UIPanel>();
                if (panel == null || !panel.gameObject.activeSelf) continue;
                var button = CloseButton(panel);
                if (button != null)
                {
                    button.onClick.Invoke();
                    return true;
                }
                // A panel in front that cannot be closed keeps what lies under it too.
                if (layer != PanelType.MainScene) return false;
            }
        }
        if (UIPanelMgr.Instance.getPanel("MainScenePanel") is MainScenePanel { isShow: true } home && home.gameObject.activeInHierarchy &&
            ui.getPanel("QuitPanel") is { } quit)
        {
            ui.ShowPanel(quit);
            return true;
        }
        return false;
    }

    private static Button? CloseButton(UIPanel panel)
    {
        foreach (var button in panel.GetComponentsInChildren<Button>(false))
        {
            if (Array.IndexOf(CloseNames, button.gameObject.name) < 0) continue;
            if (button.gameObject.activeInHierarchy && button.IsInteractable() && button.GetComponentInParent<UIPanel>() == panel) return button;
        }
        return null;
    }
}

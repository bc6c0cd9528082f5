using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;
using Glimmerday.Game;
using Glimmerday.Scenes;
using Glimmerday.Sdk;
using Glimmerday.Tutorial;

namespace Glimmerday.UI;

/// <summary>
/// Esc is the phone's back button: it presses the close (or back) button of the panel in front; with nothing to
/// close on the home scene it asks whether to leave the game. Panels without such a button (a gift box still
/// closed, a story step, the loading cover) are not closed by it.
/// </summary>
public class BackKey : Behaviour
{
    public static readonly string[] CloseNames = { "closeBtn", "CloseBtn", "closeButton", "backBtn", "noBtn" };

    private static int _askedFrame = -1;
    private static bool _forGame;

    static BackKey()
    {
        Application.detaching += () => _askedFrame = -1;
    }

    protected override void Update()
    {
        if (EscPressed()) Back();
    }

    /// <summary>
    /// Esc went down this frame and is the game's: an ad or the payment sheet covering the game takes it first
    /// (as a phone's back key goes to the view on top). The SDK is asked once a frame, so every Esc handler of
    /// the game agrees, even when the press just closed the overlay.
    /// </summary>
    public static bool EscPressed()
    {
        var input = EngineContext.CurrentOrNull?.Input;
        if (input == null || !input.GetKeyDown(Key.Escape)) return false;
        int frame = Time.frameCount;
        if (frame != _askedFrame)
        {
            _askedFrame = frame;
            _forGame = !AndroidNativeCode.DispatchBackKey();
        }
        return _forGame;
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

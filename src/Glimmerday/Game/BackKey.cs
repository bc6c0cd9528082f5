using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;
using Glimmerday.Match;
using Glimmerday.Scenes;
using Glimmerday.Sdk;
using Glimmerday.Tutorial;
using Glimmerday.UI;

namespace Glimmerday.Game;

/// <summary>
/// Esc is the phone's back button: it presses the close (or back) button of the panel in front; with nothing to
/// close in a level it pauses the level, and on the home scene it asks whether to leave the game. Panels without
/// such a button (a gift box still closed, a story step, the loading cover) are not closed by it. Under the
/// tutorial's veil it shows the tutorial's hint again. Enter and Space press the default button of the panel in
/// front (<see cref="DefaultButton"/>), and nothing when there is none, so a level keeps those keys for its play.
/// </summary>
public class BackKey : Behaviour
{
    public static readonly string[] CloseNames = { "closeBtn", "CloseBtn", "closeButton", "backBtn", "noBtn" };

    protected override void Update()
    {
        if (BackButton.EscPressed()) Back();
        else if (ConfirmPressed()) Confirm();
    }

    /// <summary>Enter or Space went down this frame, and no text field is taking the typing.</summary>
    public static bool ConfirmPressed()
    {
        var input = EngineContext.CurrentOrNull?.Input;
        if (input == null || !(input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space))) return false;
        var selected = EventSystem.current.currentSelectedGameObject;
        return selected == null || selected.GetComponent<InputField>() is not { isFocused: true };
    }

    /// <summary>What one press of Enter or Space does: the default button of the panel in front; true when it acted.</summary>
    public static bool Confirm()
    {
        if (TutorMgr.instance != null && TutorMgr.instance.InTutor) return false;
        var panel = FrontPanel();
        if (panel == null) return false;
        var button = DefaultOf(panel);
        if (button == null) return false;
        button.onClick.Invoke();
        return true;
    }

    /// <summary>
    /// The panel in front: the last shown of the highest layer that shows one. On the home layer a panel that
    /// takes no key (the home screen itself) lets the scan go on to one under it that does.
    /// </summary>
    private static UIPanel? FrontPanel()
    {
        foreach (var (layer, panel) in ShownFrontFirst(UIMgr.Instance))
            if (layer != PanelType.MainScene || DefaultOf(panel) != null) return panel;
        return null;
    }

    /// <summary>The panels shown, from the front: the highest layer first, and in a layer the last shown first.</summary>
    private static IEnumerable<(PanelType layer, UIPanel panel)> ShownFrontFirst(UIMgr? ui)
    {
        if (ui == null) yield break;
        for (var layer = PanelType.Tips; layer >= PanelType.MainScene; layer--)
        {
            if (!ui.panelLayers.TryGetValue(layer.ToString(), out var holder)) continue;
            var t = holder.layer.transform;
            for (int i = t.childCount - 1; i >= 0; i--)
            {
                var panel = t.GetChild(i).GetComponent<UIPanel>();
                if (panel != null && panel.gameObject.activeSelf) yield return (layer, panel);
            }
        }
    }

    private static Button? DefaultOf(UIPanel panel)
    {
        Button? found = null;
        foreach (var mark in panel.GetComponentsInChildren<DefaultButton>(false))
        {
            var button = mark.GetComponent<Button>();
            if (button == null || !button.gameObject.activeInHierarchy || !button.IsInteractable()) continue;
            if (button.GetComponentInParent<UIPanel>() != panel) continue;
            found = button;
        }
        return found;
    }

    /// <summary>What one press of Esc does; true when it acted.</summary>
    public static bool Back()
    {
        // The tutorial leads the player through one door; back must not slam another behind its veil. A player
        // pressing Esc there is lost, so the hint comes again.
        if (TutorMgr.instance != null && TutorMgr.instance.InTutor) return TutorMgr.instance.ShowHintAgain();
        var ui = UIMgr.Instance;
        if (ui == null) return false;
        foreach (var (layer, panel) in ShownFrontFirst(ui))
        {
            var button = CloseButton(panel);
            if (button != null)
            {
                button.onClick.Invoke();
                return true;
            }
            // A panel in front that cannot be closed keeps what lies under it too.
            if (layer != PanelType.MainScene) return false;
        }
        // In a level with nothing in front, Esc pauses it.
        if (GameMainController.Instance is { } level && level.gameObject.activeInHierarchy) return level.OnEscape();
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

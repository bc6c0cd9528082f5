using System.Numerics;
using Glimmerday.Characters;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Typography;
using Glimmerday.UI;

namespace Glimmerday.Prefabs;

/// <summary>The character's few lines after a task: a speech box low on the screen; a tap anywhere turns the page.</summary>
public static class TaskFinishDialoguePanelTemplate
{
    public static GameObject Build()
    {
        var root = PanelBuilder.Root<TaskFinishDialoguePanel>(PanelType.PopUp, UIAnimationType.Move);
        var panel = root.GetComponent<TaskFinishDialoguePanel>()!;
        var veil = PanelBuilder.Backdrop(root, new Color(0.12f, 0.08f, 0.14f, 0.25f));
        PanelBuilder.Bind(veil.gameObject, nameof(TaskFinishDialoguePanel.ShowNext));
        PanelBuilder.Default(veil.gameObject);

        var box = PanelBuilder.Node("dialogueBox", root, new Vector2(0f, -880f), new Vector2(1320f, 520f));
        PanelBuilder.Picture(box, "Story/dialog_box", PanelBuilder.Cream).raycastTarget = false;
        var head = PanelBuilder.Node("head", box, new Vector2(-500f, 250f), new Vector2(220f, 220f));
        panel.head = PanelBuilder.Picture(head, "HeadImage/1", PanelBuilder.Rose);
        panel.head.raycastTarget = false;
        var text = PanelBuilder.Node("dialogueText", box, new Vector2(40f, -10f), new Vector2(1160f, 340f));
        panel.dialogue = PanelBuilder.Label(text, "text", "", 66, PanelBuilder.Ink);
        panel.dialogue.alignment = TextAnchor.UpperLeft;
        // Kept clear of the frame: the box's border is about 60 units thick on the right.
        var hint = PanelBuilder.Node("hint", box, new Vector2(380f, -200f), new Vector2(420f, 60f));
        PanelBuilder.Label(hint, "text", "Click to continue", 36, PanelBuilder.Berry, "TapToContinue").alignment = TextAnchor.MiddleRight;
        return root;
    }
}

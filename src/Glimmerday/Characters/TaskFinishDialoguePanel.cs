using System.Collections;
using Glimmerday.Core;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Async;
using Glimmerday.Engine.UI;
using Glimmerday.Game;
using Glimmerday.UI;

namespace Glimmerday.Characters;

/// <summary>The few lines the character says after a slot-unlock task, typed page by page; a tap turns the page.</summary>
public class TaskFinishDialoguePanel : UIPanel
{
    public Text? dialogue;
    /// <summary>The speaker's head picture: the character the story is about.</summary>
    public Image? head;
    public string[] dialogueContent = Array.Empty<string>();
    public int dialogueIndex;
    public int wolrdShowCount = 1;

    [NonSerialized] private Coroutine? _typing;

    public void setContent(string key)
    {
        var text = LanaguageManager.Instance?.GetLocalizedValue(key) ?? "";
        dialogueContent = text.Split('|');
        dialogueIndex = 0;
        if (dialogue != null) dialogue.text = "";
        var face = Resources.Load<Sprite>("HeadImage/" + CharacterController.characterName);
        if (head != null && face != null) head.sprite = face;
    }

    public override void ShowComplete()
    {
        StartTyping();
    }

    /// <summary>The tap on the panel: the next page, or after the last one the end of the dialogue.</summary>
    public void ShowNext()
    {
        dialogueIndex++;
        if (dialogueIndex < dialogueContent.Length)
        {
            StartTyping();
            return;
        }
        EventMgr.taskDialogueFinishCallBack?.Invoke();
        DestroyPanel();
    }

    private void StartTyping()
    {
        if (_typing != null) StopCoroutine(_typing);
        _typing = StartCoroutine(showDialogeAnim());
    }

    public IEnumerator showDialogeAnim()
    {
        if (dialogue == null) yield break;
        dialogue.text = "";
        var page = dialogueIndex < dialogueContent.Length ? dialogueContent[dialogueIndex] : "";
        int shown = 0;
        while (shown < page.Length)
        {
            shown = Math.Min(page.Length, shown + Math.Max(1, wolrdShowCount));
            dialogue.text = page.Substring(0, shown);
            yield return null;
        }
    }
}

/*
 * Copies a dialogue row into a story step and, when shown, opens the dialogue panel and passes it
 * the fields and the finish callback.
 */
using Glimmerday.UI;

namespace Glimmerday.Story;

/// <summary>A dialogue line step; with answers it reports the index of the chosen one.</summary>
public class DialogueShowType : storyShowObject
{
    public bool IsMainCharacter;
    public string characterName;
    public string DialogueContent;
    public string chooses;
    public string BackgroundSpriteName;
    public string characterLabelName;

    public DialogueShowType(DialogueShowData row)
    {
        Id = row.id;
        IsMainCharacter = row.IsMainCharacter;
        characterName = row.characterName;
        DialogueContent = row.DialogueContent;
        chooses = row.chooses;
        BackgroundSpriteName = row.BackgroundSpriteName;
        characterLabelName = row.characterLabelName;
    }

    /// <summary>
    /// "yes|no" gives two keys, and choosing "no" reports 1. Empty text gives null rather than one
    /// blank answer, so the panel shows Next.
    /// </summary>
    public string[]? Answers => string.IsNullOrEmpty(chooses) ? null : chooses.Split('|');

    public override void Show(Action<int> finish)
    {
        var panel = OpenPanel<DialogueShowPanel>("DialogueShowPanel");
        // Without a panel nobody could click, so the step finishes at once with 0 and the story
        // isn't left waiting.
        if (panel == null) { finish(0); return; }
        panel.show(IsMainCharacter, characterName, DialogueContent, Answers, BackgroundSpriteName, characterLabelName, finish);
    }
}

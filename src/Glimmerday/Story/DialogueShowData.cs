namespace Glimmerday.Story;

/// <summary>A dialogue line row: who speaks, in which window, the line and its answers (localisation keys).</summary>
public class DialogueShowData
{
    public string id = "";
    public bool IsMainCharacter;
    public string characterName = "";
    public string DialogueContent = "";
    public string chooses = "";
    public string BackgroundSpriteName = "";
    public string characterLabelName = "";
}

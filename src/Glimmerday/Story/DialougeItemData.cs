namespace Glimmerday.Story;

/// <summary>One phone message: its sender, and either a text or a picture name (the other one empty).</summary>
public class DialougeItemData
{
    public string onwerName = "";
    public string dialougeStr = "";
    public string dialougeImageName = "";
}

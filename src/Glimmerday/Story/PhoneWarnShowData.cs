namespace Glimmerday.Story;

/// <summary>A phone notification row: sender, text and the sender's head picture.</summary>
public class PhoneWarnShowData
{
    public string id = "";
    public string onwerName = "";
    public string dialougeStr = "";
    public string dialougeImageName = "";
}

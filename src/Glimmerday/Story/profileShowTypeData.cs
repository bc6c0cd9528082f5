namespace Glimmerday.Story;

/// <summary>A profile card row: who is introduced, on which background.</summary>
public class profileShowTypeData
{
    public string id = "";
    public string CharacterName = "";
    public string BackgroundSpriteName = "";
}

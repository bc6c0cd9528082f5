namespace Glimmerday.Story;

/// <summary>One story: its name ("story" + number) and its steps, comma-separated, alternatives split by '|'.</summary>
public class storyShowData
{
    public string name = "";
    public string shows = "";
}

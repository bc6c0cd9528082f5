namespace Glimmerday.Story;

/// <summary>The contact of a phone conversation: name and status line (localisation keys) and head picture.</summary>
public class FriendItemData
{
    public string name = "";
    public string des = "";
    public string imageName = "";
}

namespace Glimmerday.Story;

/// <summary>A phone conversation row: the contact and the messages ("owner_kind_value", split by '|').</summary>
public class PhoneMessageShowData
{
    public string id = "";
    public string name = "";
    public string des = "";
    public string imageName = "";
    public string dialouge = "";
}

namespace Glimmerday.Characters;

/// <summary>An entry of the editor's lists; <see cref="imageName"/> names the picture it shows.</summary>
public class ListItemData
{
    public string imageName = "";
}

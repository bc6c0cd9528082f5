namespace Glimmerday.Core;

/// <summary>One localised text: its key and its content.</summary>
public class LocalizedItemData
{
    public string id = "";
    public string content = "";
}

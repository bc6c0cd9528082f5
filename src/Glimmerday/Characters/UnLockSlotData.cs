using Glimmerday.Engine.Assets;


namespace Glimmerday.Characters;

/// <summary>An unlocked dress-up slot in the editor's slot list.</summary>
public class UnLockSlotData : ListItemData
{
    public string unLockSlotName = "";
    public Action<string>? onClickCallback;
    public AssetBundle? asset;
}

using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Skeletal;


namespace Glimmerday.Characters;

/// <summary>One item of a dress-up slot in the editor's item list: picture number <see cref="slotIdx"/> + 1.</summary>
public class MakeUpCellData : ListItemData
{
    public int slotIdx;
    public string slotName = "";
    public List<Slot> slots = new();
    public int unlockType = -1;
    public int cost;
    public Action<MakeUpCellData>? onClickItemCallback;
    public AssetBundle? asset;
}

using Glimmerday.Engine.Core;

namespace Glimmerday.Engine.Skeletal;

/// <summary>A slot's setup state: the bone it follows, the attachment it shows at rest and its colour.</summary>
public sealed class SlotData
{
    public SlotData(int index, string name, BoneData boneData)
    {
        Index = index;
        Name = name;
        BoneData = boneData;
    }

    public int Index { get; }
    public string Name { get; }
    public BoneData BoneData { get; }
    public string? AttachmentName { get; set; }
    public Color Color { get; set; } = Color.white;

    public override string ToString() => Name;
}

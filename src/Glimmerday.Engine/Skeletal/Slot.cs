/*
 * Holds the changeable colour and attachment of one slot over its fixed SlotData, reaching the
 * skeleton through the bone.
 */
using Glimmerday.Engine.Core;

namespace Glimmerday.Engine.Skeletal;

/// <summary>A posed slot: the attachment it shows now and its colour.</summary>
public sealed class Slot
{
    /// <summary>
    /// Sets only the colour; Attachment stays null until SetToSetupPose or a caller assigns it.
    /// </summary>
    public Slot(SlotData data, Bone bone)
    {
        Data = data;
        Bone = bone;
        Color = data.Color;
    }

    public SlotData Data { get; }
    public Bone Bone { get; }
    public Skeleton Skeleton => Bone.Skeleton;
    public Color Color { get; set; }
    public Attachment? Attachment { get; set; }

    public void SetToSetupPose()
    {
        Color = Data.Color;
        Attachment = Data.AttachmentName == null ? null : Skeleton.GetAttachment(Data.Index, Data.AttachmentName);
    }

    public override string ToString() => Data.Name;
}

using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Skeletal;

/// <summary>One posed instance of a figure: bones, slots, draw order and the skin in use.</summary>
public sealed class Skeleton
{
    private readonly List<Bone> _bones;
    private readonly List<Slot> _slots;

    public Skeleton(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        _bones = new List<Bone>(data.Bones.Count);
        foreach (var bd in data.Bones)
            _bones.Add(new Bone(bd, this, bd.Parent == null ? null : _bones[bd.Parent.Index]));
        _slots = new List<Slot>(data.Slots.Count);
        foreach (var sd in data.Slots) _slots.Add(new Slot(sd, _bones[sd.BoneData.Index]));
        DrawOrder = new List<Slot>(_slots);
        SetSlotsToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }
    public IReadOnlyList<Bone> Bones => _bones;
    public IReadOnlyList<Slot> Slots => _slots;

    /// <summary>Slots in the order they are drawn, back to front.</summary>
    public List<Slot> DrawOrder { get; }

    public Bone? RootBone => _bones.Count > 0 ? _bones[0] : null;

    /// <summary>The skin searched before the default one; null uses the default skin alone.</summary>
    public Skin? Skin { get; private set; }

    public Color Color { get; set; } = Color.white;

    /// <summary>Placement of the root bone in skeleton space; a negative scale mirrors the figure.</summary>
    public float X { get; set; }
    public float Y { get; set; }
    public float ScaleX { get; set; } = 1f;
    public float ScaleY { get; set; } = 1f;

    /// <summary>Switches skin by name; an unknown name is logged and leaves the skin as it was.</summary>
    public bool SetSkin(string? skinName)
    {
        if (skinName == null) { SetSkin((Skin?)null); return true; }
        var skin = Data.FindSkin(skinName);
        if (skin == null)
        {
            Debug.LogError($"Skeleton '{Data.Name}': no skin named '{skinName}'");
            return false;
        }
        SetSkin(skin);
        return true;
    }

    /// <summary>
    /// Switches skin. Slots keep showing the attachment of the same name, now looked up in the new skin first;
    /// a slot whose attachment the new skin lacks keeps what it showed.
    /// </summary>
    public void SetSkin(Skin? skin)
    {
        if (ReferenceEquals(skin, Skin)) return;
        Skin = skin;
        foreach (var slot in _slots)
        {
            var current = slot.Attachment;
            if (current == null) continue;
            var replacement = GetAttachment(slot.Data.Index, current.Name);
            if (replacement != null) slot.Attachment = replacement;
        }
    }

    /// <summary>The attachment of that name for the slot: the current skin's, else the default skin's.</summary>
    public Attachment? GetAttachment(int slotIndex, string? attachmentName)
    {
        if (attachmentName == null) return null;
        var found = Skin?.GetAttachment(slotIndex, attachmentName);
        if (found != null) return found;
        return Data.DefaultSkin?.GetAttachment(slotIndex, attachmentName);
    }

    public Attachment? GetAttachment(string slotName, string? attachmentName)
    {
        var index = FindSlotIndex(slotName);
        return index < 0 ? null : GetAttachment(index, attachmentName);
    }

    /// <summary>Shows the named attachment in the slot (null hides it); false when the slot or attachment is unknown.</summary>
    public bool SetAttachment(string slotName, string? attachmentName)
    {
        var index = FindSlotIndex(slotName);
        if (index < 0) return false;
        if (attachmentName == null) { _slots[index].Attachment = null; return true; }
        var a = GetAttachment(index, attachmentName);
        if (a == null) return false;
        _slots[index].Attachment = a;
        return true;
    }

    public void SetBonesToSetupPose()
    {
        foreach (var b in _bones) b.SetToSetupPose();
    }

    public void SetSlotsToSetupPose()
    {
        DrawOrder.Clear();
        DrawOrder.AddRange(_slots);
        foreach (var s in _slots) s.SetToSetupPose();
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    /// <summary>Recomputes every bone's world transform; bones are stored parents first.</summary>
    public void UpdateWorldTransform()
    {
        for (var i = 0; i < _bones.Count; i++) _bones[i].UpdateWorldTransform();
    }

    public Bone? FindBone(string name)
    {
        foreach (var b in _bones) if (b.Data.Name == name) return b;
        return null;
    }

    public Slot? FindSlot(string name)
    {
        foreach (var s in _slots) if (s.Data.Name == name) return s;
        return null;
    }

    public int FindSlotIndex(string name) => Data.FindSlotIndex(name);
}

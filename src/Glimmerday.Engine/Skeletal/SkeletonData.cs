/*
 * Holds the parsed, shared description of a figure and finds its parts by name. Load rejects blank
 * text and leaves the parsing to SkeletonJsonReader. Skeletons copy their starting pose from the
 * bones listed here, so an edit reaches every skeleton built from the same instance.
 */
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Skeletal;

/// <summary>Everything a figure is made of, shared by every <see cref="Skeleton"/> built from it.</summary>
public sealed class SkeletonData
{
    internal SkeletonData(string name)
    {
        Name = name;
    }

    public string Name { get; }
    public float Width { get; internal set; }
    public float Height { get; internal set; }
    /// <summary>
    /// Order matters: Skeleton looks up a parent by its Index among the bones already built, so
    /// parents come first and Index must equal list position.
    /// </summary>
    public List<BoneData> Bones { get; } = new();
    public List<SlotData> Slots { get; } = new();
    public List<Skin> Skins { get; } = new();
    public Skin? DefaultSkin { get; internal set; }
    public List<Animation> Animations { get; } = new();

    /// <summary>Reads a skeleton document; a broken one is logged and gives null.</summary>
    public static SkeletonData? Load(string? json, string name = "")
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            Debug.LogError($"Skeleton '{name}': the document is empty");
            return null;
        }
        return SkeletonJsonReader.Read(json, name);
    }

    public BoneData? FindBone(string name)
    {
        foreach (var b in Bones) if (b.Name == name) return b;
        return null;
    }

    public int FindBoneIndex(string name) => FindBone(name)?.Index ?? -1;

    public SlotData? FindSlot(string name)
    {
        foreach (var s in Slots) if (s.Name == name) return s;
        return null;
    }

    /// <summary>
    /// Skeleton tests for the -1 of an unknown name before indexing its slots.
    /// </summary>
    public int FindSlotIndex(string name) => FindSlot(name)?.Index ?? -1;

    /// <summary>
    /// Names match exactly, case included, and the first of any duplicates wins.
    /// </summary>
    public Skin? FindSkin(string name)
    {
        foreach (var s in Skins) if (s.Name == name) return s;
        return null;
    }

    public Animation? FindAnimation(string name)
    {
        foreach (var a in Animations) if (a.Name == name) return a;
        return null;
    }
}

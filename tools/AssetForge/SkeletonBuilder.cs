/*
 * Collects bones, slots, attachments and animations as JSON nodes and joins them into one skeleton
 * text in ToJson. Callers give positions in figure space, and the builder stores each as an offset
 * from its bone, looked up in the shared _world table. That sets the order of calls: a parent
 * before its children, a bone before its slots, a slot before its extra attachments. The adding
 * methods return the builder, so calls can be chained.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glimmerday.AssetForge;

/// <summary>Builds a skeleton document of the engine's format: bones, slots in draw order, skins and animations.</summary>
public sealed class SkeletonBuilder
{
    private readonly JsonArray _bones = new();
    private readonly JsonArray _slots = new();
    private readonly JsonObject _defaultSkin = new();
    private readonly JsonObject _animations = new();
    /// <summary>
    /// Holds absolute bone positions, because the JSON nodes keep only offsets from the parent.
    /// </summary>
    private readonly Dictionary<string, (float X, float Y)> _world = new();
    private readonly string _name;

    public SkeletonBuilder(string name) { _name = name; }

    public IReadOnlyDictionary<string, (float X, float Y)> BoneWorld => _world;
    public List<string> SlotNames { get; } = new();
    public Dictionary<string, string> SlotPictures { get; } = new();
    public Dictionary<string, double> Durations { get; } = new();

    /// <summary>Adds a bone by its setup position in figure space (y up); the builder works out the local offset.</summary>
    public SkeletonBuilder Bone(string name, string? parent, float worldX, float worldY)
    {
        var o = new JsonObject { ["name"] = name };
        if (parent != null)
        {
            // The parent must already be added, or this lookup throws. With a parent at (0, 100),
            // a child at (30, 160) is stored as (30, 60). Plain subtraction is enough because no
            // bone is written with a rotation or scale.
            var p = _world[parent];
            o["parent"] = parent;
            o["x"] = worldX - p.X;
            o["y"] = worldY - p.Y;
        }
        else
        {
            o["x"] = worldX;
            o["y"] = worldY;
        }
        _world[name] = (worldX, worldY);
        _bones.Add(o);
        return this;
    }

    /// <summary>A slot whose one attachment (named like the slot) shows <paramref name="picture"/> centred at a figure-space point.</summary>
    public SkeletonBuilder Slot(string name, string bone, string picture, float centreX, float centreY, float width, float height, string? color = null)
    {
        var slot = new JsonObject { ["name"] = name, ["bone"] = bone, ["attachment"] = name };
        if (color != null) slot["color"] = color;
        // Slots are appended in call order, and that order decides what is drawn over what.
        _slots.Add(slot);
        var b = _world[bone];
        // The skin is keyed by slot and then by attachment; both keys are the slot's name here,
        // matching the "attachment" value set above.
        _defaultSkin[name] = new JsonObject
        {
            [name] = new JsonObject
            {
                ["path"] = picture, ["x"] = centreX - b.X, ["y"] = centreY - b.Y, ["width"] = width, ["height"] = height,
            },
        };
        SlotNames.Add(name);
        SlotPictures[name] = picture;
        return this;
    }

    /// <summary>An extra attachment for a slot (for pictures an animation switches to).</summary>
    public SkeletonBuilder ExtraAttachment(string slot, string attachment, string picture, float centreX, float centreY, float width, float height, string bone)
    {
        // The bone should be the one the slot hangs on, since the offset is measured from it and
        // this method does not look it up. SlotPictures keeps the slot's first picture.
        var b = _world[bone];
        ((JsonObject)_defaultSkin[slot]!)[attachment] = new JsonObject
        {
            ["path"] = picture, ["x"] = centreX - b.X, ["y"] = centreY - b.Y, ["width"] = width, ["height"] = height,
        };
        return this;
    }

    public SkeletonBuilder Animation(string name, AnimBuilder anim)
    {
        _animations[name] = anim.Build();
        Durations[name] = anim.Duration;
        return this;
    }

    public string ToJson(float width, float height)
    {
        // A JSON node can have only one parent. Cloning leaves the builder's own nodes free, so
        // ToJson can be called again or after more parts are added.
        var doc = new JsonObject
        {
            ["skeleton"] = new JsonObject { ["name"] = _name, ["width"] = width, ["height"] = height },
            ["bones"] = _bones.DeepClone(),
            ["slots"] = _slots.DeepClone(),
            ["skins"] = new JsonObject { ["default"] = _defaultSkin.DeepClone() },
            ["animations"] = _animations.DeepClone(),
        };
        return doc.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }
}

/*
 * Parses a JSON skeleton document into a SkeletonData. Read is the way in: it opens the document
 * and hands the root to ReadRoot, which fills one shared data object with bones, slots, skins and
 * animations in that order, since the later sections look up bones and slots by name. A structural
 * fault throws FormatError from whatever depth it is found, and Read logs it and returns null, so
 * a half-filled skeleton never reaches the caller. Attachment types and timelines that are not
 * supported are logged and skipped, and the rest still loads.
 */
using System.Globalization;
using System.Text.Json;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;

namespace Glimmerday.Engine.Skeletal;

/// <summary>Turns a skeleton document into <see cref="SkeletonData"/>; see docs/skeleton-format.md.</summary>
internal static class SkeletonJsonReader
{
    /// <summary>
    /// Carries a fault from any depth of the parse up to Read, which puts the skeleton's name in
    /// front. Messages therefore need to say only where in the document the fault lies.
    /// </summary>
    private sealed class FormatError(string message) : Exception(message);

    /// <summary>
    /// Returns null after logging when the text is not JSON or breaks a rule of the format. Other
    /// exception types are not caught here and reach the caller.
    /// </summary>
    public static SkeletonData? Read(string json, string name)
    {
        try
        {
            // JsonElement values read from this document's memory, so the whole parse must finish
            // before it is disposed. The skeleton keeps only strings, numbers and colours taken
            // out of the elements, never an element itself.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            return ReadRoot(doc.RootElement, name);
        }
        catch (JsonException e)
        {
            Debug.LogError($"Skeleton '{name}': not valid JSON ({e.Message})");
        }
        catch (FormatError e)
        {
            Debug.LogError($"Skeleton '{name}': {e.Message}");
        }
        return null;
    }

    private static SkeletonData ReadRoot(JsonElement root, string name)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FormatError("the document is not a JSON object");
        var data = new SkeletonData(name);
        // This block is optional, and one that is not an object is ignored rather than rejected;
        // width and height then keep the values SkeletonData starts with.
        if (root.TryGetProperty("skeleton", out var info) && info.ValueKind == JsonValueKind.Object)
        {
            data.Width = Number(info, "width", 0f);
            data.Height = Number(info, "height", 0f);
        }
        ReadBones(root, data);
        ReadSlots(root, data);
        ReadSkins(root, data);
        ReadAnimations(root, data);
        return data;
    }

    /// <summary>
    /// Reads bones so that each parent stands before its children in the list. The first bone must
    /// be the root: if it names a parent, the lookup finds nothing and the document is rejected.
    /// </summary>
    private static void ReadBones(JsonElement root, SkeletonData data)
    {
        if (!root.TryGetProperty("bones", out var bones) || bones.ValueKind != JsonValueKind.Array || bones.GetArrayLength() == 0)
            throw new FormatError("it has no bones");
        foreach (var b in bones.EnumerateArray())
        {
            var boneName = RequiredText(b, "name", "a bone");
            if (data.FindBone(boneName) != null) throw new FormatError($"bone '{boneName}' appears twice");
            BoneData? parent = null;
            var parentName = Text(b, "parent");
            if (parentName != null)
            {
                // The bone itself is not in the list yet, so naming itself or a later bone as
                // parent fails here, which also rules out cycles.
                parent = data.FindBone(parentName) ?? throw new FormatError($"bone '{boneName}' names parent '{parentName}' which is not an earlier bone");
            }
            else if (data.Bones.Count > 0)
            {
                throw new FormatError($"bone '{boneName}' has no parent; only the first bone may be a root");
            }
            // Count is read before the add, so a bone's index equals its place in the list: root
            // gets 0, the next bone 1. Missing scales become 1, because 0 would collapse the bone.
            data.Bones.Add(new BoneData(data.Bones.Count, boneName, parent)
            {
                X = Number(b, "x", 0f),
                Y = Number(b, "y", 0f),
                Rotation = Number(b, "rotation", 0f),
                ScaleX = Number(b, "scaleX", 1f),
                ScaleY = Number(b, "scaleY", 1f),
                Length = Number(b, "length", 0f),
            });
        }
    }

    /// <summary>
    /// Slots may be absent. Their indices follow document order from 0, and skins and slot
    /// timelines refer to a slot by that index.
    /// </summary>
    private static void ReadSlots(JsonElement root, SkeletonData data)
    {
        if (!root.TryGetProperty("slots", out var slots)) return;
        if (slots.ValueKind != JsonValueKind.Array) throw new FormatError("'slots' is not an array");
        foreach (var s in slots.EnumerateArray())
        {
            var slotName = RequiredText(s, "name", "a slot");
            if (data.FindSlot(slotName) != null) throw new FormatError($"slot '{slotName}' appears twice");
            var boneName = RequiredText(s, "bone", $"slot '{slotName}'");
            var bone = data.FindBone(boneName) ?? throw new FormatError($"slot '{slotName}' names unknown bone '{boneName}'");
            // The attachment name is stored unchecked, since the skins that could hold it have not
            // been read yet.
            data.Slots.Add(new SlotData(data.Slots.Count, slotName, bone)
            {
                AttachmentName = Text(s, "attachment"),
                Color = ColorOf(s, "color", $"slot '{slotName}'"),
            });
        }
    }

    private static void ReadSkins(JsonElement root, SkeletonData data)
    {
        if (root.TryGetProperty("skins", out var skins))
        {
            if (skins.ValueKind != JsonValueKind.Object) throw new FormatError("'skins' is not an object");
            foreach (var skinProp in skins.EnumerateObject())
            {
                // JsonDocument keeps repeated property names and enumerates them all, so a
                // duplicate skin really does arrive here twice and has to be refused.
                if (data.FindSkin(skinProp.Name) != null) throw new FormatError($"skin '{skinProp.Name}' appears twice");
                var skin = new Skin(skinProp.Name);
                if (skinProp.Value.ValueKind != JsonValueKind.Object) throw new FormatError($"skin '{skin.Name}' is not an object");
                foreach (var slotProp in skinProp.Value.EnumerateObject())
                {
                    var slotIndex = data.FindSlotIndex(slotProp.Name);
                    if (slotIndex < 0) throw new FormatError($"skin '{skin.Name}' names unknown slot '{slotProp.Name}'");
                    if (slotProp.Value.ValueKind != JsonValueKind.Object) throw new FormatError($"skin '{skin.Name}' slot '{slotProp.Name}' is not an object");
                    foreach (var attProp in slotProp.Value.EnumerateObject())
                    {
                        var a = ReadAttachment(attProp.Name, attProp.Value, $"skin '{skin.Name}' slot '{slotProp.Name}'");
                        // A null means the type was skipped, and the slot simply gets no such
                        // entry. If a name is repeated within one slot, the later attachment
                        // replaces the earlier.
                        if (a != null) skin.SetAttachment(slotIndex, attProp.Name, a);
                    }
                }
                data.Skins.Add(skin);
            }
        }
        // A listed "default" skin keeps its document position, while one made below goes to index
        // 0, so use DefaultSkin rather than a fixed index to reach it.
        data.DefaultSkin = data.FindSkin("default");
        if (data.DefaultSkin == null)
        {
            // Every figure has a default skin to fall back to, even if its document lists none.
            data.DefaultSkin = new Skin("default");
            data.Skins.Insert(0, data.DefaultSkin);
        }
    }

    /// <summary>
    /// Gives null for a type other than "region", after logging it; a missing type counts as
    /// "region". Only the placement, size and colour are read here, not the picture.
    /// </summary>
    private static RegionAttachment? ReadAttachment(string name, JsonElement a, string where)
    {
        if (a.ValueKind != JsonValueKind.Object) throw new FormatError($"{where} attachment '{name}' is not an object");
        var type = Text(a, "type") ?? "region";
        if (type != "region")
        {
            Debug.LogError($"Skeleton: {where} attachment '{name}' has type '{type}', which is not drawn; skipped");
            return null;
        }
        return new RegionAttachment(name)
        {
            Path = Text(a, "path") ?? name,
            X = Number(a, "x", 0f),
            Y = Number(a, "y", 0f),
            Rotation = Number(a, "rotation", 0f),
            ScaleX = Number(a, "scaleX", 1f),
            ScaleY = Number(a, "scaleY", 1f),
            // Zero means "take the picture's size" when the loader attaches the picture.
            Width = Number(a, "width", 0f),
            Height = Number(a, "height", 0f),
            Color = ColorOf(a, "color", $"{where} attachment '{name}'"),
        };
    }

    /// <summary>
    /// Animations are optional, and one that ends up with no timelines is still added under its
    /// name. Bone timelines go into the list ahead of slot timelines, whatever order the document
    /// has them in.
    /// </summary>
    private static void ReadAnimations(JsonElement root, SkeletonData data)
    {
        if (!root.TryGetProperty("animations", out var anims)) return;
        if (anims.ValueKind != JsonValueKind.Object) throw new FormatError("'animations' is not an object");
        foreach (var animProp in anims.EnumerateObject())
        {
            var where = $"animation '{animProp.Name}'";
            if (data.FindAnimation(animProp.Name) != null) throw new FormatError($"{where} appears twice");
            if (animProp.Value.ValueKind != JsonValueKind.Object) throw new FormatError($"{where} is not an object");
            var timelines = new List<Timeline>();
            if (animProp.Value.TryGetProperty("bones", out var bones)) ReadBoneTimelines(bones, data, where, timelines);
            if (animProp.Value.TryGetProperty("slots", out var slots)) ReadSlotTimelines(slots, data, where, timelines);
            data.Animations.Add(new Animation(animProp.Name, timelines));
        }
    }

    private static void ReadBoneTimelines(JsonElement bones, SkeletonData data, string where, List<Timeline> timelines)
    {
        if (bones.ValueKind != JsonValueKind.Object) throw new FormatError($"{where}: 'bones' is not an object");
        foreach (var boneProp in bones.EnumerateObject())
        {
            var boneIndex = data.FindBoneIndex(boneProp.Name);
            if (boneIndex < 0) throw new FormatError($"{where} names unknown bone '{boneProp.Name}'");
            if (boneProp.Value.ValueKind != JsonValueKind.Object) throw new FormatError($"{where} bone '{boneProp.Name}' is not an object");
            foreach (var tl in boneProp.Value.EnumerateObject())
            {
                // The keys are checked before the timeline's name is, so an unknown timeline is
                // skipped only if its value is a valid array of keys; otherwise the whole document
                // fails.
                var keys = SortedKeys(tl.Value, $"{where} bone '{boneProp.Name}' {tl.Name}");
                // An empty key array creates no timeline, so every timeline built below has at
                // least one key.
                if (keys.Count == 0) continue;
                switch (tl.Name)
                {
                    case "rotate":
                    {
                        var t = new RotateTimeline(keys.Count, boneIndex);
                        for (var i = 0; i < keys.Count; i++)
                        {
                            t.SetKey(i, Number(keys[i], "time", 0f), Number(keys[i], "value", 0f));
                            ReadCurve(t, i, keys[i], where);
                        }
                        timelines.Add(t);
                        break;
                    }
                    case "translate":
                    {
                        var t = new TranslateTimeline(keys.Count, boneIndex);
                        for (var i = 0; i < keys.Count; i++)
                        {
                            t.SetKey(i, Number(keys[i], "time", 0f), Number(keys[i], "x", 0f), Number(keys[i], "y", 0f));
                            ReadCurve(t, i, keys[i], where);
                        }
                        timelines.Add(t);
                        break;
                    }
                    case "scale":
                    {
                        var t = new ScaleTimeline(keys.Count, boneIndex);
                        for (var i = 0; i < keys.Count; i++)
                        {
                            // A missing axis means 1, not 0 as for translate: a key with only "x":
                            // 2 doubles the width and leaves the height factor at 1.
                            t.SetKey(i, Number(keys[i], "time", 0f), Number(keys[i], "x", 1f), Number(keys[i], "y", 1f));
                            ReadCurve(t, i, keys[i], where);
                        }
                        timelines.Add(t);
                        break;
                    }
                    default:
                        Debug.LogError($"Skeleton: {where} bone '{boneProp.Name}' has unknown timeline '{tl.Name}'; skipped");
                        break;
                }
            }
        }
    }

    /// <summary>
    /// Works like ReadBoneTimelines, but resolves names to slot indices and knows the "attachment"
    /// and "color" timelines.
    /// </summary>
    private static void ReadSlotTimelines(JsonElement slots, SkeletonData data, string where, List<Timeline> timelines)
    {
        if (slots.ValueKind != JsonValueKind.Object) throw new FormatError($"{where}: 'slots' is not an object");
        foreach (var slotProp in slots.EnumerateObject())
        {
            var slotIndex = data.FindSlotIndex(slotProp.Name);
            if (slotIndex < 0) throw new FormatError($"{where} names unknown slot '{slotProp.Name}'");
            if (slotProp.Value.ValueKind != JsonValueKind.Object) throw new FormatError($"{where} slot '{slotProp.Name}' is not an object");
            foreach (var tl in slotProp.Value.EnumerateObject())
            {
                var keyWhere = $"{where} slot '{slotProp.Name}' {tl.Name}";
                var keys = SortedKeys(tl.Value, keyWhere);
                if (keys.Count == 0) continue;
                switch (tl.Name)
                {
                    case "attachment":
                    {
                        var t = new AttachmentTimeline(keys.Count, slotIndex);
                        // Attachment keys switch from one name to another, so no curve is read for
                        // them. A missing or null name is passed on as null.
                        for (var i = 0; i < keys.Count; i++) t.SetKey(i, Number(keys[i], "time", 0f), Text(keys[i], "name"));
                        timelines.Add(t);
                        break;
                    }
                    case "color":
                    {
                        var t = new ColorTimeline(keys.Count, slotIndex);
                        for (var i = 0; i < keys.Count; i++)
                        {
                            // A key without a colour counts as white, not as the slot's own setup
                            // colour.
                            t.SetKey(i, Number(keys[i], "time", 0f), ColorOf(keys[i], "color", keyWhere));
                            ReadCurve(t, i, keys[i], where);
                        }
                        timelines.Add(t);
                        break;
                    }
                    default:
                        Debug.LogError($"Skeleton: {where} slot '{slotProp.Name}' has unknown timeline '{tl.Name}'; skipped");
                        break;
                }
            }
        }
    }

    /// <summary>
    /// Checks the keys and returns them by rising time, so a key's index in a timeline is its
    /// sorted place, not its document place. Keys at 0.5, 0 and 0.5 come back as 0, then the first
    /// 0.5, then the second. A missing time counts as 0; a negative one is an error.
    /// </summary>
    private static List<JsonElement> SortedKeys(JsonElement keys, string where)
    {
        if (keys.ValueKind != JsonValueKind.Array) throw new FormatError($"{where} is not an array of keys");
        var list = new List<JsonElement>();
        foreach (var k in keys.EnumerateArray())
        {
            if (k.ValueKind != JsonValueKind.Object) throw new FormatError($"{where} has a key that is not an object");
            var time = Number(k, "time", 0f);
            if (time < 0f || !float.IsFinite(time)) throw new FormatError($"{where} has a key at time {time.ToString(CultureInfo.InvariantCulture)}");
            list.Add(k);
        }
        // A stable sort keeps two keys of the same time in document order (an instant jump).
        var ordered = list.Select((k, i) => (k, i)).OrderBy(p => Number(p.k, "time", 0f)).ThenBy(p => p.i).Select(p => p.k).ToList();
        return ordered;
    }

    /// <summary>
    /// Sets how the given key is eased. With no curve, or a null one, it makes no call and the
    /// timeline's own default for that key stands.
    /// </summary>
    private static void ReadCurve(CurveTimeline timeline, int key, JsonElement k, string where)
    {
        if (!k.TryGetProperty("curve", out var curve) || curve.ValueKind == JsonValueKind.Null) return;
        if (curve.ValueKind == JsonValueKind.String)
        {
            // Any other word matches no case, leaves the switch and reaches the throw at the end
            // of the method.
            switch (curve.GetString())
            {
                case "linear": timeline.SetLinear(key); return;
                case "stepped": timeline.SetStepped(key); return;
            }
        }
        else if (curve.ValueKind == JsonValueKind.Array && curve.GetArrayLength() == 4)
        {
            Span<float> c = stackalloc float[4];
            var i = 0;
            foreach (var v in curve.EnumerateArray())
            {
                if (v.ValueKind != JsonValueKind.Number || !float.IsFinite(v.GetSingle())) throw new FormatError($"{where} has a curve with a value that is not a finite number");
                c[i++] = v.GetSingle();
            }
            // The four numbers are passed in document order, so [0.25, 0, 0.75, 1] becomes
            // SetBezier(key, 0.25, 0, 0.75, 1). They are checked for being finite but not for
            // range.
            timeline.SetBezier(key, c[0], c[1], c[2], c[3]);
            return;
        }
        throw new FormatError($"{where} has a curve that is neither \"linear\", \"stepped\" nor four numbers");
    }

    /// <summary>
    /// Returns null for a missing or null property, while an empty string comes back as it is, so a
    /// ?? default does not replace it. The element must already be known to be an object:
    /// TryGetProperty throws InvalidOperationException on other kinds, which Read does not catch.
    /// </summary>
    private static string? Text(JsonElement e, string prop)
    {
        if (!e.TryGetProperty(prop, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String) throw new FormatError($"'{prop}' is not text (in {Describe(e)})");
        return v.GetString();
    }

    /// <summary>
    /// Also checks that the element is an object, so it has to be the first read on each bone and
    /// slot; the optional reads after it rely on that. An empty string counts as missing.
    /// </summary>
    private static string RequiredText(JsonElement e, string prop, string what)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatError($"{what} is not an object");
        var s = Text(e, prop);
        if (string.IsNullOrEmpty(s)) throw new FormatError($"{what} has no '{prop}'");
        return s;
    }

    /// <summary>
    /// The fallback covers only a missing or null property; a value of the wrong kind, such as "5"
    /// in quotes, is an error.
    /// </summary>
    private static float Number(JsonElement e, string prop, float fallback)
    {
        if (!e.TryGetProperty(prop, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
        if (v.ValueKind != JsonValueKind.Number) throw new FormatError($"'{prop}' is not a number (in {Describe(e)})");
        var f = v.GetSingle();
        // JSON cannot write infinity, but a number too large for a float, such as 1e39, turns into
        // it and is refused here before it can spread through the bone transforms.
        if (!float.IsFinite(f)) throw new FormatError($"'{prop}' is not a finite number (in {Describe(e)})");
        return f;
    }

    // Enough of the offending element to find it in the document.
    private static string Describe(JsonElement e)
    {
        var text = e.GetRawText();
        // Text of up to 60 characters is shown whole; longer text becomes 60 characters and the
        // ellipsis, 61 in all.
        return text.Length <= 60 ? text : text[..60] + "…";
    }

    /// <summary>
    /// Missing colours become white, which leaves the other colours unchanged when the drawer
    /// multiplies them together. Text that does not parse fails the document rather than falling
    /// back to white.
    /// </summary>
    private static Color ColorOf(JsonElement e, string prop, string where)
    {
        var text = Text(e, prop);
        if (text == null) return Color.white;
        if (!Color.TryParseHex(text, out var c)) throw new FormatError($"{where} has colour '{text}', which is not #RRGGBB or #RRGGBBAA");
        return c;
    }
}

/*
 * Collects animation keys in two JSON trees, one for bones and one for slots, and hands them out
 * as one object. The chainable keying methods go through Timeline, which starts an empty array for
 * a name and kind, and then append keys in the order given, without sorting. Duration scans the
 * same trees, and Build copies them, so keying may continue after either.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Glimmerday.AssetForge;

/// <summary>Builds one animation of the engine's skeleton format: bone and slot timelines of keys.</summary>
public sealed class AnimBuilder
{
    /// <summary>Ease in and out between keys.</summary>
    public static readonly float[] Smooth = { 0.42f, 0f, 0.58f, 1f };

    /// <summary>
    /// Nested as bone name, then kind (rotate, translate or scale), then an array of keys.
    /// Different kinds on one bone coexist; the slot tree has the same shape.
    /// </summary>
    private readonly JsonObject _bones = new();
    private readonly JsonObject _slots = new();

    /// <summary>A fresh timeline: keying a bone again replaces its earlier keys (an idle's arm swing gives way to a pose).</summary>
    private JsonArray Timeline(JsonObject owner, string name, string kind)
    {
        if (owner[name] is not JsonObject o) owner[name] = o = new JsonObject();
        var a = new JsonArray();
        o[kind] = a;
        return a;
    }

    /// <summary>
    /// Null means linear; otherwise the numbers become an array. A new node is built for each key
    /// because a JSON node can have only one parent.
    /// </summary>
    private static JsonNode Curve(float[]? curve) =>
        curve == null ? JsonValue.Create("linear") : new JsonArray(curve.Select(v => (JsonNode)JsonValue.Create(v)!).ToArray());

    /// <summary>
    /// Rounds to four decimals, so 0.33333 becomes 0.3333. Times must stay float because Duration
    /// reads them back as exactly that type.
    /// </summary>
    private static float R(double v) => (float)Math.Round(v, 4);

    /// <summary>Rotation keys as (time, degrees) pairs, smooth between keys unless told otherwise.</summary>
    public AnimBuilder Rotate(string bone, params (double T, double V)[] keys) => Rotate(bone, Smooth, keys);

    /// <summary>
    /// Pass null for linear keys. A call without keys still replaces the bone's earlier rotation
    /// with an empty timeline.
    /// </summary>
    public AnimBuilder Rotate(string bone, float[]? curve, params (double T, double V)[] keys)
    {
        var a = Timeline(_bones, bone, "rotate");
        foreach (var (t, v) in keys) a.Add(new JsonObject { ["time"] = R(t), ["value"] = R(v), ["curve"] = Curve(curve) });
        return this;
    }

    public AnimBuilder Translate(string bone, params (double T, double X, double Y)[] keys) => Translate(bone, Smooth, keys);

    public AnimBuilder Translate(string bone, float[]? curve, params (double T, double X, double Y)[] keys)
    {
        var a = Timeline(_bones, bone, "translate");
        foreach (var (t, x, y) in keys) a.Add(new JsonObject { ["time"] = R(t), ["x"] = R(x), ["y"] = R(y), ["curve"] = Curve(curve) });
        return this;
    }

    public AnimBuilder Scale(string bone, params (double T, double X, double Y)[] keys) => Scale(bone, Smooth, keys);

    public AnimBuilder Scale(string bone, float[]? curve, params (double T, double X, double Y)[] keys)
    {
        var a = Timeline(_bones, bone, "scale");
        foreach (var (t, x, y) in keys) a.Add(new JsonObject { ["time"] = R(t), ["x"] = R(x), ["y"] = R(y), ["curve"] = Curve(curve) });
        return this;
    }

    /// <summary>
    /// Replaces the slot's earlier color keys; the easing is fixed to Smooth.
    /// </summary>
    public AnimBuilder Color(string slot, params (double T, string Color)[] keys)
    {
        var a = Timeline(_slots, slot, "color");
        foreach (var (t, col) in keys) a.Add(new JsonObject { ["time"] = R(t), ["color"] = col, ["curve"] = Curve(Smooth) });
        return this;
    }

    /// <summary>
    /// Keys carry no curve, since names cannot be blended. A null name is written as JSON null.
    /// </summary>
    public AnimBuilder Attachment(string slot, params (double T, string? Name)[] keys)
    {
        var a = Timeline(_slots, slot, "attachment");
        foreach (var (t, name) in keys) a.Add(new JsonObject { ["time"] = R(t), ["name"] = name });
        return this;
    }

    /// <summary>The time of the last key: what the engine takes as the animation's length.</summary>
    public double Duration
    {
        // Takes the largest time over both trees, so key order does not matter: a bone ending at
        // 0.8 and a slot ending at 1.2 give about 1.2. Without keys it is 0.
        get
        {
            double d = 0;
            foreach (var owner in new[] { _bones, _slots })
                foreach (var (_, tl) in owner)
                    foreach (var (_, keys) in tl!.AsObject())
                        foreach (var k in keys!.AsArray())
                            d = Math.Max(d, k!["time"]!.GetValue<float>());
            return d;
        }
    }

    /// <summary>
    /// The clones keep the result independent of later keying and let Build be called again, as a
    /// node cannot be attached to two parents.
    /// </summary>
    public JsonObject Build() => new() { ["bones"] = _bones.DeepClone(), ["slots"] = _slots.DeepClone() };

    /// <summary>
    /// Two uppercase digits per channel with alpha last: 255, 128, 0, 255 gives #FF8000FF.
    /// </summary>
    public static string Hex(byte r, byte g, byte b, byte a) => string.Create(CultureInfo.InvariantCulture, $"#{r:X2}{g:X2}{b:X2}{a:X2}");
}

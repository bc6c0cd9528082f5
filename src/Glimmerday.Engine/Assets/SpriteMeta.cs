using System.Numerics;
using System.Text.Json;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Assets;

/// <summary>
/// The optional sidecar of a picture, "&lt;name&gt;.png.json": {"pivot":[x,y],"border":[l,b,r,t],"ppu":100}.
/// Pivot is a fraction of the picture (y up, default centre), border is the nine-slice in pixels, ppu the
/// pixels per world unit. Any field may be left out; a broken sidecar is logged and the defaults are used.
/// </summary>
public readonly record struct SpriteMeta(Vector2 Pivot, Vector4 Border, float PixelsPerUnit)
{
    public static SpriteMeta Default => new(new Vector2(0.5f, 0.5f), Vector4.Zero, 100f);

    public static SpriteMeta Parse(string? json, string nameForLog)
    {
        var meta = Default;
        if (string.IsNullOrWhiteSpace(json)) return meta;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            if (root.TryGetProperty("pivot", out var p))
            {
                var v = Numbers(p, 2);
                meta = meta with { Pivot = new Vector2(v[0], v[1]) };
            }
            if (root.TryGetProperty("border", out var b))
            {
                var v = Numbers(b, 4);
                if (v.Any(x => x < 0)) throw new JsonException("border values must not be negative");
                meta = meta with { Border = new Vector4(v[0], v[1], v[2], v[3]) };
            }
            if (root.TryGetProperty("ppu", out var ppu))
            {
                var v = ppu.GetSingle();
                if (!(v > 0) || !float.IsFinite(v)) throw new JsonException("ppu must be positive");
                meta = meta with { PixelsPerUnit = v };
            }
            return meta;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            Log.Current.Error($"picture settings for {nameForLog} unreadable, using defaults: {e.Message}");
            return Default;
        }
    }

    private static float[] Numbers(JsonElement e, int count)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
            throw new JsonException($"expected an array of {count} numbers");
        var result = new float[count];
        int i = 0;
        foreach (var x in e.EnumerateArray())
        {
            result[i] = x.GetSingle();
            if (!float.IsFinite(result[i])) throw new JsonException("not a finite number");
            i++;
        }
        return result;
    }
}
